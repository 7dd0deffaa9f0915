/*
 * Loads Pimsy's level grid, although the method name and the log line speak of an endless game.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>To scene 4, Pimsy's level grid.</summary>
public sealed class endless_game_switcher : Behaviour
{
    public void endlessgameswitcher()
    {
        World.Scenes.Load(SceneNumbers.PimsyLevels);
        World.Log.Write("Endless game is on...");
    }
}
