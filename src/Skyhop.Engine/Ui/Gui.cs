using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>How an immediate-mode label looks. A font size of 0 means the font's own size.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Space in pixels kept clear inside the label's rectangle.</summary>
    public float Padding { get; set; }
}

/// <summary>The immediate-mode skin: a font and the label style.</summary>
public sealed class GuiSkin
{
    public Font? Font { get; set; }
    public GuiStyle Label { get; } = new();
}

/// <summary>One immediate-mode label recorded during the GUI pass, for the host to draw.</summary>
public readonly struct GuiCommand
{
    internal GuiCommand(RectF rect, string? text, int number, Font? font, int fontSize, Color color, TextAlign align, FontStyle style)
    {
        Rect = rect;
        StaticText = text;
        Number = number;
        Font = font;
        FontSize = fontSize;
        Color = color;
        Align = align;
        Style = style;
    }

    /// <summary>Screen pixels from the top-left of the game area, inside the style's padding.</summary>
    public RectF Rect { get; }

    /// <summary>The text, or null when the label shows <see cref="Number"/>.</summary>
    public string? StaticText { get; }

    public int Number { get; }

    public Font? Font { get; }

    /// <summary>The resolved size in pixels (the font's own size where the style said 0).</summary>
    public int FontSize { get; }

    public Color Color { get; }

    public TextAlign Align { get; }

    public FontStyle Style { get; }

    /// <summary>The label's text; builds a string for numbers, so hosts that care cache by number.</summary>
    public string Text => StaticText ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The immediate-mode GUI: behaviours draw labels during the GUI pass; the commands live until
/// the next pass, in a buffer that is reused frame after frame.
/// </summary>
public sealed class Gui
{
    private GuiCommand[] _commands = new GuiCommand[64];

    public GuiSkin Skin { get; } = new();

    public int CommandCount { get; private set; }

    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, CommandCount);

    public void Label(RectF rect, string text, GuiStyle style) => Add(rect, text, 0, style);

    /// <summary>A label that shows a number, without building a string.</summary>
    public void Label(RectF rect, int number, GuiStyle style) => Add(rect, null, number, style);

    /// <summary>True when a label with this text was drawn in the last pass.</summary>
    public bool HasLabel(string text)
    {
        for (int i = 0; i < CommandCount; i++)
            if (_commands[i].Text == text) return true;
        return false;
    }

    internal void BeginPass() => CommandCount = 0;

    private void Add(RectF rect, string? text, int number, GuiStyle style)
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, CommandCount * 2);
        Font? font = Skin.Font;
        int size = style.FontSize > 0 ? style.FontSize : font?.BaseSize ?? 24;
        float p = style.Padding;
        var inner = p > 0f ? new RectF(rect.X + p, rect.Y + p, MathF.Max(0f, rect.Width - 2f * p), MathF.Max(0f, rect.Height - 2f * p)) : rect;
        _commands[CommandCount++] = new GuiCommand(inner, text, number, font, size, style.TextColor, style.Alignment, style.FontStyle);
    }
}
