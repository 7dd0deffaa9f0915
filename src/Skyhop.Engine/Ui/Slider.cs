using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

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
