using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>
/// The one user-interface event dispatcher: hover, press and click for buttons, focus and typing
/// for text fields, dragging sliders, keyboard and gamepad navigation (Tab/Up/Down in order, the
/// d-pad or the stick to the button that way, "Submit" (Return/Space, the pad's A) to press, Left/Right to move a focused
/// slider, "Cancel" for Back), and presses on world colliders that no element covers. It runs on
/// every frame, whatever the time scale.
/// </summary>
public sealed class EventDispatcher
{
    private readonly World _world;
    private readonly List<UiElement> _elements = new(128);
    // The buttons and sliders among them, whose look the dispatcher sets every frame.
    private readonly List<UiElement> _withState = new(64);
    private Button? _pressed;
    private Slider? _dragged;
    private UiElement? _keyboardFocus;
    private TextInput? _textFocus;
    private TextInput? _leftField;
    private float _sliderHeld;
    private float _sliderNextRepeat;

    /// <summary>How long Left or Right is held on a slider before it starts to repeat.</summary>
    public const float SliderRepeatDelay = 0.35f;

    /// <summary>Time between two repeated slider steps while the key stays down.</summary>
    public const float SliderRepeatSeconds = 0.06f;

    internal EventDispatcher(World world) => _world = world;

    /// <summary>Every element, in drawing order.</summary>
    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>The button the keyboard would press or the slider it would move, if any.</summary>
    public UiElement? KeyboardFocus => Focusable(_keyboardFocus) ? _keyboardFocus : null;

    /// <summary>Escape pressed a Back or Close button this frame, so nothing else should act on it.</summary>
    public bool CancelTaken { get; private set; }

    /// <summary>Switched off, the dispatcher ignores the pointer and the keys; the world still runs.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The element under the pointer last frame, or null.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The text field that typing goes into, if any.</summary>
    public TextInput? TextFocus => _textFocus is { Visible: true } ? _textFocus : null;

    internal void Register(UiElement element)
    {
        _elements.Add(element);
        if (element is Button or Slider) _withState.Add(element);
    }

    /// <summary>No element keeps the keyboard's focus: Return goes back to the screen's main action.</summary>
    public void ClearKeyboardFocus() => _keyboardFocus = null;

    /// <summary>Sends typing to a field (its caret at the end), as a press on it does; null leaves every field.</summary>
    public void Focus(TextInput? field)
    {
        _textFocus = field;
        _leftField = null;
        for (int i = 0; i < _elements.Count; i++)
            if (_elements[i] is TextInput other) other.Focused = other == field;
        if (field is null) return;
        field.Caret = field.Text.Length;
        _keyboardFocus = null;
    }

    internal void Reset()
    {
        _pressed = null;
        _dragged = null;
        _keyboardFocus = null;
        _textFocus = null;
        _leftField = null;
        Hovered = null;
    }

    internal void Compact()
    {
        _elements.RemoveAll(static e => e.Entity.IsDestroyed);
        _withState.RemoveAll(static e => e.Entity.IsDestroyed);
    }

    internal void Dispatch()
    {
        CancelTaken = false;
        if (!Enabled) return;
        InputState input = _world.Input;
        float scale = _world.Screen.UiScale;
        Vector2 pointer = input.MousePosition / scale;
        UiElement? hit = ElementAt(pointer);
        Hovered = hit;

        bool began = false;
        for (int t = 0; t < input.AllTouchCount; t++)
        {
            Touch touch = input.GetAnyTouch(t);
            UiElement? under = touch.FingerId == 0 ? hit : ElementAt(touch.Position / scale);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (under is Button or TextInput or Slider) input.TakeForUi(touch.FingerId);
                    OnPress(under, touch.Position);
                    began = true;
                    break;
                case TouchPhase.Ended:
                    if (_pressed is not null && under == _pressed) _pressed.Click();
                    _pressed = null;
                    break;
            }
        }
        // A tap pressed and let go within one frame is no longer held, yet its end comes next frame.
        if (_pressed is not null && !began && !input.MouseHeld && !AnyTouchHeld(input)) _pressed = null;
        if (_dragged is not null)
        {
            if (!_dragged.Visible || !_dragged.Interactable || (!input.MouseHeld && !AnyTouchHeld(input))) _dragged = null;
            else _dragged.DragTo(pointer.X);
        }

        HandleKeyboard(input);
        UpdateButtonStates(hit);
    }

    private void OnPress(UiElement? under, Vector2 screenPosition)
    {
        Focus(under as TextInput);

        if (under is Button { Clickable: true } button)
        {
            _pressed = button;
            _keyboardFocus = null;
            return;
        }
        if (under is Slider slider)
        {
            if (!slider.Interactable) return;
            _dragged = slider;
            _keyboardFocus = slider; // Left / Right go on from where the mouse left it
            slider.DragTo(screenPosition.X / _world.Screen.UiScale);
            return;
        }
        if (under is not null) return; // a panel or label covers the world here

        Camera? camera = _world.MainCamera;
        if (camera is null) return;
        Vector3 world = camera.ScreenToWorldPoint(screenPosition);
        BoxCollider? collider = _world.Physics.TopColliderAt(new Vector2(world.X, world.Y));
        if (collider is null) return;
        IReadOnlyList<Component> components = collider.Entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled) continue;
            _world.Hooks.Call(behaviour, "pointer press", static b => b.OnPointerDown());
        }
    }

    private void HandleKeyboard(InputState input)
    {
        if (_textFocus is { Visible: true } field)
        {
            field.Type(input.TypedText);
            if (input.GetKeyDown("backspace")) field.Backspace();
            bool padWrites = field.PadLetters;
            if (padWrites)
            {
                if (input.GetButtonDown("NavUp")) field.ChangeLetter(+1);
                else if (input.GetButtonDown("NavDown")) field.ChangeLetter(-1);
                else if (input.GetButtonDown("NavRight")) field.AddLetter();
                else if (input.GetButtonDown("NavLeft")) field.Backspace();
            }
            // Tab and the arrows go on to the next field or button (the pad's too, unless it writes
            // here); Return, the pad's A and Escape only leave the field.
            int move = input.GetKeyDown("tab") || input.GetKeyDown("down") || (!padWrites && input.GetButtonDown("NavDown")) ? +1
                : input.GetKeyDown("up") || (!padWrites && input.GetButtonDown("NavUp")) ? -1 : 0;
            if (move != 0 || input.GetKeyDown("return") || input.GetKeyDown("pad-a") || (padWrites && PadSubmit(input)) || input.GetButtonDown("Cancel"))
            {
                field.Focused = false;
                _textFocus = null;
                _leftField = field;
                if (move != 0) MoveFocus(move);
            }
            return;
        }
        _textFocus = null;

        if (input.GetKeyDown("tab") || input.GetKeyDown("down")) MoveFocus(+1);
        else if (input.GetKeyDown("up")) MoveFocus(-1);
        else if (input.GetButtonDown("NavDown")) MoveFocusToward(new Vector2(0, 1));
        else if (input.GetButtonDown("NavUp")) MoveFocusToward(new Vector2(0, -1));
        // Sideways on the pad goes to the button beside once one has the focus; in play it steers.
        else if (KeyboardFocus is Button && input.GetButtonDown("NavRight")) MoveFocusToward(new Vector2(1, 0));
        else if (KeyboardFocus is Button && input.GetButtonDown("NavLeft")) MoveFocusToward(new Vector2(-1, 0));
        else if (KeyboardFocus is Slider focused)
        {
            // The keyboard's Left / Right repeat while held; the pad's d-pad and stick repeat on their own.
            int step = SliderStep(input);
            if (step == 0) step = input.GetButtonDown("NavRight") ? +1 : input.GetButtonDown("NavLeft") ? -1 : 0;
            if (step != 0) focused.Step(step);
        }
        if (KeyboardFocus is not Slider && input.GetButtonDown("Submit"))
        {
            Button? target = KeyboardFocus as Button ?? DefaultButton();
            target?.Click();
        }
        if (input.GetButtonDown("Cancel") && LastVisible(cancel: true) is { } back)
        {
            back.Click();
            CancelTaken = true;
        }
    }

    /// <summary>The pad's own confirm button, as the player bound it, went down this frame (the keyboard's would be typing).</summary>
    private static bool PadSubmit(InputState input)
    {
        IReadOnlyList<string> keys = input.Bindings.KeysOf("Submit");
        for (int i = 0; i < keys.Count; i++)
            if (keys[i].StartsWith("pad-", StringComparison.Ordinal) && input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>
    /// Left or Right on a focused slider: one step on the press, then, while the key stays down, a
    /// step every <see cref="SliderRepeatSeconds"/> after <see cref="SliderRepeatDelay"/> (real time).
    /// </summary>
    private int SliderStep(InputState input)
    {
        int direction = input.GetKey("right") ? +1 : input.GetKey("left") ? -1 : 0;
        bool pressed = input.GetKeyDown("right") || input.GetKeyDown("left");
        if (direction == 0)
        {
            _sliderHeld = 0f;
            return 0;
        }
        if (pressed)
        {
            _sliderHeld = 0f;
            _sliderNextRepeat = SliderRepeatDelay;
            return input.GetKeyDown("right") ? +1 : -1;
        }
        _sliderHeld += _world.Clock.UnscaledFrameTime;
        if (_sliderHeld < _sliderNextRepeat) return 0;
        _sliderNextRepeat += SliderRepeatSeconds;
        return direction;
    }

    /// <summary>Moves the keyboard to the next visible button or text field, from where it was last.</summary>
    private void MoveFocus(int direction)
    {
        int count = _elements.Count;
        if (count == 0) return;
        UiElement? from = _keyboardFocus ?? (_leftField is { Visible: true } ? _leftField : null);
        int start = from is null ? (direction > 0 ? -1 : count) : _elements.IndexOf(from);
        _leftField = null;
        for (int step = 1; step <= count; step++)
        {
            int i = ((start + direction * step) % count + count) % count;
            if (_elements[i] is TextInput { Visible: true } field)
            {
                Focus(field);
                return;
            }
            if (Focusable(_elements[i]))
            {
                _keyboardFocus = _elements[i];
                return;
            }
        }
    }

    /// <summary>
    /// The pad's way between buttons, as on a console: to the nearest one that way (in a grid, down
    /// is the button below, not the next in the row), one in line first. Past the bottom, down goes
    /// round to the top one in line (and up the other way); sideways past the end of a row, or with
    /// nothing chosen yet, it goes on in the Tab order.
    /// </summary>
    private void MoveFocusToward(Vector2 direction)
    {
        UiElement? from = KeyboardFocus ?? (_leftField is { Visible: true } ? _leftField : null);
        UiElement? best = null, roundTo = null;
        if (from is not null)
        {
            RectF start = from.Rect;
            bool bestInLine = false;
            float bestScore = float.MaxValue, furthestBack = 0f;
            for (int i = 0; i < _elements.Count; i++)
            {
                UiElement e = _elements[i];
                if (e == from || !(Focusable(e) || e is TextInput { Visible: true })) continue;
                Vector2 offset = e.Rect.Center - start.Center;
                float along = Vector2.Dot(offset, direction);
                // In line: the two overlap across the way moved (a button below, not below and aside).
                bool inLine = direction.X == 0
                    ? e.Rect.X < start.Right && start.X < e.Rect.Right
                    : e.Rect.Y < start.Bottom && start.Y < e.Rect.Bottom;
                float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
                if (along < 1f)
                {
                    // The one in line furthest the other way, straightest first, is where going round ends.
                    float back = -along - across / 1000f;
                    if (inLine && along < -1f && back > furthestBack)
                    {
                        furthestBack = back;
                        roundTo = e;
                    }
                    continue;
                }
                // In line, the nearest edge wins (the row just below, then the one most straight below);
                // out of line, the nearest centre, one off to the side counting as further away.
                float score = inLine ? Gap(start, e.Rect, direction) + across / 2f : along + 2f * across;
                if (bestInLine && !inLine) continue;
                if (inLine == bestInLine && score >= bestScore) continue;
                best = e;
                bestInLine = inLine;
                bestScore = score;
            }
        }
        if (best is null && direction.X == 0) best = roundTo;
        if (best is null)
        {
            MoveFocus(direction.X + direction.Y > 0 ? +1 : -1);
            return;
        }
        _leftField = null;
        if (best is TextInput field) Focus(field);
        else _keyboardFocus = best;
    }

    /// <summary>How far the near edge of <paramref name="to"/> lies beyond the far edge of <paramref name="from"/>, going that way.</summary>
    private static float Gap(RectF from, RectF to, Vector2 direction) => Math.Max(0f,
        direction.X > 0 ? to.X - from.Right : direction.X < 0 ? from.X - to.Right : direction.Y > 0 ? to.Y - from.Bottom : from.Y - to.Bottom);

    /// <summary>The last-drawn visible default button: what Return presses when nothing has focus.</summary>
    private Button? DefaultButton() => LastVisible(cancel: false);

    /// <summary>The front-most visible, clickable default (or cancel) button.</summary>
    private Button? LastVisible(bool cancel)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
            if (_elements[i] is Button { Visible: true, Clickable: true } b && (cancel ? b.IsCancel : b.IsDefault)) return b;
        return null;
    }

    /// <summary>A visible, usable button or slider that no pointer-blocking panel drawn after it covers.</summary>
    private bool Focusable(UiElement? e)
    {
        if (e is not (Button { Visible: true, Clickable: true } or Slider { Visible: true, Interactable: true })) return false;
        // Behind an open panel (a pause panel over the HUD) the keys must not reach it either.
        Vector2 centre = e.Rect.Center;
        for (int i = _elements.Count - 1; i >= 0 && _elements[i] != e; i--)
            if (_elements[i] is Panel { BlocksPointer: true, Visible: true } panel && panel.Rect.Contains(centre)) return false;
        return true;
    }

    private void UpdateButtonStates(UiElement? hit)
    {
        UiElement? focus = KeyboardFocus;
        for (int i = 0; i < _withState.Count; i++)
        {
            switch (_withState[i])
            {
                case Button b:
                    b.State = !b.Clickable ? ButtonState.Disabled
                        : b == _pressed && hit == b ? ButtonState.Pressed
                        : b == hit || b == focus ? ButtonState.Hovered
                        : ButtonState.Normal;
                    break;
                case Slider s:
                    s.State = !s.Interactable ? ButtonState.Disabled
                        : s == _dragged ? ButtonState.Pressed
                        : s == hit || s == focus ? ButtonState.Hovered
                        : ButtonState.Normal;
                    break;
            }
        }
    }

    /// <summary>The front-most visible element under a point in reference units that takes the pointer.</summary>
    private UiElement? ElementAt(Vector2 point)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            UiElement e = _elements[i];
            if (!e.Visible || !e.Rect.Contains(point)) continue;
            switch (e)
            {
                case Button:
                case TextInput:
                case Slider:
                    return e;
                case Panel { BlocksPointer: true }:
                    return e;
            }
        }
        return null;
    }

    private static bool AnyTouchHeld(InputState input)
    {
        for (int t = 0; t < input.AllTouchCount; t++)
            if (input.GetAnyTouch(t).Phase is TouchPhase.Moved or TouchPhase.Stationary) return true;
        return false;
    }
}
