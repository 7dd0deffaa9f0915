using System.Numerics;

namespace Skyhop.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A finger or the mouse: screen pixels from the top-left corner of the game area.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Input as the game reads it. A host (window or headless) feeds the raw device state in through
/// the Set/Press methods; <see cref="BeginFrame"/> turns it into this frame's touches, key edges
/// and virtual buttons. Both hosts use this same path, so a test drives the game as a player does.
/// </summary>
public sealed class InputState
{
    public const int MaxPointers = 10;
    private const int MaxTyped = 64;

    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private readonly Touch[] _touches = new Touch[MaxPointers];
    private readonly Touch[] _gameTouches = new Touch[MaxPointers];
    private readonly Dictionary<string, KeyState> _keys = new(StringComparer.Ordinal);
    private readonly char[] _typedPending = new char[MaxTyped];
    private readonly char[] _typed = new char[MaxTyped];
    private int _typedPendingCount;
    private int _typedCount;
    private int _touchCount;
    private int _gameTouchCount;
    private float _horizontalAnalog;

    private struct Pointer
    {
        public bool Down;
        public bool WasDown;
        public bool PressedSinceFrame;
        public Vector2 Position;
        public Vector2 LastPosition;

        /// <summary>The press began on a button or text field: it belongs to the user interface until it ends.</summary>
        public bool TakenByUi;
    }

    private sealed class KeyState
    {
        public bool Held;
        public bool PressedSinceFrame;
        public bool ReleasedSinceFrame;
        public bool Down;
        public bool Up;
    }

    public InputState()
    {
        foreach (string name in KnownKeys) _keys[name] = new KeyState();
    }

    /// <summary>Key names the game may ask for; hosts map their devices onto these.</summary>
    public static IReadOnlyList<string> KnownKeys { get; } =
    [
        "escape", "left", "right", "up", "down", "a", "d", "w", "s", "space", "return", "backspace", "tab", "p", "m",
    ];

    // ----- the host's side -----

    /// <summary>Sets where a pointer is and whether it is pressed (id 0 is the mouse).</summary>
    public void SetPointer(int id, bool down, Vector2 screenPosition)
    {
        if ((uint)id >= MaxPointers) return;
        ref Pointer p = ref _pointers[id];
        if (down && !p.Down) p.PressedSinceFrame = true;
        p.Down = down;
        p.Position = screenPosition;
    }

    public void SetKey(string name, bool held)
    {
        if (!_keys.TryGetValue(name, out KeyState? key))
        {
            key = new KeyState();
            _keys[name] = key;
        }
        if (held && !key.Held) key.PressedSinceFrame = true;
        if (!held && key.Held) key.ReleasedSinceFrame = true;
        key.Held = held;
    }

    /// <summary>The device's acceleration in units of gravity (x is the sideways tilt).</summary>
    public void SetAcceleration(Vector3 acceleration) => Acceleration = acceleration;

    /// <summary>An analog contribution to "Horizontal" (a gamepad stick), from -1 to 1.</summary>
    public void SetHorizontalAxis(float value) => _horizontalAnalog = Math.Clamp(value, -1f, 1f);

    public void TypeCharacter(char c)
    {
        if (_typedPendingCount < MaxTyped && !char.IsControl(c)) _typedPending[_typedPendingCount++] = c;
    }

    // ----- the game's side -----

    /// <summary>
    /// The touches that reach the game. A press that begins on a button or a text field belongs to
    /// that control alone, so it is left out here for its whole life: tapping a HUD button never
    /// also steers. The user interface takes its presses before any frame step runs.
    /// </summary>
    public int TouchCount => _gameTouchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_gameTouchCount ? _gameTouches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Every touch of this frame, the user interface's own included (for the event dispatcher).</summary>
    internal int AllTouchCount => _touchCount;

    internal Touch GetAnyTouch(int index) => _touches[index];

    /// <summary>The user interface takes the press of this pointer: from now until it ends, the game does not see it.</summary>
    internal void TakeForUi(int fingerId)
    {
        if ((uint)fingerId >= MaxPointers) return;
        _pointers[fingerId].TakenByUi = true;
        CollectGameTouches();
    }

    private void CollectGameTouches()
    {
        _gameTouchCount = 0;
        for (int i = 0; i < _touchCount; i++)
            if (!_pointers[_touches[i].FingerId].TakenByUi) _gameTouches[_gameTouchCount++] = _touches[i];
    }

    public Vector3 Acceleration { get; private set; }

    /// <summary>The mouse (pointer 0) in screen pixels from the top-left of the game area.</summary>
    public Vector2 MousePosition => _pointers[0].Position;

    public bool MouseHeld => _pointers[0].Down;

    public bool GetKey(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Held;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Down;

    public bool GetKeyUp(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Up;

    /// <summary>Virtual axes: "Horizontal" from the arrow keys, A/D and a stick, -1 to 1.</summary>
    public float GetAxis(string name)
    {
        if (name != "Horizontal") return 0f;
        float keys = (GetKey("right") || GetKey("d") ? 1f : 0f) - (GetKey("left") || GetKey("a") ? 1f : 0f);
        return Math.Clamp(keys + _horizontalAnalog, -1f, 1f);
    }

    /// <summary>Virtual buttons: "Cancel" is the escape key; "Horizontal" is any of the sideways keys or the stick.</summary>
    public bool GetButtonDown(string name) => name switch
    {
        "Cancel" => GetKeyDown("escape"),
        "Horizontal" => GetKeyDown("left") || GetKeyDown("right") || GetKeyDown("a") || GetKeyDown("d"),
        _ => false,
    };

    public bool GetButton(string name) => name switch
    {
        "Cancel" => GetKey("escape"),
        "Horizontal" => GetAxis("Horizontal") != 0f,
        _ => false,
    };

    /// <summary>Characters typed this frame.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Turns the device state fed since the last frame into this frame's input.</summary>
    internal void BeginFrame()
    {
        _touchCount = 0;
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            TouchPhase? phase = null;
            if (p.PressedSinceFrame)
            {
                phase = TouchPhase.Began;
                p.TakenByUi = false;
            }
            else if (p.Down && p.WasDown) phase = p.Position == p.LastPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            else if (!p.Down && p.WasDown) phase = TouchPhase.Ended;
            if (phase is { } ph) _touches[_touchCount++] = new Touch(id, p.Position, ph);
            p.WasDown = p.Down || phase == TouchPhase.Began; // a tap inside one frame still ends next frame
            p.PressedSinceFrame = false;
            p.LastPosition = p.Position;
        }
        CollectGameTouches();
        foreach (KeyState key in _keys.Values)
        {
            key.Down = key.PressedSinceFrame;
            key.Up = key.ReleasedSinceFrame;
            key.PressedSinceFrame = false;
            key.ReleasedSinceFrame = false;
        }
        Array.Copy(_typedPending, _typed, _typedPendingCount);
        _typedCount = _typedPendingCount;
        _typedPendingCount = 0;
    }
}
