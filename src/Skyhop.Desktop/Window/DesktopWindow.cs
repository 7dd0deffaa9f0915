using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Core;
using Skyhop.Engine.Storage;
using Skyhop.Game.Menus;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The window as the desktop sees it: where it opens and how small it may get, F11 and Alt+Enter
/// for fullscreen, the frame-rate cap of the options, F12 screenshots into the Pictures folder, and
/// its size, place and fullscreen state kept in the store for the next start.
/// </summary>
internal sealed class DesktopWindow
{
    public const string KeyX = "windowX";
    public const string KeyY = "windowY";
    public const string KeyWidth = "windowWidth";
    public const string KeyHeight = "windowHeight";
    public const string KeyFullscreen = "windowFullscreen";

    public const float ScreenshotNoteSeconds = 4f;

    public const string MinimisedLine = "The window was minimised; the game runs on behind it.";
    public const string RestoredLine = "The window was restored.";
    public const string ScreenshotLineStart = "Screenshot saved to ";

    // The window manager describes its frame a moment after the window shows; until then the
    // window sits where an expected frame fits, and is moved once if the real frame does not.
    private const int FramesToSettle = 180;

    // A minimised window's frame cap, one frame a step, whatever the player chose.
    private const string MinimisedCap = "60";

    private readonly World _world;
    private readonly Func<string, string?> _environment;
    private ScreenRect _windowed;
    private ScreenRect _workArea;
    private FrameExtents _assumedFrame;
    private bool _fullscreen;
    private bool _borderless;
    private bool _managed;
    private int _askedFrames;
    private (int Width, int Height) _size;
    private int _settleFrames = FramesToSettle;
    private string? _frameCap;
    private bool _minimised;
    private int _restoreFrames;

    // Leaving fullscreen, the window manager may first put the window somewhere of its own; for this
    // many frames the window is sent back to where it was before, until it is there.
    private const int FramesToRestore = 60;

    public DesktopWindow(World world, Func<string, string?> environment)
    {
        _world = world;
        _environment = environment;
    }

    /// <summary>
    /// The window's flags before it opens: resizable, vsync, and running on while minimised, so a
    /// minimised run still sees that it lost the player and a kill or a close is still heard.
    /// </summary>
    public static void Configure() =>
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);

    /// <summary>
    /// Sizes and places the open window: at the size asked for on the command line, else the kept
    /// geometry when there is one, else the first window for this monitor.
    /// </summary>
    public void Place((int Width, int Height)? asked = null)
    {
        PreferenceStore prefs = _world.Prefs;
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (monitors.Count == 0) monitors.Add(new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        ScreenRect? saved = prefs.HasKey(KeyWidth) && prefs.HasKey(KeyHeight)
            ? new ScreenRect(prefs.GetInt(KeyX), prefs.GetInt(KeyY), prefs.GetInt(KeyWidth), prefs.GetInt(KeyHeight))
            : null;
        ScreenRect monitor = saved is { } kept ? monitors[WindowPlacement.MonitorOf(kept, monitors)] : monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)];
        _workArea = WindowManagerHints.WorkArea()?.Intersect(monitor) ?? monitor;
        bool managed = WindowManagerHints.WindowManagerRuns();
        _managed = managed;
        _assumedFrame = WindowManagerHints.Frame() ?? (managed ? FrameExtents.Expected : FrameExtents.None);
        if (!managed) _settleFrames = 0; // no window manager, no frame to wait for
        float scale = Raylib.GetWindowScaleDPI().Y;

        ScreenRect place = asked is { } size ? WindowPlacement.AtSize(size.Width, size.Height, _workArea, _assumedFrame)
            : saved is { } s ? WindowPlacement.Restore(s, _workArea, _assumedFrame, scale)
            : WindowPlacement.First(monitor, _workArea, _assumedFrame, scale);
        (int minWidth, int minHeight) = WindowPlacement.Minimum(_workArea, _assumedFrame, scale);
        // A size asked for on the command line is the player's own, smaller than legible or not.
        if (asked is { } wanted) (minWidth, minHeight) = (Math.Min(minWidth, wanted.Width), Math.Min(minHeight, wanted.Height));
        Raylib.SetWindowMinSize(minWidth, minHeight);
        int openWidth = Raylib.GetRenderWidth(), openHeight = Raylib.GetRenderHeight();
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _windowed = place;
        if (prefs.GetInt(KeyFullscreen) == 1) ToggleFullscreen(byPlayer: false);
        else if ((place.Width, place.Height) != (openWidth, openHeight)) AwaitResize(openWidth, openHeight);
    }

    /// <summary>
    /// The window system applies a new size a moment after it is asked, and until then the picture is
    /// drawn for the size the window opened at: the first frame would show a band of black under a
    /// squeezed game. So the first frame waits for the window's new size: it is there at the first
    /// look on the desktops tried, and a window manager that keeps the first size costs 50 ms once.
    /// </summary>
    private static void AwaitResize(int openWidth, int openHeight)
    {
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 20;
        do
        {
            Raylib.PollInputEvents();
            if ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (openWidth, openHeight)) return;
            Thread.Sleep(1);
        }
        while (System.Diagnostics.Stopwatch.GetTimestamp() < deadline);
    }

    /// <summary>Once a frame, before the game's input is read.</summary>
    public void BeforeFrame()
    {
        for (int toggles = X11Hook.TakeFullscreenToggles(); toggles > 0; toggles--) ToggleFullscreen();
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Say(minimised ? MinimisedLine : RestoredLine);
        }
        // Minimised, nothing is drawn and no display waits for a frame: without a cap the game would
        // spin a processor core to step a paused run, so it keeps to the step's own rate until restored.
        string cap = FrameCapChoice.Current(_world.Prefs);
        ApplyFrameCap(minimised && cap != FrameCapChoice.Vsync ? MinimisedCap : cap);
        FollowManagerFullscreen();
        if (_fullscreen || minimised || Raylib.IsWindowMaximized()) return;
        Settle();
        ScreenRect now = Current();
        if (_restoreFrames > 0)
        {
            _restoreFrames--;
            if (now == _windowed) _restoreFrames = 0;
            else if (_restoreFrames % 10 == 0) MoveTo(_windowed);
            return;
        }
        if (_askedFrames > 0) return; // the window manager may still be on its way in or out of fullscreen
        _windowed = now;
    }

    /// <summary>After the frame is drawn, before it is shown: F12's screenshots, said on screen.</summary>
    public void AfterDrawing(bool minimised)
    {
        if (X11Hook.TakeScreenshotRequests() == 0) return;
        if (PicturesFolder.Find(_environment) is not { } folder)
        {
            _world.Notes.Show("No screenshot saved: there is no home folder to keep it in.", ScreenshotNoteSeconds);
            return;
        }
        string path = PicturesFolder.NewScreenshotPath(folder, DateTime.Now);
        var problem = new StringWriter();
        string said = Screenshot.Save(path, minimised, problem) ? ScreenshotLineStart + path : problem.ToString().Trim();
        _world.Notes.Show(said, ScreenshotNoteSeconds);
        Say(said);
    }

    /// <summary>Puts the window's size, place and fullscreen state in the store, for the next start.</summary>
    public void Keep()
    {
        if (_windowed.Width <= 0 || _windowed.Height <= 0) return; // never placed: nothing to keep
        PreferenceStore prefs = _world.Prefs;
        prefs.SetInt(KeyX, _windowed.X);
        prefs.SetInt(KeyY, _windowed.Y);
        prefs.SetInt(KeyWidth, _windowed.Width);
        prefs.SetInt(KeyHeight, _windowed.Height);
        // The window manager's own keys may have left (or entered) fullscreen since F11 did: what it shows wins.
        bool fullscreen = _borderless ? _fullscreen : WindowManagerHints.Fullscreen() ?? _fullscreen;
        prefs.SetInt(KeyFullscreen, fullscreen ? 1 : 0);
    }

    /// <summary>A line for the log that is printed at once with --log, not held back to see whether it repeats.</summary>
    private void Say(string line)
    {
        _world.Log.Write(line);
        _world.Log.FlushEcho();
    }

    /// <summary>
    /// The window manager's own keys (or its menu) may put the window in or out of fullscreen: when the
    /// size changes, what it shows is followed, so that the fullscreen size is never kept as the
    /// window's own. Right after a request of the game's own, the answer is still on its way.
    /// </summary>
    private void FollowManagerFullscreen()
    {
        if (_askedFrames > 0 && --_askedFrames == 0) _size = default; // the answer is in: look once more
        (int Width, int Height) size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size == _size) return;
        _size = size;
        if (_borderless || _askedFrames > 0 || !_managed) return;
        if (WindowManagerHints.Fullscreen() is { } shown) _fullscreen = shown;
    }

    /// <summary>
    /// Fullscreen at the monitor's own size, so the monitor's mode never changes and the game keeps
    /// its bars: the window manager's own fullscreen where one runs (a tiling one keeps a window that
    /// only sizes itself inside its tile), else the window covers the monitor itself, borderless.
    /// </summary>
    private void ToggleFullscreen(bool byPlayer = true)
    {
        // Moved or sized since the last frame: that is the place to come back to. (The kept
        // fullscreen of the last game comes back before the window system has placed the window.)
        if (byPlayer && !_fullscreen && _askedFrames == 0 && _restoreFrames == 0 && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized())
            _windowed = Current();
        _fullscreen = !_fullscreen;
        _askedFrames = FramesToRestore;
        if (_fullscreen)
        {
            _borderless = !WindowManagerHints.AskFullscreen(true);
            if (_borderless) Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (_borderless) Raylib.ToggleBorderlessWindowed();
        else WindowManagerHints.AskFullscreen(false);
        _borderless = false;
        MoveTo(_windowed);
        _restoreFrames = FramesToRestore;
    }

    /// <summary>Where the window is now and how large, as the window system last said.</summary>
    private static ScreenRect Current()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void MoveTo(ScreenRect place)
    {
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Vsync at the monitor's rate (capped there too, for displays that do not wait), 60, 120, or as fast as it goes.</summary>
    private void ApplyFrameCap(string choice)
    {
        if (choice == _frameCap) return;
        _frameCap = choice;
        if (choice == FrameCapChoice.Vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            int monitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            int rate = monitorRate is > 0 and <= 500 ? monitorRate : WindowHost.DefaultFrameRate;
            Raylib.SetTargetFPS(rate);
            Say(FrameCapLine(choice, rate));
            return;
        }
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int cap = choice == FrameCapChoice.Uncapped ? 0 : int.Parse(choice, System.Globalization.CultureInfo.InvariantCulture);
        Raylib.SetTargetFPS(cap);
        Say(FrameCapLine(choice, cap));
    }

    /// <summary>The log line that says how the frames are paced now.</summary>
    public static string FrameCapLine(string choice, int rate) => choice switch
    {
        FrameCapChoice.Vsync => $"Frames wait for the display (vsync), at most {rate} a second.",
        FrameCapChoice.Uncapped => "Frames are not capped.",
        _ => $"Frames are capped at {rate} a second.",
    };

    /// <summary>Once the window manager has described its frame, moves the window if that frame reaches outside the work area.</summary>
    private void Settle()
    {
        if (_settleFrames <= 0) return;
        _settleFrames--;
        if (WindowManagerHints.Frame() is not { } frame) return;
        _settleFrames = 0;
        if (frame == _assumedFrame) return;
        ScreenRect client = Current();
        ScreenRect inside = WindowPlacement.Inside(client, _workArea, frame);
        if (inside != client) Raylib.SetWindowPosition(inside.X, inside.Y);
    }
}
