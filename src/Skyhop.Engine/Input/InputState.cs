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

/// <summary>The kind of device the player used last, for hints that name its keys or buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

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
    private Vector2 _stick;
    private bool? _padConnected;
    private bool _padConnectionPending;
    private readonly NavRepeat[] _nav = new NavRepeat[4];

    /// <summary>How far the stick must lean to count as a push towards a direction (or as using the pad).</summary>
    public const float StickPush = 0.5f;

    /// <summary>A direction held on the stick or the d-pad moves once, then again after this long...</summary>
    public const float NavFirstRepeatSeconds = 0.4f;

    /// <summary>...and then once every this long while it stays held.</summary>
    public const float NavRepeatSeconds = 0.12f;

    private static readonly string[] NavPadKeys = ["pad-up", "pad-down", "pad-left", "pad-right"];

    private struct NavRepeat
    {
        public bool Held;
        public bool Down;
        public float UntilRepeat;
    }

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
        foreach (string name in KeyNames.PadButtons) _keys[name] = new KeyState();
    }

    /// <summary>Which keys and pad buttons drive the virtual buttons; the game may rebind them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The keyboard or the gamepad, whichever a key or button (or the stick) was pressed on last.</summary>
    public InputDevice LastDevice { get; private set; }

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
        if (held && !key.Held)
        {
            key.PressedSinceFrame = true;
            LastDevice = KeyNames.IsPadButton(name) ? InputDevice.Gamepad : InputDevice.Keyboard;
        }
        if (!held && key.Held) key.ReleasedSinceFrame = true;
        key.Held = held;
    }

    /// <summary>The device's acceleration in units of gravity (x is the sideways tilt).</summary>
    public void SetAcceleration(Vector3 acceleration) => Acceleration = acceleration;

    /// <summary>An analog contribution to "Horizontal" (a gamepad stick), from -1 to 1.</summary>
    public void SetHorizontalAxis(float value) => _horizontalAnalog = Math.Clamp(value, -1f, 1f);

    /// <summary>
    /// A gamepad's left stick, each axis -1 to 1 with its dead zone already taken out, y pointing
    /// down. Its x joins "Horizontal"; a push towards a direction moves between buttons.
    /// </summary>
    public void SetStick(Vector2 stick)
    {
        _stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (float.IsNaN(_stick.X) || float.IsNaN(_stick.Y)) _stick = Vector2.Zero;
        SetHorizontalAxis(_stick.X);
    }

    /// <summary>
    /// Whether a gamepad is plugged in. The first report sets how things stand; a later change is an
    /// event. With the pad gone, the hints go back to the keyboard's keys.
    /// </summary>
    public void SetGamepadConnected(bool connected)
    {
        if (_padConnected is { } was && was != connected)
        {
            _padConnectionPending = true;
            if (!connected) LastDevice = InputDevice.Keyboard;
        }
        _padConnected = connected;
    }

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

    /// <summary>The left stick as the host last set it (y down).</summary>
    public Vector2 Stick => _stick;

    public bool GamepadConnected => _padConnected == true;

    /// <summary>A gamepad was plugged in or pulled out since the last frame.</summary>
    public bool GamepadConnectionChanged { get; private set; }

    /// <summary>The first key (keyboard or gamepad, as asked) that went down this frame, or null.</summary>
    public string? KeyDownOn(InputDevice device)
    {
        foreach ((string name, KeyState key) in _keys)
            if (key.Down && KeyNames.IsPadButton(name) == (device == InputDevice.Gamepad)) return name;
        return null;
    }

    /// <summary>The mouse (pointer 0) in screen pixels from the top-left of the game area.</summary>
    public Vector2 MousePosition => _pointers[0].Position;

    public bool MouseHeld => _pointers[0].Down;

    public bool GetKey(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Held;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Down;

    public bool GetKeyUp(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Up;

    /// <summary>Virtual axes: "Horizontal" from the keys bound to "Left" and "Right" and the stick, -1 to 1.</summary>
    public float GetAxis(string name)
    {
        if (name != "Horizontal") return 0f;
        float keys = (GetButton("Right") ? 1f : 0f) - (GetButton("Left") ? 1f : 0f);
        return Math.Clamp(keys + _horizontalAnalog, -1f, 1f);
    }

    /// <summary>
    /// A virtual button went down this frame: one of the bound ones ("Left", "Right", "Pause",
    /// "Submit", "Cancel"), "Horizontal" (Left or Right), or a move between buttons ("NavUp",
    /// "NavDown", "NavLeft", "NavRight": the d-pad or the stick, repeating while held).
    /// </summary>
    public bool GetButtonDown(string name)
    {
        switch (name)
        {
            case "Horizontal": return GetButtonDown("Left") || GetButtonDown("Right");
            case "NavUp": return _nav[0].Down;
            case "NavDown": return _nav[1].Down;
            case "NavLeft": return _nav[2].Down;
            case "NavRight": return _nav[3].Down;
        }
        IReadOnlyList<string> keys = Bindings.KeysOf(name);
        for (int i = 0; i < keys.Count; i++)
            if (GetKeyDown(keys[i])) return true;
        return false;
    }

    public bool GetButton(string name)
    {
        if (name == "Horizontal") return GetAxis("Horizontal") != 0f;
        IReadOnlyList<string> keys = Bindings.KeysOf(name);
        for (int i = 0; i < keys.Count; i++)
            if (GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>Characters typed this frame.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Turns the device state fed since the last frame into this frame's input; <paramref name="realSeconds"/> times the repeats.</summary>
    internal void BeginFrame(float realSeconds = 0f)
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
        GamepadConnectionChanged = _padConnectionPending;
        _padConnectionPending = false;
        UpdateNavigation(realSeconds);
        Array.Copy(_typedPending, _typed, _typedPendingCount);
        _typedCount = _typedPendingCount;
        _typedPendingCount = 0;
    }

    /// <summary>
    /// The d-pad and the stick move between buttons: once when pushed, then, held, again after
    /// <see cref="NavFirstRepeatSeconds"/> and every <see cref="NavRepeatSeconds"/> after that.
    /// </summary>
    private void UpdateNavigation(float seconds)
    {
        int stickDirection = -1;
        float ax = MathF.Abs(_stick.X), ay = MathF.Abs(_stick.Y);
        if (Math.Max(ax, ay) >= StickPush)
        {
            stickDirection = ay >= ax ? (_stick.Y < 0 ? 0 : 1) : (_stick.X < 0 ? 2 : 3);
            LastDevice = InputDevice.Gamepad;
        }
        for (int d = 0; d < _nav.Length; d++)
        {
            KeyState pad = _keys[NavPadKeys[d]];
            bool held = d == stickDirection || pad.Held || pad.Down;
            ref NavRepeat nav = ref _nav[d];
            nav.Down = false;
            if (!held)
            {
                nav.Held = false;
                continue;
            }
            if (!nav.Held || pad.Down)
            {
                nav.Held = true;
                nav.Down = true;
                nav.UntilRepeat = NavFirstRepeatSeconds;
                continue;
            }
            nav.UntilRepeat -= Math.Max(0f, seconds);
            if (nav.UntilRepeat > 0f) continue;
            nav.Down = true;
            nav.UntilRepeat = Math.Max(nav.UntilRepeat + NavRepeatSeconds, 0f);
        }
    }
}
