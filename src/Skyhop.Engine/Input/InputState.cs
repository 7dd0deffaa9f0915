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
    private Vector2 _stick;
    private bool? _padConnected;
    private bool _padConnectionPending;
    private readonly NavRepeat[] _nav = new NavRepeat[NavDirections];

    /// <summary>The ways a d-pad or a stick moves between buttons: up, down, left, right.</summary>
    public const int NavDirections = 4;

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

    private readonly KeyState[] _recordedKeys;
    private readonly KeyState[] _navKeys;
    // Every key of _keys, for the frame's pass over them without walking the dictionary.
    private readonly List<KeyState> _allKeys = new(128);
    // Whether any key or pad button, or a way between buttons, went down this frame. In most
    // frames none did, and every question about a press is answered without a look-up.
    private bool _anyDown;
    // A key press or release was fed since the last frame, or a key went down or up in it: only
    // then has the frame's pass over every key anything to change.
    private bool _keyEdgesFed;
    private bool _keyEdgesShown;

    public InputState()
    {
        foreach (string name in KnownKeys) AddKey(name);
        _recordedKeys = new KeyState[RecordedKeys.Count];
        for (int i = 0; i < _recordedKeys.Length; i++)
            _recordedKeys[i] = _keys.TryGetValue(RecordedKeys[i], out KeyState? key) ? key : AddKey(RecordedKeys[i]);
        _navKeys = new KeyState[NavPadKeys.Length];
        for (int d = 0; d < _navKeys.Length; d++) _navKeys[d] = _keys[NavPadKeys[d]];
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

    /// <summary>
    /// Every key a device or a script can press, in a fixed order: a replay keeps each as one bit of a
    /// 64-bit mask, so the order never changes and new keys go at the end.
    /// </summary>
    public static IReadOnlyList<string> RecordedKeys { get; } = BuildRecordedKeys();

    /// <summary>Where the gamepad's buttons start in <see cref="RecordedKeys"/>: everything before is the keyboard.</summary>
    private static readonly int FirstPadKey = RecordedKeys.Count - KeyNames.PadButtons.Count;

    private static string[] BuildRecordedKeys()
    {
        var names = new List<string>(KnownKeys) { "minus" };
        for (char c = 'a'; c <= 'z'; c++) if (!names.Contains(c.ToString())) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        names.AddRange(KeyNames.PadButtons);
        return names.ToArray();
    }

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

    private KeyState AddKey(string name)
    {
        var key = new KeyState();
        _keys[name] = key;
        _allKeys.Add(key);
        return key;
    }

    public void SetKey(string name, bool held)
    {
        if (!_keys.TryGetValue(name, out KeyState? key)) key = AddKey(name);
        if (held != key.Held) _keyEdgesFed = true;
        if (held && !key.Held) key.PressedSinceFrame = true;
        if (!held && key.Held) key.ReleasedSinceFrame = true;
        key.Held = held;
    }

    /// <summary>The device's acceleration in units of gravity (x is the sideways tilt).</summary>
    public void SetAcceleration(Vector3 acceleration) => Acceleration = acceleration;

    /// <summary>An analog contribution to "Horizontal" (a gamepad stick), from -1 to 1.</summary>
    public void SetHorizontalAxis(float value) => _stick.X = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>
    /// A gamepad's left stick, each axis -1 to 1 with its dead zone already taken out, y pointing
    /// down. Its x joins "Horizontal"; a push towards a direction moves between buttons.
    /// </summary>
    public void SetStick(Vector2 stick)
    {
        _stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (float.IsNaN(_stick.X) || float.IsNaN(_stick.Y)) _stick = Vector2.Zero;
    }

    /// <summary>
    /// Whether a gamepad is plugged in. The first report sets how things stand; a later change is an
    /// event. With the pad gone, the hints go back to the keyboard's keys.
    /// </summary>
    public void SetGamepadConnected(bool connected)
    {
        if (_padConnected is { } was && was != connected) _padConnectionPending = true;
        _padConnected = connected;
    }

    public void TypeCharacter(char c)
    {
        if (_typedPendingCount < MaxTyped && !char.IsControl(c)) _typedPending[_typedPendingCount++] = c;
    }

    // ----- replays: what the sources fed, copied out and written back -----

    /// <summary>Copies what the sources fed for the coming step (nothing of the game's side).</summary>
    public void CopyFeedTo(InputFrame frame)
    {
        ulong held = 0, pressed = 0, released = 0;
        for (int i = 0; i < _recordedKeys.Length; i++)
        {
            KeyState key = _recordedKeys[i];
            ulong bit = 1UL << i;
            if (key.Held) held |= bit;
            if (key.PressedSinceFrame) pressed |= bit;
            if (key.ReleasedSinceFrame) released |= bit;
        }
        frame.KeysHeld = held;
        frame.KeysPressed = pressed;
        frame.KeysReleased = released;
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            frame.Pointers[id] = new PointerFeed(p.Down, p.PressedSinceFrame, p.Position);
        }
        frame.Acceleration = Acceleration;
        frame.Horizontal = _stick.X;
        frame.StickY = _stick.Y;
        frame.PadConnected = _padConnected == true;
        frame.PadConnectionChanged = _padConnectionPending;
        Array.Copy(_typedPending, frame.Typed, _typedPendingCount);
        frame.TypedCount = _typedPendingCount;
    }

    /// <summary>Replaces whatever the sources fed with a recorded step's feed.</summary>
    public void ApplyFeed(InputFrame frame)
    {
        for (int i = 0; i < _recordedKeys.Length; i++)
        {
            KeyState key = _recordedKeys[i];
            ulong bit = 1UL << i;
            key.Held = (frame.KeysHeld & bit) != 0;
            key.PressedSinceFrame = (frame.KeysPressed & bit) != 0;
            key.ReleasedSinceFrame = (frame.KeysReleased & bit) != 0;
        }
        if ((frame.KeysPressed | frame.KeysReleased) != 0) _keyEdgesFed = true;
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            PointerFeed feed = frame.Pointers[id];
            p.Down = feed.Down;
            p.PressedSinceFrame = feed.Pressed;
            p.Position = feed.Position;
        }
        Acceleration = frame.Acceleration;
        _stick = new Vector2(frame.Horizontal, frame.StickY);
        _padConnected = frame.PadConnected;
        _padConnectionPending = frame.PadConnectionChanged;
        _typedPendingCount = Math.Min(frame.TypedCount, MaxTyped);
        Array.Copy(frame.Typed, _typedPending, _typedPendingCount);
    }

    /// <summary>
    /// Rounds what the sources fed to the grain a replay keeps (tilt and stick to 1/4096, positions to
    /// 1/16 pixel), so the step plays on exactly what a recording of it holds.
    /// </summary>
    public void RoundFeed()
    {
        Acceleration = new Vector3(InputFrame.RoundTilt(Acceleration.X), InputFrame.RoundTilt(Acceleration.Y), InputFrame.RoundTilt(Acceleration.Z));
        _stick = new Vector2(InputFrame.RoundTilt(_stick.X), InputFrame.RoundTilt(_stick.Y));
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            p.Position = new Vector2(InputFrame.RoundPixel(p.Position.X), InputFrame.RoundPixel(p.Position.Y));
        }
    }

    /// <summary>Drops the presses, releases and typing fed since the last step, so no step sees them (held keys stay held).</summary>
    public void ForgetFedEdges()
    {
        for (int id = 0; id < MaxPointers; id++) _pointers[id].PressedSinceFrame = false;
        foreach (KeyState key in _keys.Values)
        {
            key.PressedSinceFrame = false;
            key.ReleasedSinceFrame = false;
        }
        _typedPendingCount = 0;
        _padConnectionPending = false;
    }

    /// <summary>Whether the pointer was held in the last step: its position then matters to this one.</summary>
    public bool WasDown(int id) => (uint)id < MaxPointers && _pointers[id].WasDown;

    /// <summary>Copies what one step leaves for the next.</summary>
    public void CopyCarryTo(InputCarry carry)
    {
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            carry.WasDown[id] = p.WasDown;
            carry.LastPosition[id] = p.LastPosition;
            carry.TakenByUi[id] = p.TakenByUi;
            carry.Position[id] = p.Position;
            carry.Down[id] = p.Down;
        }
        ulong held = 0;
        for (int i = 0; i < _recordedKeys.Length; i++) if (_recordedKeys[i].Held) held |= 1UL << i;
        carry.KeysHeld = held;
        carry.Horizontal = _stick.X;
        carry.StickY = _stick.Y;
        carry.Acceleration = Acceleration;
        carry.PadConnected = _padConnected == true;
        carry.LastDevice = LastDevice;
        for (int d = 0; d < _nav.Length; d++)
        {
            carry.NavHeld[d] = _nav[d].Held;
            carry.NavUntilRepeat[d] = _nav[d].UntilRepeat;
        }
    }

    /// <summary>Starts from what an earlier step left, as a recording that began mid-session did.</summary>
    public void ApplyCarry(InputCarry carry)
    {
        for (int id = 0; id < MaxPointers; id++)
        {
            ref Pointer p = ref _pointers[id];
            p.WasDown = carry.WasDown[id];
            p.LastPosition = carry.LastPosition[id];
            p.TakenByUi = carry.TakenByUi[id];
            p.Position = carry.Position[id];
            p.Down = carry.Down[id];
            p.PressedSinceFrame = false;
        }
        for (int i = 0; i < _recordedKeys.Length; i++)
        {
            _recordedKeys[i].Held = (carry.KeysHeld & (1UL << i)) != 0;
            _recordedKeys[i].PressedSinceFrame = false;
            _recordedKeys[i].ReleasedSinceFrame = false;
        }
        _stick = new Vector2(carry.Horizontal, carry.StickY);
        Acceleration = carry.Acceleration;
        _padConnected = carry.PadConnected;
        _padConnectionPending = false;
        LastDevice = carry.LastDevice;
        for (int d = 0; d < _nav.Length; d++)
        {
            _nav[d].Held = carry.NavHeld[d];
            _nav[d].UntilRepeat = carry.NavUntilRepeat[d];
            _nav[d].Down = false;
        }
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
    public bool GetKeyDown(string name) => _anyDown && _keys.TryGetValue(name, out KeyState? k) && k.Down;

    public bool GetKeyUp(string name) => _keys.TryGetValue(name, out KeyState? k) && k.Up;

    /// <summary>Virtual axes: "Horizontal" from the keys bound to "Left" and "Right" and the stick, -1 to 1.</summary>
    public float GetAxis(string name)
    {
        if (name != "Horizontal") return 0f;
        float keys = (GetButton("Right") ? 1f : 0f) - (GetButton("Left") ? 1f : 0f);
        return Math.Clamp(keys + _stick.X, -1f, 1f);
    }

    /// <summary>
    /// A virtual button went down this frame: one of the bound ones ("Left", "Right", "Pause",
    /// "Submit", "Cancel"), "Horizontal" (Left or Right), or a move between buttons ("NavUp",
    /// "NavDown", "NavLeft", "NavRight": the d-pad or the stick, repeating while held).
    /// </summary>
    public bool GetButtonDown(string name)
    {
        if (!_anyDown) return false;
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
        bool keyboardPressed = false, padPressed = false, anyDown = false;
        if (_keyEdgesFed || _keyEdgesShown)
        {
            for (int i = 0; i < _recordedKeys.Length; i++)
            {
                if (!_recordedKeys[i].PressedSinceFrame) continue;
                if (i >= FirstPadKey) padPressed = true;
                else keyboardPressed = true;
            }
            bool anyUp = false;
            for (int i = 0; i < _allKeys.Count; i++)
            {
                KeyState key = _allKeys[i];
                key.Down = key.PressedSinceFrame;
                key.Up = key.ReleasedSinceFrame;
                key.PressedSinceFrame = false;
                key.ReleasedSinceFrame = false;
                anyDown |= key.Down;
                anyUp |= key.Up;
            }
            _keyEdgesFed = false;
            _keyEdgesShown = anyDown || anyUp;
        }
        GamepadConnectionChanged = _padConnectionPending;
        _padConnectionPending = false;
        bool stickPushed = UpdateNavigation(realSeconds);
        for (int d = 0; d < _nav.Length; d++) anyDown |= _nav[d].Down;
        _anyDown = anyDown;
        // Read from the step's own input, so a replay shows the same hints as the run did.
        if (GamepadConnectionChanged && _padConnected == false) LastDevice = InputDevice.Keyboard;
        else if (padPressed || stickPushed) LastDevice = InputDevice.Gamepad;
        else if (keyboardPressed) LastDevice = InputDevice.Keyboard;
        Array.Copy(_typedPending, _typed, _typedPendingCount);
        _typedCount = _typedPendingCount;
        _typedPendingCount = 0;
    }

    /// <summary>
    /// The d-pad and the stick move between buttons: once when pushed, then, held, again after
    /// <see cref="NavFirstRepeatSeconds"/> and every <see cref="NavRepeatSeconds"/> after that.
    /// </summary>
    /// <returns>Whether the stick leans far enough to count as a push.</returns>
    private bool UpdateNavigation(float seconds)
    {
        int stickDirection = -1;
        float ax = MathF.Abs(_stick.X), ay = MathF.Abs(_stick.Y);
        if (Math.Max(ax, ay) >= StickPush) stickDirection = ay >= ax ? (_stick.Y < 0 ? 0 : 1) : (_stick.X < 0 ? 2 : 3);
        for (int d = 0; d < _nav.Length; d++)
        {
            KeyState pad = _navKeys[d];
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
        return stickDirection >= 0;
    }
}
