/*
 * Loads the arcade scene by its number when arcade_caller is called.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Opens the arcade climb.</summary>
public sealed class arcade : Behaviour
{
    public void arcade_caller() => World.Scenes.Load(SceneNumbers.Arcade);
}
