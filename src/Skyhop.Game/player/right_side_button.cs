using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Players;

/// <summary>A button that turns its picture to face right when clicked while Left or Right is held.</summary>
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
        if (!World.Input.GetButton("Horizontal")) return;
        if (spriteRenderer is not null) spriteRenderer.Sprite = rightSprite;
        else if (button is not null) button.Icon = rightSprite;
    }
}
