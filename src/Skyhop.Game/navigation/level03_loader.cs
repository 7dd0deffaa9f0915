/*
 * Loads Tezar's whole level grid, although the log line speaks of a level 3.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>To Tezar's level grid.</summary>
public sealed class level03_loader : Behaviour
{
    public void loadlevel_03()
    {
        World.Scenes.Load(SceneNumbers.TezarLevels);
        World.Log.Write("Level 3 is loaded ");
    }
}
