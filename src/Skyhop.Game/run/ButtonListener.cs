using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>Hands the name of a pressed world entity to the run's screen controller.</summary>
public sealed class ButtonListener : Behaviour
{
    public required GUIControl SGUI;

    protected override void OnPointerDown() => SGUI.Action(Entity.Name);

    /// <summary>The same as a press with the pointer; the keyboard uses it.</summary>
    public void Press() => SGUI.Action(Entity.Name);
}
