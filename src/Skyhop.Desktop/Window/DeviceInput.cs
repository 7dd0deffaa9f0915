using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Input;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Reads the mouse, touch points, keyboard and a gamepad from Raylib and feeds them into the
/// world's input, the same path the headless tests use.
/// </summary>
internal sealed class DeviceInput
{
    /// <summary>Raylib numbers the pads plugged in; the first one found plays.</summary>
    private const int GamepadSlots = 4;

    private static readonly (string Name, GamepadButton Button)[] PadMap =
    [
        ("pad-a", GamepadButton.RightFaceDown),
        ("pad-b", GamepadButton.RightFaceRight),
        ("pad-x", GamepadButton.RightFaceLeft),
        ("pad-y", GamepadButton.RightFaceUp),
        ("pad-start", GamepadButton.MiddleRight),
        ("pad-select", GamepadButton.MiddleLeft),
        ("pad-up", GamepadButton.LeftFaceUp),
        ("pad-down", GamepadButton.LeftFaceDown),
        ("pad-left", GamepadButton.LeftFaceLeft),
        ("pad-right", GamepadButton.LeftFaceRight),
        ("pad-lb", GamepadButton.LeftTrigger1),
        ("pad-rb", GamepadButton.RightTrigger1),
    ];


    private static readonly (string Name, KeyboardKey Key, KeyboardKey Also)[] KeyMap =
    [
        ("escape", KeyboardKey.Escape, KeyboardKey.Null),
        ("left", KeyboardKey.Left, KeyboardKey.Null),
        ("right", KeyboardKey.Right, KeyboardKey.Null),
        ("up", KeyboardKey.Up, KeyboardKey.Null),
        ("down", KeyboardKey.Down, KeyboardKey.Null),
        ("a", KeyboardKey.A, KeyboardKey.Null),
        ("d", KeyboardKey.D, KeyboardKey.Null),
        ("w", KeyboardKey.W, KeyboardKey.Null),
        ("s", KeyboardKey.S, KeyboardKey.Null),
        ("space", KeyboardKey.Space, KeyboardKey.Null),
        ("return", KeyboardKey.Enter, KeyboardKey.KpEnter),
        ("backspace", KeyboardKey.Backspace, KeyboardKey.Null),
        ("tab", KeyboardKey.Tab, KeyboardKey.Null),
        ("p", KeyboardKey.P, KeyboardKey.Null),
        ("m", KeyboardKey.M, KeyboardKey.Null),
    ];

    /// <summary>Letters, digits and minus that the key map leaves out: a player may bind any of them.</summary>
    private static readonly (string Name, KeyboardKey Key)[] BindableKeys = MoreKeys();

    private int _touchesFed;
    private int _leftPressesSeen;
    private bool _mouseWasDown;

    // What the keyboard and the pad held at the last feed: only their changes are written, so a key
    // a script holds (--keys) stays held in the window as it does headless.
    private readonly bool[] _keysHeld = new bool[KeyMap.Length];
    private readonly bool[] _bindableHeld = new bool[BindableKeys.Length];
    private readonly bool[] _padHeld = new bool[PadMap.Length];

    public void Feed(InputState input, GameArea area)
    {
        var origin = new Vector2(area.X, area.Y);
        Vector2 mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        FeedQuickClicks(input, origin, mouseDown);
        input.SetPointer(0, mouseDown, mouse - origin);
        FeedTouches(input, origin, mouse, mouseDown);
        FeedQuickKeys(input);
        FeedKeys(input);
        FeedTyping(input);
        FeedBindableKeys(input);
        FeedPad(input);
    }

    private void FeedTouches(InputState input, Vector2 origin, Vector2 mouse, bool mouseDown)
    {
        // The desktop's own touch emulation mirrors the mouse as touch point 0; that press is already pointer 0.
        int count = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers - 1);
        int fed = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 position = Raylib.GetTouchPosition(i);
            if (mouseDown && position == mouse) continue;
            input.SetPointer(1 + fed, true, position - origin);
            fed++;
        }
        for (int id = fed; id < _touchesFed; id++) input.SetPointer(1 + id, false, Vector2.Zero);
        _touchesFed = fed;
    }

    /// <summary>
    /// The window library reads the button once a frame; a press let go before the frame (a tap, a
    /// quick click), or a release and a new press between two frames, is fed here from the window
    /// system's own count of presses, so every click presses.
    /// </summary>
    private void FeedQuickClicks(InputState input, Vector2 origin, bool mouseDown)
    {
        int presses = X11Hook.LeftPresses;
        bool pressedBetween = presses != _leftPressesSeen;
        _leftPressesSeen = presses;
        bool wasDown = _mouseWasDown;
        _mouseWasDown = mouseDown;
        if (!pressedBetween || (mouseDown && !wasDown)) return; // none, or an ordinary press that the frame sees
        (int x, int y) = X11Hook.LastPress;
        var at = new Vector2(x, y) - origin;
        if (wasDown) input.SetPointer(0, false, at);
        input.SetPointer(0, true, at);
    }

    /// <summary>
    /// Every key press the window reported since the last frame, so that a key pressed and let go
    /// between two frames (or let go and pressed again) still presses once.
    /// </summary>
    private void FeedQuickKeys(InputState input)
    {
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            bool known = false;
            for (int i = 0; i < KeyMap.Length && !known; i++)
            {
                (string name, KeyboardKey key, KeyboardKey also) = KeyMap[i];
                if (pressed != key && pressed != also) continue;
                Pressed(input, name, Raylib.IsKeyDown(key) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also)), _keysHeld, i);
                known = true;
            }
            // A letter or digit the player bound to an action is tapped as quickly as any other key.
            for (int i = 0; i < BindableKeys.Length && !known; i++)
            {
                if (pressed != BindableKeys[i].Key) continue;
                Pressed(input, BindableKeys[i].Name, Raylib.IsKeyDown(BindableKeys[i].Key), _bindableHeld, i);
                known = true;
            }
        }
    }

    /// <summary>A press the window reported: one let go already still presses and lets go in this feed.</summary>
    private static void Pressed(InputState input, string name, bool heldNow, bool[] last, int index)
    {
        if (last[index])
        {
            // Let go and pressed again since the last feed: the key is fed as let go, then as it is now.
            input.SetKey(name, false);
            last[index] = false;
        }
        if (heldNow) return; // held, it is fed as held with the other keys: a fresh press
        input.SetKey(name, true);
        input.SetKey(name, false);
    }

    private void FeedKeys(InputState input)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            (string name, KeyboardKey key, KeyboardKey also) = KeyMap[i];
            bool held = Raylib.IsKeyDown(key) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also));
            // A held backspace repeats as fresh presses, so a long name can be erased by holding the key.
            bool repeated = held && name == "backspace" && Raylib.IsKeyPressedRepeat(key);
            if (repeated) input.SetKey(name, false);
            WriteChange(input, name, held, _keysHeld, i, repeated);
        }
    }

    private static void WriteChange(InputState input, string name, bool held, bool[] last, int index, bool always = false)
    {
        if (held == last[index] && !always) return;
        input.SetKey(name, held);
        last[index] = held;
    }

    private static void FeedTyping(InputState input)
    {
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is > 0 and <= char.MaxValue) input.TypeCharacter((char)codepoint);
            else if (codepoint is > char.MaxValue and <= 0x10FFFF && !char.IsSurrogate((char)codepoint))
            {
                // An emoji or another character beyond the basic plane goes in as its two halves.
                string pair = char.ConvertFromUtf32(codepoint);
                input.TypeCharacter(pair[0]);
                input.TypeCharacter(pair[1]);
            }
        }
    }

    private static (string, KeyboardKey)[] MoreKeys()
    {
        var keys = new List<(string, KeyboardKey)>();
        for (char c = 'a'; c <= 'z'; c++) keys.Add((c.ToString(), KeyboardKey.A + (c - 'a')));
        for (char c = '0'; c <= '9'; c++) keys.Add((c.ToString(), KeyboardKey.Zero + (c - '0')));
        keys.Add(("minus", KeyboardKey.Minus));
        return keys.Where(k => !KeyMap.Any(m => m.Name == k.Item1)).ToArray();
    }

    private void FeedBindableKeys(InputState input)
    {
        for (int i = 0; i < BindableKeys.Length; i++) WriteChange(input, BindableKeys[i].Name, Raylib.IsKeyDown(BindableKeys[i].Key), _bindableHeld, i);
    }

    /// <summary>
    /// The first pad plugged in: its buttons as the "pad-" keys, its left stick (dead zone taken
    /// out) as the stick, and whether one is plugged in at all, so pulling it out pauses a run.
    /// </summary>
    private void FeedPad(InputState input)
    {
        int pad = -1;
        for (int slot = 0; slot < GamepadSlots && pad < 0; slot++)
            if (Raylib.IsGamepadAvailable(slot)) pad = slot;
        input.SetGamepadConnected(pad >= 0);
        for (int i = 0; i < PadMap.Length; i++)
            WriteChange(input, PadMap[i].Name, pad >= 0 && Raylib.IsGamepadButtonDown(pad, PadMap[i].Button), _padHeld, i);
        input.SetStick(pad < 0 ? Vector2.Zero : new Vector2(
            TiltControl.StickValue(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)),
            TiltControl.StickValue(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))));
    }
}
