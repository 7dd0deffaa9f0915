using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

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
