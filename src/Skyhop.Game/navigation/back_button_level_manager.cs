using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>A grid's Back button: to the title.</summary>
public sealed class back_button_level_manager : Behaviour
{
    public void Backbuttonlevelmanager() => World.Scenes.Load(SceneNumbers.Title);
}
