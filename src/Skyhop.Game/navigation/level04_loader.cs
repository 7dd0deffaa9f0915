/*
 * Loads Olvane's whole level grid, although the log line speaks of a level 4.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>To Olvane's level grid.</summary>
public sealed class level04_loader : Behaviour
{
    public void loadlevel_04()
    {
        World.Scenes.Load(SceneNumbers.OlvaneLevels);
        World.Log.Write("Level 4 is loaded");
    }
}
