using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Players;

/// <summary>
/// A button that turns its picture to face right when clicked while Left or Right is held. A pad's
/// d-pad and stick move the focus off the button, so on a pad its confirm button alone turns it.
/// </summary>
public sealed class right_side_button : Behaviour
{
    public required Sprite rightSprite;

    private SpriteRenderer? spriteRenderer;
    private Button? button;

    protected override void OnStarted()
    {
        spriteRenderer = Entity.Get<SpriteRenderer>();
        // A button of the user interface shows its picture as its icon.
        button = Entity.Get<Button>();
    }

    public void Onclick()
    {
        InputState input = World.Input;
        bool byPad = input.LastDevice == InputDevice.Gamepad && input.GetButtonDown("Submit");
        if (!input.GetButton("Horizontal") && !byPad) return;
        if (spriteRenderer is not null) spriteRenderer.Sprite = rightSprite;
        else if (button is not null) button.Icon = rightSprite;
    }
}
