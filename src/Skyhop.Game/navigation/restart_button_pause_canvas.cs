using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Leaves the paused run for the title.</summary>
public sealed class restart_button_pause_canvas : Behaviour
{
    public void restart_button() => World.Scenes.Load(SceneNumbers.Title);
}
