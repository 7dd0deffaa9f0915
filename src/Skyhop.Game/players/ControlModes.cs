using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Game.Players;

/// <summary>
/// The steering choice of the options menu, kept under "controlMode" so the next run starts with it:
/// 0 steers by the tilt (the keys or a stick on the desktop), 1 by clicks on the screen halves.
/// </summary>
public static class ControlModes
{
    public const string Key = "controlMode";
    public const int Tilt = 0;
    public const int Touch = 1;

    /// <summary>The stored choice as the two mode flags; false when the player never chose, so the scene's own flags hold.</summary>
    public static bool TryRead(PreferenceStore prefs, out bool tilt, out bool touch)
    {
        tilt = true;
        touch = false;
        if (!prefs.HasKey(Key)) return false;
        touch = prefs.GetInt(Key) == Touch;
        tilt = !touch;
        return true;
    }

    /// <summary>The touch-mode toggle of the run and of the options menu, with its log lines.</summary>
    public static void ToggleTouch(ref bool touchcontrol, ref int prooftouch, Log log)
    {
        if (touchcontrol)
        {
            prooftouch = 1;
            touchcontrol = false;
            log.Write("Touch controls are off!!!!!!!!!!!");
        }
        else
        {
            prooftouch = 0;
            touchcontrol = true;
            log.Write("touch controls are on................");
        }
    }

    /// <summary>The tilt-mode toggle of the run and of the options menu, with its log lines.</summary>
    public static void ToggleTilt(ref bool tiltcontrol, ref int prooftilt, Log log)
    {
        if (tiltcontrol)
        {
            prooftilt = 1;
            tiltcontrol = false;
            log.Write("Tilt controls are off !!!!!!!!!!!");
        }
        else
        {
            prooftilt = 0;
            tiltcontrol = true;
            log.Write("tilt controls are On.....");
        }
    }
}
