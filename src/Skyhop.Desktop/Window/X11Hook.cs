using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The window's own X connection, seen from inside: the window library reads the mouse once a frame
/// as "down or up", so a click that is pressed and let go between two frames (a touchpad tap, a quick
/// click) would be lost, and it turns F12 and Ctrl+F12 into screenshots and recordings of its own in
/// the current folder. Every
/// button and key event the X server sends passes through here first: left-button presses are
/// counted, F11, Alt+Enter and F12 are taken for the window (they never reach the game as keys), and
/// a connection that breaks (the X server or the compositor went away) ends the game through the
/// host's own exit instead of inside the X library.
/// Xlib's hooks carry no state of their own, and a process has one window, so what they see is kept here.
/// </summary>
internal static unsafe class X11Hook
{
    private const int KeyPressEvent = 2;
    private const int KeyReleaseEvent = 3;
    private const int ButtonPressEvent = 4;
    private const int LeftButton = 1;
    private const uint ControlMask = 1 << 2;
    private const uint AltMask = 1 << 3;

    // Where XKeyEvent and XButtonEvent keep their fields on a 64-bit system.
    private const int EventX = 64;
    private const int EventY = 68;
    private const int EventState = 80;
    private const int EventDetail = 84;

    private const ulong KeysymReturn = 0xff0d;
    private const ulong KeysymKeypadEnter = 0xff8d;
    private const ulong KeysymF11 = 0xffc8;
    private const ulong KeysymF12 = 0xffc9;

    private static IntPtr _display;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, void*, int> _keyPress;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, void*, int> _keyRelease;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, void*, int> _buttonPress;
    private static uint _returnKey, _keypadEnterKey, _f11Key, _f12Key;
    private static bool _windowKeyHeld;
    private static int _presses, _pressX, _pressY;
    private static int _fullscreenToggles, _screenshots;
    private static Action? _lostDisplay;

    /// <summary>Hooks the window's X connection; false when the window does not run on X (nothing is hooked then).</summary>
    public static bool Install(Action lostDisplay)
    {
        IntPtr display;
        try
        {
            display = glXGetCurrentDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (display == IntPtr.Zero) return false;
        _display = display;
        _lostDisplay = lostDisplay;
        _returnKey = XKeysymToKeycode(display, KeysymReturn);
        _keypadEnterKey = XKeysymToKeycode(display, KeysymKeypadEnter);
        _f11Key = XKeysymToKeycode(display, KeysymF11);
        _f12Key = XKeysymToKeycode(display, KeysymF12);
        _keyPress = XESetWireToEvent(display, KeyPressEvent, &OnKeyPress);
        _keyRelease = XESetWireToEvent(display, KeyReleaseEvent, &OnKeyRelease);
        _buttonPress = XESetWireToEvent(display, ButtonPressEvent, &OnButtonPress);
        XSetIOErrorHandler(&OnLostConnection);
        XSetErrorHandler(&OnRefusedRequest);
        return true;
    }

    /// <summary>The game's own window, once it is known: an error about it means the window is gone.</summary>
    public static ulong OwnWindow { get; set; }

    /// <summary>The window's X connection (for reading the window manager's properties), or zero once it is lost.</summary>
    public static IntPtr Display => _display;

    /// <summary>Left-button presses so far; each one reaches the game, however short.</summary>
    public static int LeftPresses => _presses;

    /// <summary>Where the last left-button press was, in window pixels.</summary>
    public static (int X, int Y) LastPress => (_pressX, _pressY);

    /// <summary>F11 or Alt+Enter presses since the last call.</summary>
    public static int TakeFullscreenToggles()
    {
        int toggles = _fullscreenToggles;
        _fullscreenToggles = 0;
        return toggles;
    }

    /// <summary>F12 presses since the last call.</summary>
    public static int TakeScreenshotRequests()
    {
        int shots = _screenshots;
        _screenshots = 0;
        return shots;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnButtonPress(IntPtr display, byte* xevent, void* wire)
    {
        int keep = _buttonPress(display, xevent, wire);
        if (keep != 0 && *(uint*)(xevent + EventDetail) == LeftButton)
        {
            _pressX = *(int*)(xevent + EventX);
            _pressY = *(int*)(xevent + EventY);
            _presses++;
        }
        return keep;
    }

    /// <summary>Takes F11, F12 and Alt+Enter; the window library never sees their presses.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnKeyPress(IntPtr display, byte* xevent, void* wire)
    {
        int keep = _keyPress(display, xevent, wire);
        if (keep == 0) return 0;
        uint key = *(uint*)(xevent + EventDetail);
        uint state = *(uint*)(xevent + EventState);
        bool alt = (state & AltMask) != 0;
        bool toggle = key == _f11Key || (alt && (key == _returnKey || key == _keypadEnterKey));
        if (!toggle && key != _f12Key) return keep;
        // A held key repeats its press; one press of the player's is one toggle or one picture.
        if (!_windowKeyHeld)
        {
            if (toggle) _fullscreenToggles++;
            else if ((state & ControlMask) == 0) _screenshots++; // Ctrl+F12 is only kept from the window library
        }
        _windowKeyHeld = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnKeyRelease(IntPtr display, byte* xevent, void* wire)
    {
        int keep = _keyRelease(display, xevent, wire);
        uint key = *(uint*)(xevent + EventDetail);
        if (key == _f11Key || key == _f12Key || key == _returnKey || key == _keypadEnterKey) _windowKeyHeld = false;
        return keep;
    }

    /// <summary>
    /// The X library calls this when the connection breaks and ends the process when it returns; the
    /// host's exit (save, message) runs first, then the process ends with code 1 without touching the
    /// lost display again.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLostConnection(IntPtr display)
    {
        _display = IntPtr.Zero; // nothing on the way out may ask the lost display again
        try
        {
            _lostDisplay?.Invoke();
        }
        finally
        {
            ExitNow(WindowStart.NoWindowExitCode);
        }
        return 0;
    }

    // X's error codes for a window or a drawable that does not exist (any more).
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // Where XErrorEvent keeps the resource and the error code on a 64-bit system.
    private const int ErrorResource = 16;
    private const int ErrorCode = 32;

    /// <summary>
    /// The X library's default answer to a refused request is to end the process. A request about a
    /// window that has just gone away (another window's, found while looking around) is nothing to end
    /// the game for; the game's own window gone (a compositor closing down takes it before the
    /// connection) ends the game like a lost display: saved, said, exit 1.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnRefusedRequest(IntPtr display, byte* error)
    {
        byte code = error[ErrorCode];
        ulong resource = *(ulong*)(error + ErrorResource);
        if ((code == BadWindow || code == BadDrawable) && resource != 0 && resource == OwnWindow)
        {
            _display = IntPtr.Zero;
            try
            {
                _lostDisplay?.Invoke();
            }
            finally
            {
                ExitNow(WindowStart.NoWindowExitCode);
            }
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> handler);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged[Cdecl]<IntPtr, byte*, void*, int> XESetWireToEvent(IntPtr display, int eventType,
        delegate* unmanaged[Cdecl]<IntPtr, byte*, void*, int> convert);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);
}
