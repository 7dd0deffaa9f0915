namespace Skyhop.Engine.Rendering;

/// <summary>The game area's drawable size in pixels (the window less its bars), set by the host.</summary>
public sealed class Screen
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    private int _width = ReferenceWidth;
    private int _height = ReferenceHeight;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Pixels per reference unit of the user interface (laid out at 540 x 960).</summary>
    public float UiScale => _height / (float)ReferenceHeight;

    /// <summary>A minimised or tiny window still gives a usable size of at least 1 x 1.</summary>
    public void SetSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }
}
