using Skyhop.Engine.Core;

namespace Skyhop.Game.Levels;

/// <summary>Back to the title.</summary>
public sealed class level01_loader : Behaviour
{
    public void loadlevel01()
    {
        World.Scenes.Load(SceneNumbers.Title);
        World.Log.Write("Level01 is loaded");
    }
}

/// <summary>To the classic climb.</summary>
public sealed class level02_loader : Behaviour
{
    public void loadlevel_02()
    {
        World.Scenes.Load(SceneNumbers.Classic);
        World.Log.Write("Level 2 is loaded");
    }
}

/// <summary>To Tezar's level grid.</summary>
public sealed class level03_loader : Behaviour
{
    public void loadlevel_03()
    {
        World.Scenes.Load(SceneNumbers.TezarLevels);
        World.Log.Write("Level 3 is loaded ");
    }
}

/// <summary>To Olvane's level grid.</summary>
public sealed class level04_loader : Behaviour
{
    public void loadlevel_04()
    {
        World.Scenes.Load(SceneNumbers.OlvaneLevels);
        World.Log.Write("Level 4 is loaded");
    }
}

/// <summary>To scene 4, Pimsy's level grid.</summary>
public sealed class endless_game_switcher : Behaviour
{
    public void endlessgameswitcher()
    {
        World.Scenes.Load(SceneNumbers.PimsyLevels);
        World.Log.Write("Endless game is on...");
    }
}

/// <summary>A grid's Back button: to the title.</summary>
public sealed class back_button_level_manager : Behaviour
{
    public void Backbuttonlevelmanager() => World.Scenes.Load(SceneNumbers.Title);
}
