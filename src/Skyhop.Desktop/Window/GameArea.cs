namespace Skyhop.Desktop.Window;

/// <summary>
/// The part of the window the game is drawn in: the largest 9:16 rectangle that fits, centred, with
/// bars on the two other sides. Whole pixels, never smaller than 1 x 1.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        int width, height;
        if ((long)w * AspectHeight > (long)h * AspectWidth)
        {
            height = h;
            width = Math.Max(1, (int)Math.Round(h * (double)AspectWidth / AspectHeight));
        }
        else
        {
            width = w;
            height = Math.Max(1, (int)Math.Round(w * (double)AspectHeight / AspectWidth));
        }
        return new GameArea((w - width) / 2, (h - height) / 2, width, height);
    }
}
