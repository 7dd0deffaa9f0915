using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>
/// A screen-space element laid out in the 540 x 960 reference area and scaled to the window.
/// Elements are drawn in creation order; a hidden panel hides everything under it.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Place in reference units (540 x 960), from the top-left.</summary>
    public RectF Rect { get; set; }

    public bool Visible => IsAttached && Entity.ActiveInHierarchy;

    /// <summary>The rectangle in screen pixels.</summary>
    public RectF ScreenRect => Rect.Scaled(World.Screen.UiScale);

    internal override void OnAttached() => World.Ui.Register(this);
}

/// <summary>A screen-space container with an optional backdrop; shown or hidden as a whole.</summary>
public sealed class Panel : UiElement
{
    public Color Background { get; set; } = Color.Clear;

    public Sprite? BackgroundSprite { get; set; }

    /// <summary>Rounded corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Presses on the panel stop here instead of reaching the world behind it.</summary>
    public bool BlocksPointer { get; set; }

    public void Show() => Entity.SetActive(true);

    public void Hide() => Entity.SetActive(false);
}

/// <summary>A text label. Numbers can be set without building a string each frame.</summary>
public sealed class Label : UiElement
{
    private string _text = "";
    private string? _prefix;
    private int _number;
    private bool _numberPending;
    private bool _showsNumber;

    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _text = _prefix is null ? _number.ToString(System.Globalization.CultureInfo.InvariantCulture) : _prefix + _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberPending = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _numberPending = false;
            _showsNumber = false;
        }
    }

    /// <summary>True while the label shows a number given to <see cref="SetNumber"/>: a host can draw it without making the string.</summary>
    public bool ShowsNumber(out string? prefix, out int number)
    {
        (prefix, number) = (_prefix, _number);
        return _showsNumber;
    }

    /// <summary>Shows a number in decimal (after an optional prefix); the string is made only when read.</summary>
    public void SetNumber(int number, string? prefix = null)
    {
        _number = number;
        _prefix = prefix;
        _numberPending = true;
        _showsNumber = true;
    }

    public int FontSize { get; set; } = 32;

    public Font? Font { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A darker copy drawn behind the text, for legibility on busy backgrounds.</summary>
    public bool Shadow { get; set; }
}

/// <summary>A picture on the screen.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}

public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>A clickable button; clicks arrive through the world's event dispatcher.</summary>
public sealed class Button : UiElement
{
    private readonly List<Action> _onClick = new(2);

    public string Text { get; set; } = "";

    public int FontSize { get; set; } = 30;

    /// <summary>An unclickable button shows its disabled look and ignores presses.</summary>
    public bool Clickable { get; set; } = true;

    /// <summary>A picture drawn on the button (an icon), or null.</summary>
    public Sprite? Icon { get; set; }

    public Color NormalColor { get; set; } = Color.FromRgb(0xF2A541);
    public Color HoverColor { get; set; } = Color.FromRgb(0xF7BE6A);
    public Color PressedColor { get; set; } = Color.FromRgb(0xC97F22);
    public Color DisabledColor { get; set; } = Color.FromRgb(0x8A8F99, 200);
    public Color TextColor { get; set; } = Color.FromRgb(0x2B1B0E);

    public float CornerRadius { get; set; } = 18f;

    /// <summary>Return presses this button when no button has keyboard focus.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Escape (the Cancel button) presses this button: a Back or Close.</summary>
    public bool IsCancel { get; set; }

    public ButtonState State { get; internal set; }

    /// <summary>Times the button has been clicked.</summary>
    public int ClickCount { get; private set; }

    public void AddClickHandler(Action handler) => _onClick.Add(handler);

    /// <summary>Runs the click handlers, as a press and release on the button does.</summary>
    public void Click()
    {
        if (!Clickable || !Visible) return;
        ClickCount++;
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception e) { World.Hooks.Report(e, this, "click"); }
        }
    }

    /// <summary>The colour of the current state.</summary>
    public Color CurrentColor => State switch
    {
        ButtonState.Hovered => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>A one-line text field: takes typed characters and backspace, shows a caret when focused.</summary>
public sealed class TextInput : UiElement
{
    public string Text { get; set; } = "";

    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the field takes, as a reader counts them (an emoji is one).</summary>
    public int MaxLength { get; set; } = 32;

    /// <summary>Accepts only digits (and a leading minus) when set.</summary>
    public bool DigitsOnly { get; set; }

    public int FontSize { get; set; } = 28;

    public bool Focused { get; set; }

    /// <summary>Where the next character goes, from 0 to the text's length.</summary>
    public int Caret { get; set; }

    public Color TextColor { get; set; } = Color.FromRgb(0x1B1B1B);

    public Color Background { get; set; } = Color.FromRgb(0xFFF8EC);

    public void Type(ReadOnlySpan<char> characters)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            // A character beyond the basic plane comes as a pair of halves, which go in together.
            int size = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length && char.IsLowSurrogate(characters[i + 1]) ? 2 : 1;
            ReadOnlySpan<char> one = characters.Slice(i, size);
            i += size - 1;
            if (char.IsSurrogate(one[0]) && size == 1) continue; // half a character shows as nothing but "�"
            if (DigitsOnly && !char.IsDigit(one[0]) && !(one[0] == '-' && Caret == 0 && !Text.Contains('-'))) continue;
            int at = Math.Clamp(Caret, 0, Text.Length);
            string typed = Text.Insert(at, one.ToString());
            // Accents joining a letter add no character, but a field still holds only so much text.
            if (TextLimit.CharacterCount(typed) > MaxLength || typed.Length > MaxLength * 8) break;
            Text = typed;
            Caret = at + size;
        }
    }

    /// <summary>Removes the whole character before the caret: an emoji or an accented letter goes at once.</summary>
    public void Backspace()
    {
        int at = Math.Clamp(Caret, 0, Text.Length);
        if (at == 0) return;
        int start = 0;
        while (start < at)
        {
            int next = start + System.Globalization.StringInfo.GetNextTextElementLength(Text, start);
            if (next >= at) break;
            start = next;
        }
        Text = Text.Remove(start, at - start);
        Caret = start;
    }
}

/// <summary>
/// A value between two bounds that the player drags with the mouse or moves with Left / Right while
/// it has keyboard focus. The value is shown beside the track; changes reach the handlers at once.
/// </summary>
public sealed class Slider : UiElement
{
    private readonly List<Action<float>> _onChange = new(2);
    private float _value;
    private string _valueText = "";
    private bool _textStale = true;
    private Func<Slider, string>? _format;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Values snap to whole numbers (a dragged value too).</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>How far one press of Left or Right moves the value; 0 means a twentieth of the range.</summary>
    public float KeyStep { get; set; }

    /// <summary>A switched-off slider shows its disabled look and ignores the pointer and the keys.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The text in front of the track, e.g. "Music".</summary>
    public string Caption { get; set; } = "";

    public int FontSize { get; set; } = 26;

    public Color TrackColor { get; set; } = Color.FromRgb(0x3A3F4B, 200);
    public Color FillColor { get; set; } = Color.FromRgb(0x3D8BFF);
    public Color HandleColor { get; set; } = Color.FromRgb(0xF2A541);
    public Color HandleHoverColor { get; set; } = Color.FromRgb(0xF7BE6A);
    public Color HandlePressedColor { get; set; } = Color.FromRgb(0xC97F22);
    public Color DisabledColor { get; set; } = Color.FromRgb(0x8A8F99, 200);
    public Color TextColor { get; set; } = Color.FromRgb(0x2B1B0E);

    /// <summary>Turns the value into the text shown beside the track; by default the share of the range in percent.</summary>
    public Func<Slider, string>? Format
    {
        get => _format;
        set
        {
            _format = value;
            _textStale = true;
        }
    }

    public ButtonState State { get; internal set; }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value stands between the bounds, from 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>The value as shown; made when the value changes, not every frame.</summary>
    public string ValueText
    {
        get
        {
            if (_textStale)
            {
                _valueText = _format is { } format ? format(this) : $"{MathF.Round(NormalizedValue * 100f):0}%";
                _textStale = false;
            }
            return _valueText;
        }
    }

    public void AddValueChangedHandler(Action<float> handler) => _onChange.Add(handler);

    /// <summary>Sets the value without calling the handlers: for showing a value read from elsewhere.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>Moves the value by <paramref name="steps"/> key steps.</summary>
    public void Step(int steps)
    {
        float step = KeyStep > 0f ? KeyStep : (MaxValue - MinValue) / 20f;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = _value + steps * step;
    }

    /// <summary>The part of the rectangle the track takes: the right side, after the caption and before the value.</summary>
    public RectF TrackRect
    {
        get
        {
            RectF r = Rect;
            float left = r.X + (Caption.Length > 0 ? r.Width * 0.3f : r.Height * 0.4f);
            float right = r.Right - r.Width * 0.24f;
            return new RectF(left, r.Y, MathF.Max(1f, right - left), r.Height);
        }
    }

    /// <summary>Sets the value from a point in reference units over the track.</summary>
    internal void DragTo(float referenceX)
    {
        RectF track = TrackRect;
        float t = Math.Clamp((referenceX - track.X) / track.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float low = MathF.Min(MinValue, MaxValue), high = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, low, high);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        _textStale |= changed;
        if (!changed || !notify) return;
        for (int i = 0; i < _onChange.Count; i++)
        {
            try { _onChange[i](value); }
            catch (Exception e) { World.Hooks.Report(e, this, "value change"); }
        }
    }
}
