using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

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
