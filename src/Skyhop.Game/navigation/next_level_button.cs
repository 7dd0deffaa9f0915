using System.Globalization;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Moves on from a grid: to Kobrin's grid, or to the scene after the one stored under "Tivvo".</summary>
public sealed class next_level_button : Behaviour
{
    public void level_manager_screen_opener() => World.Scenes.Load(SceneNumbers.KobrinLevels);

    /// <summary>"Tivvo" is never written, so this opens scene 1, the classic climb.</summary>
    public void loadlevelscreen()
    {
        int scene = World.Prefs.GetInt("Tivvo") + 1;
        World.Scenes.Load(scene);
        World.Log.Write(scene.ToString(CultureInfo.InvariantCulture) + "level number...");
    }
}
