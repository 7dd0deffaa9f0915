namespace Skyhop.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>A typeface the host draws with; the game names it and gives its natural size.</summary>
public sealed class Font
{
    public Font(string name, int baseSize, FontStyle style = FontStyle.Normal)
    {
        Name = name;
        BaseSize = baseSize;
        Style = style;
    }

    public string Name { get; }
    public int BaseSize { get; }
    public FontStyle Style { get; }
}
