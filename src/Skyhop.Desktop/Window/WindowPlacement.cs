using Skyhop.Engine.Rendering;

namespace Skyhop.Desktop.Window;

/// <summary>A rectangle of screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>The part of this rectangle inside the other; null when they do not meet.</summary>
    public ScreenRect? Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > x && bottom > y ? new ScreenRect(x, y, right - x, bottom - y) : null;
    }
}

/// <summary>How far the window manager's frame (title bar, borders) reaches beyond the window's own pixels.</summary>
public readonly record struct FrameExtents(int Left, int Right, int Top, int Bottom)
{
    public static readonly FrameExtents None = new(0, 0, 0, 0);

    /// <summary>Room left for a frame that the window manager has not described yet: a title bar and thin borders.</summary>
    public static readonly FrameExtents Expected = new(8, 8, 40, 8);
}

/// <summary>
/// Where the window goes: the first window at 9:16, at most 90% of its monitor's height, frame and
/// all inside the work area (the screen less the desktop's panels); a window put back from the store
/// keeps its size and place as far as the monitor it opens on allows. Sizes grow with the monitor's
/// scale, so the window is as large to the eye on a high-DPI monitor.
/// </summary>
public static class WindowPlacement
{
    public const double MonitorShare = 0.9;

    /// <summary>The smallest window, before the monitor's scale, at which every screen's text still reads.</summary>
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 640;

    /// <summary>The first window on this monitor.</summary>
    public static ScreenRect First(ScreenRect monitor, ScreenRect workArea, FrameExtents frame, float scale)
    {
        scale = Scale(scale);
        int height = (int)Math.Min(Screen.ReferenceHeight * scale, Math.Floor(monitor.Height * MonitorShare));
        height = Math.Min(height, workArea.Height - frame.Top - frame.Bottom);
        int width = Math.Min(height * Screen.ReferenceWidth / Screen.ReferenceHeight, workArea.Width - frame.Left - frame.Right);
        height = Math.Min(height, width * Screen.ReferenceHeight / Screen.ReferenceWidth);
        return Centred(Math.Max(1, width), Math.Max(1, height), workArea, frame);
    }

    /// <summary>A window kept from an earlier game: no larger than the work area allows, and moved until its frame lies inside it.</summary>
    public static ScreenRect Restore(ScreenRect saved, ScreenRect workArea, FrameExtents frame, float scale)
    {
        (int minWidth, int minHeight) = Minimum(workArea, frame, scale);
        int width = Math.Clamp(saved.Width, minWidth, Math.Max(minWidth, workArea.Width - frame.Left - frame.Right));
        int height = Math.Clamp(saved.Height, minHeight, Math.Max(minHeight, workArea.Height - frame.Top - frame.Bottom));
        return Inside(new ScreenRect(saved.X, saved.Y, width, height), workArea, frame);
    }

    /// <summary>A window of exactly this size, centred in the work area (and at its top left when it is larger).</summary>
    public static ScreenRect AtSize(int width, int height, ScreenRect workArea, FrameExtents frame) =>
        Centred(width, height, workArea, frame);

    /// <summary>The window moved (not resized) as little as needed for its frame to lie inside the work area.</summary>
    public static ScreenRect Inside(ScreenRect client, ScreenRect workArea, FrameExtents frame)
    {
        int x = Math.Max(workArea.X + frame.Left, Math.Min(client.X, workArea.Right - frame.Right - client.Width));
        int y = Math.Max(workArea.Y + frame.Top, Math.Min(client.Y, workArea.Bottom - frame.Bottom - client.Height));
        return client with { X = x, Y = y };
    }

    /// <summary>The smallest window the window manager is asked to allow: the legible size, scaled, but never more than fits.</summary>
    public static (int Width, int Height) Minimum(ScreenRect workArea, FrameExtents frame, float scale)
    {
        scale = Scale(scale);
        int height = Math.Min((int)(MinimumHeight * scale), workArea.Height - frame.Top - frame.Bottom);
        int width = Math.Min((int)(MinimumWidth * scale), workArea.Width - frame.Left - frame.Right);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>The monitor that holds the middle of the window, else the first one.</summary>
    public static int MonitorOf(ScreenRect client, IReadOnlyList<ScreenRect> monitors)
    {
        int x = client.X + client.Width / 2, y = client.Y + client.Height / 2;
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Contains(x, y)) return i;
        return 0;
    }

    private static ScreenRect Centred(int width, int height, ScreenRect workArea, FrameExtents frame)
    {
        int outerWidth = width + frame.Left + frame.Right, outerHeight = height + frame.Top + frame.Bottom;
        int x = workArea.X + (workArea.Width - outerWidth) / 2 + frame.Left;
        int y = workArea.Y + (workArea.Height - outerHeight) / 2 + frame.Top;
        return Inside(new ScreenRect(x, y, width, height), workArea, frame);
    }

    // A monitor without a scale of its own, or one that reports nonsense, counts as 1.
    private static float Scale(float scale) => float.IsFinite(scale) && scale >= 1f ? Math.Min(scale, 4f) : 1f;
}
