using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>
/// Lets the keyboard press a world button: Return or Space does what a click on it does, unless a
/// user-interface button has the keyboard's focus.
/// </summary>
public sealed class PressWithKey : Behaviour
{
    public required ButtonListener button;

    protected override void OnFrame()
    {
        if (World.Ui.KeyboardFocus is not null) return;
        if (World.Input.GetKeyDown("return") || World.Input.GetKeyDown("space")) button.Press();
    }
}
