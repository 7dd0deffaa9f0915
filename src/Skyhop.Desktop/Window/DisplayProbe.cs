using System.Runtime.InteropServices;
using Skyhop.Engine.Diagnostics;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Looks at the display before the window opens: a DISPLAY that names no X server, or a server
/// without OpenGL, would otherwise end the program inside the window library with a crash.
/// </summary>
internal static class DisplayProbe
{
    public const string WaylandOnly =
        "Only WAYLAND_DISPLAY is set: the game's window needs X11, so run it on an X server or under Xwayland (which sets DISPLAY), or play with --headless.";

    /// <summary>Why no window can open here, or null when the display looks usable.</summary>
    public static string? Problem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // The window library the game is built with speaks X11 only; a Wayland desktop runs it through Xwayland.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Neither DISPLAY nor WAYLAND_DISPLAY is set."
                : WaylandOnly;
        }
        string name = TextLimit.Cut(x);
        try
        {
            IntPtr display = Connect();
            if (display == IntPtr.Zero) return $"The X display \"{name}\" could not be reached.";
            try
            {
                return XQueryExtension(display, "GLX", out _, out _, out _) == 0
                    ? $"The X display \"{name}\" has no OpenGL (its server lacks the GLX extension)."
                    : null;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: the window library will say what it finds
        }
    }

    // A busy display server can turn a connection away for a moment; a few tries over a third of a
    // second tell that apart from a display that is not there.
    private static readonly int[] PausesBetweenTries = [50, 100, 200];

    private static IntPtr Connect()
    {
        IntPtr display = XOpenDisplay(null);
        foreach (int pause in PausesBetweenTries)
        {
            if (display != IntPtr.Zero) break;
            Thread.Sleep(pause);
            display = XOpenDisplay(null);
        }
        return display;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
