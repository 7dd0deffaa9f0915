using Skyhop.Engine.Core;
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
        }
    }

    /// <summary>Shows a number in decimal (after an optional prefix); the string is made only when read.</summary>
    public void SetNumber(int number, string? prefix = null)
    {
        _number = number;
        _prefix = prefix;
        _numberPending = true;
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
            catch (Exception e) { World.Log.Exception(e, $"click on button '{Entity.Name}'"); }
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
        foreach (char c in characters)
        {
            if (Text.Length >= MaxLength) break;
            if (DigitsOnly && !char.IsDigit(c) && !(c == '-' && Caret == 0 && !Text.Contains('-'))) continue;
            int at = Math.Clamp(Caret, 0, Text.Length);
            Text = Text.Insert(at, c.ToString());
            Caret = at + 1;
        }
    }

    public void Backspace()
    {
        int at = Math.Clamp(Caret, 0, Text.Length);
        if (at == 0) return;
        Text = Text.Remove(at - 1, 1);
        Caret = at - 1;
    }
}
