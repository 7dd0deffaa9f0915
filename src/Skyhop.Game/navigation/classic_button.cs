using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Opens the classic mode's endless climb.</summary>
public sealed class classic_button : Behaviour
{
    public void open_classic_scene() => World.Scenes.Load(SceneNumbers.Classic);
}
