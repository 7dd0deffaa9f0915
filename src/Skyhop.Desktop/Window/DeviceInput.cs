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
    private const int Gamepad = 0;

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

    private int _touchesFed;
    private int _leftPressesSeen;
    private bool _mouseWasDown;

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
        FeedStick(input);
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
    private static void FeedQuickKeys(InputState input)
    {
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach ((string name, KeyboardKey key, KeyboardKey also) in KeyMap)
            {
                if (pressed != key && pressed != also) continue;
                bool heldNow = Raylib.IsKeyDown(key) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also));
                if (input.GetKey(name)) input.SetKey(name, false); // let go and pressed again since the last frame
                if (!heldNow)
                {
                    input.SetKey(name, true);
                    input.SetKey(name, false);
                }
                break;
            }
        }
    }

    private static void FeedKeys(InputState input)
    {
        foreach ((string name, KeyboardKey key, KeyboardKey also) in KeyMap)
        {
            bool held = Raylib.IsKeyDown(key) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also));
            // A held backspace repeats as fresh presses, so a long name can be erased by holding the key.
            if (held && name == "backspace" && Raylib.IsKeyPressedRepeat(key)) input.SetKey(name, false);
            input.SetKey(name, held);
        }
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

    /// <summary>The stick joins the arrow keys in "Horizontal"; the session turns both into tilt.</summary>
    private static void FeedStick(InputState input)
    {
        float stick = Raylib.IsGamepadAvailable(Gamepad)
            ? TiltControl.StickValue(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX))
            : 0f;
        input.SetHorizontalAxis(stick);
    }
}
