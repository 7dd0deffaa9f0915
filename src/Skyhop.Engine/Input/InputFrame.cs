using System.Numerics;

namespace Skyhop.Engine.Input;

/// <summary>
/// What the hosts' input sources fed in for one step, before the step turns it into touches and key
/// edges: held keys and pad buttons and their presses and releases, the pointers, the tilt, the
/// stick, whether a pad is plugged in, typed text, focus and the game area's size. A recorder copies it out after every source has written; a
/// replay writes it back, and the step cannot tell the two apart.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTyped = 64;

    /// <summary>Steps of one unit of tilt or stick that a replay keeps.</summary>
    public const float TiltSteps = 4096f;

    /// <summary>Steps of one pixel that a replay keeps of a position.</summary>
    public const float PixelSteps = 16f;

    /// <summary>Tilt beyond this many units of gravity is cut: no device reports more.</summary>
    public const float MaxTilt = 16f;

    public static float RoundTilt(float value) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, -MaxTilt, MaxTilt) * TiltSteps) / TiltSteps : 0f;

    public static float RoundPixel(float value) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, -100_000f, 100_000f) * PixelSteps) / PixelSteps : 0f;

    public ulong KeysHeld;
    public ulong KeysPressed;
    public ulong KeysReleased;
    public readonly PointerFeed[] Pointers = new PointerFeed[InputState.MaxPointers];
    public Vector3 Acceleration;
    /// <summary>The stick's x; it steers as "Horizontal" does.</summary>
    public float Horizontal;

    /// <summary>The stick's y (down is positive): it moves between buttons.</summary>
    public float StickY;

    public bool PadConnected;

    /// <summary>A pad was plugged in or pulled out since the last step.</summary>
    public bool PadConnectionChanged;
    public readonly char[] Typed = new char[MaxTyped];
    public int TypedCount;
    public bool Focus = true;
    public int ScreenWidth = Rendering.Screen.ReferenceWidth;
    public int ScreenHeight = Rendering.Screen.ReferenceHeight;

    public ReadOnlySpan<char> TypedText => Typed.AsSpan(0, TypedCount);

    public void CopyFrom(InputFrame other)
    {
        KeysHeld = other.KeysHeld;
        KeysPressed = other.KeysPressed;
        KeysReleased = other.KeysReleased;
        other.Pointers.CopyTo(Pointers, 0);
        Acceleration = other.Acceleration;
        Horizontal = other.Horizontal;
        StickY = other.StickY;
        PadConnected = other.PadConnected;
        PadConnectionChanged = other.PadConnectionChanged;
        Array.Copy(other.Typed, Typed, other.TypedCount);
        TypedCount = other.TypedCount;
        Focus = other.Focus;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
    }

    public bool SameAs(InputFrame other) =>
        KeysHeld == other.KeysHeld && KeysPressed == other.KeysPressed && KeysReleased == other.KeysReleased
        && Pointers.AsSpan().SequenceEqual(other.Pointers) && Acceleration == other.Acceleration
        && Horizontal == other.Horizontal && StickY == other.StickY && PadConnected == other.PadConnected
        && PadConnectionChanged == other.PadConnectionChanged && TypedText.SequenceEqual(other.TypedText) && Focus == other.Focus
        && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight;
}

/// <summary>One pointer as fed for a step: held, pressed since the last step, and where (game-area pixels).</summary>
public readonly record struct PointerFeed(bool Down, bool Pressed, Vector2 Position);

/// <summary>
/// What the input keeps from one step to the next (each pointer's last state and position, whether the
/// user interface owns its press, the held keys, the stick, a pad's moves between buttons that are
/// held and the device used last), with the window's focus and the game area's size:
/// a replay that starts in the middle of a session starts from this.
/// </summary>
public sealed class InputCarry
{
    public bool Focus = true;
    public int ScreenWidth = Rendering.Screen.ReferenceWidth;
    public int ScreenHeight = Rendering.Screen.ReferenceHeight;
    public readonly bool[] WasDown = new bool[InputState.MaxPointers];
    public readonly Vector2[] LastPosition = new Vector2[InputState.MaxPointers];
    public readonly bool[] TakenByUi = new bool[InputState.MaxPointers];
    public readonly Vector2[] Position = new Vector2[InputState.MaxPointers];
    public readonly bool[] Down = new bool[InputState.MaxPointers];
    public ulong KeysHeld;
    public float Horizontal;
    public float StickY;
    public Vector3 Acceleration;
    public bool PadConnected;
    public InputDevice LastDevice;
    public readonly bool[] NavHeld = new bool[InputState.NavDirections];
    public readonly float[] NavUntilRepeat = new float[InputState.NavDirections];
}
