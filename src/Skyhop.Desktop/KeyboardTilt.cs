using System.Numerics;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Input;

namespace Skyhop.Desktop;

/// <summary>
/// Tips the "phone" from the held steering keys (those bound to Left and Right, the player's own
/// once rebound) and the stick (the virtual axis "Horizontal"), so a desktop player steers in tilt
/// mode. Keys from the keyboard, a gamepad and a script take this same way.
/// </summary>
public sealed class KeyboardTilt
{
    private readonly TiltControl _tilt = new();

    public void Feed(InputState input, float seconds)
    {
        float axis = input.GetAxis("Horizontal");
        // At rest the keys say nothing, so a tilt set by something else (the bot, a test) stands.
        if (axis == 0f && _tilt.Level == 0f) return;
        input.SetAcceleration(new Vector3(_tilt.Update(axis, 0f, seconds), 0f, 0f));
    }
}
