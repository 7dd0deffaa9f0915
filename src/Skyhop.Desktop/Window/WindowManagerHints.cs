using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Window;

/// <summary>
/// What the window manager publishes on the window's X connection: the work area (the screen less its
/// panels) and how far its frame reaches around our window. Read between frames on the window's thread.
/// </summary>
internal static unsafe class WindowManagerHints
{
    private const ulong AnyPropertyType = 0;

    /// <summary>The desktop's work area, or null without a window manager that says.</summary>
    public static ScreenRect? WorkArea()
    {
        IntPtr display = X11Hook.Display;
        if (display == IntPtr.Zero) return null;
        long[]? area = Read(display, XDefaultRootWindow(display), "_NET_WORKAREA", 4);
        return area is null ? null : new ScreenRect((int)area[0], (int)area[1], (int)area[2], (int)area[3]);
    }

    /// <summary>The frame around the window (left, right, top, bottom), or null while the window manager has not set it.</summary>
    public static FrameExtents? Frame()
    {
        IntPtr display = X11Hook.Display;
        if (display == IntPtr.Zero || OwnWindow() is not { } window) return null;
        long[]? frame = Read(display, window, "_NET_FRAME_EXTENTS", 4);
        return frame is null ? null : new FrameExtents((int)frame[0], (int)frame[1], (int)frame[2], (int)frame[3]);
    }

    private static ulong? _ownWindow;

    /// <summary>
    /// The game's window: the one that carries this process's id (the window library names its
    /// window's process), found once in the display's window tree.
    /// </summary>
    private static ulong? OwnWindow()
    {
        if (_ownWindow is { } known) return known;
        IntPtr display = X11Hook.Display;
        ulong? found = Find(display, XDefaultRootWindow(display), Environment.ProcessId, depth: 0);
        if (found is { } window)
        {
            _ownWindow = window;
            X11Hook.OwnWindow = window;
        }
        return found;
    }

    private static ulong? Find(IntPtr display, ulong window, int pid, int depth)
    {
        if (depth > 0 && Read(display, window, "_NET_WM_PID", 1) is { } owner && owner[0] == pid) return window;
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out ulong* children, out uint count) == 0) return null;
        try
        {
            for (uint i = 0; i < count; i++)
                if (Find(display, children[i], pid, depth + 1) is { } hit) return hit;
            return null;
        }
        finally
        {
            if (children is not null) XFree(children);
        }
    }

    /// <summary>Whether the window manager shows the window fullscreen; null when it does not say.</summary>
    public static bool? Fullscreen()
    {
        IntPtr display = X11Hook.Display;
        if (display == IntPtr.Zero || OwnWindow() is not { } window) return null;
        ulong fullscreen = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 1);
        if (fullscreen == 0 || ReadList(display, window, "_NET_WM_STATE", MaxStates) is not { } states) return false;
        return Array.IndexOf(states, (long)fullscreen) >= 0;
    }

    // A window carries a handful of states at once (maximised, above, fullscreen...).
    private const int MaxStates = 16;

    private const int ClientMessage = 33;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const nint SubstructureRedirectMask = 1 << 20;
    private const long StateRemove = 0;
    private const long StateAdd = 1;
    private const long FromApplication = 1;

    /// <summary>
    /// Asks the window manager to show the window fullscreen or give it back its place, as every
    /// desktop's own fullscreen does (a tiling one would keep a window that sizes itself in its tile);
    /// false when there is no window manager to ask.
    /// </summary>
    public static bool AskFullscreen(bool on)
    {
        IntPtr display = X11Hook.Display;
        if (display == IntPtr.Zero || !WindowManagerRuns() || OwnWindow() is not { } window) return false;
        ulong state = XInternAtom(display, "_NET_WM_STATE", 0);
        ulong fullscreen = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
        // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window,
        // message_type, format, then five longs of data, in an XEvent of 24 longs.
        long* message = stackalloc long[24];
        new Span<long>(message, 24).Clear();
        *(int*)message = ClientMessage;
        message[4] = (long)window;
        message[5] = (long)state;
        *(int*)(message + 6) = 32;
        message[7] = on ? StateAdd : StateRemove;
        message[8] = (long)fullscreen;
        message[10] = FromApplication;
        int sent = XSendEvent(display, XDefaultRootWindow(display), 0, SubstructureNotifyMask | SubstructureRedirectMask, message);
        XFlush(display);
        return sent != 0;
    }

    /// <summary>Whether a window manager runs on this display at all.</summary>
    public static bool WindowManagerRuns()
    {
        IntPtr display = X11Hook.Display;
        return display != IntPtr.Zero && Read(display, XDefaultRootWindow(display), "_NET_SUPPORTING_WM_CHECK", 1) is not null;
    }

    /// <summary>The first <paramref name="count"/> 32-bit items of a window property, or null when it is not there.</summary>
    private static long[]? Read(IntPtr display, ulong window, string name, int count) =>
        ReadList(display, window, name, count) is { } values && values.Length == count ? values : null;

    /// <summary>The 32-bit items of a window property, at most <paramref name="max"/> of them, or null when it is not there.</summary>
    private static long[]? ReadList(IntPtr display, ulong window, string name, int max)
    {
        ulong atom = XInternAtom(display, name, 1);
        if (atom == 0) return null;
        byte* data = null;
        int status = XGetWindowProperty(display, window, atom, 0, max, 0, AnyPropertyType,
            out ulong _, out int format, out ulong items, out ulong _, &data);
        try
        {
            if (status != 0 || data is null || format != 32) return null;
            var values = new long[(int)Math.Min(items, (ulong)max)];
            // Xlib hands 32-bit properties over as C longs.
            for (int i = 0; i < values.Length; i++) values[i] = ((nint*)data)[i];
            return values;
        }
        finally
        {
            if (data is not null) XFree(data);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, nint offset, nint length, int delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, byte** data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(void* data);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, nint eventMask, long* xevent);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);
}
