using Skyhop.Engine.Core;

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
