namespace Skyhop.Engine.Input;

/// <summary>
/// Turns held steering keys and a gamepad stick into the device tilt the game reads. The tilt ramps
/// from rest to full in <see cref="RampSeconds"/> rather than jumping, like a phone being tipped,
/// and a full press gives <see cref="FullTilt"/>: the game moves the character by the tilt's x in
/// world units a frame, and a tenth of a unit a frame is the speed of a quick tap.
/// </summary>
public sealed class TiltControl
{
    public const float FullTilt = 0.1f;
    public const float RampSeconds = 0.15f;
    public const float StickDeadZone = 0.2f;

    /// <summary>The current tilt from -1 to 1, before scaling to <see cref="FullTilt"/>.</summary>
    public float Level { get; private set; }

    public float Tilt => Level * FullTilt;

    /// <summary>A stick reading with the dead zone removed and the rest stretched back to -1..1.</summary>
    public static float StickValue(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        float magnitude = MathF.Abs(raw);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.CopySign(Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone)), raw);
    }

    /// <summary>Moves the tilt toward what the keys and stick ask for; <paramref name="keys"/> is -1, 0 or 1.</summary>
    public float Update(float keys, float stick, float seconds)
    {
        float target = Math.Clamp(keys + stick, -1f, 1f);
        float step = Math.Max(0f, seconds) / RampSeconds;
        Level = Level < target ? Math.Min(target, Level + step) : Math.Max(target, Level - step);
        return Tilt;
    }
}
