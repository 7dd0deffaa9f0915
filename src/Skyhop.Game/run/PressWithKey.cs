using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>
/// Lets the confirm keys press a world button: Return, Space or the pad's A (as bound) does what a
/// click on it does, unless a user-interface button has the keyboard's focus.
/// </summary>
public sealed class PressWithKey : Behaviour
{
    public required ButtonListener button;

    protected override void OnFrame()
    {
        if (World.Ui.KeyboardFocus is not null) return;
        if (World.Input.GetButtonDown("Submit")) button.Press();
    }
}
