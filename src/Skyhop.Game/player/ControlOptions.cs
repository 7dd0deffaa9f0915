using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Players;

/// <summary>
/// The control choice of the options menu: tilt (keys or stick) or touch (mouse halves). The choice
/// is also stored, so the steering of the next run starts in it.
/// </summary>
public sealed class tilt_main_menu : Behaviour
{
    public bool tilt;
    public bool touch;
    public int prooftilt;
    public int prooftouch;
    public bool touchcontrol;
    public bool tiltcontrol = true;

    protected override void OnStarted()
    {
        tilt = true;
        touch = false;
    }

    public void my_tilt()
    {
        tilt = true;
        touch = false;
        World.Prefs.SetInt(ControlModes.Key, ControlModes.Tilt);
        World.Log.Write("Option menu has activated tilt");
    }

    public void my_touch()
    {
        tilt = false;
        touch = true;
        World.Prefs.SetInt(ControlModes.Key, ControlModes.Touch);
        World.Log.Write("Option menu has activated touch");
    }

    public void Touch_control_activate() => ControlModes.ToggleTouch(ref touchcontrol, ref prooftouch, World.Log);

    public void Tilt_control_activate() => ControlModes.ToggleTilt(ref tiltcontrol, ref prooftilt, World.Log);
}

/// <summary>
/// A button that turns its picture to face right when clicked while Left or Right is held. A pad's
/// d-pad and stick move the focus off the button, so on a pad its confirm button alone turns it.
/// </summary>
public sealed class right_side_button : Behaviour
{
    public Sprite rightSprite = null!;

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
