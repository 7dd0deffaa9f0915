using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Opens the window while listening to what Raylib reports. When the window system refuses the window
/// (a display server too busy to take one more client) or the graphics driver refuses the OpenGL 3.3
/// context the game draws with (an old driver, a display without direct rendering), Raylib goes on to
/// set up drawing without any graphics functions and the program would crash. The listener ends the
/// program first, saying why, with the exit code of a missing display.
/// </summary>
internal static unsafe class WindowStart
{
    public const int NoWindowExitCode = 1;

    public const string MessageStart = "Skyhop could not open its window: ";

    private const string GlfwError = "GLFW: Error: ";

    // Raylib's log hook carries no state of its own, so the one window start in progress is kept here.
    private static TextWriter? _stderr;
    private static string? _lastError;

    /// <summary>Opens the window; returns only when Raylib has a graphics context to draw with, or when no window opened at all.</summary>
    public static void Open(int width, int height, string title, TextWriter stderr)
    {
        _stderr = stderr;
        Raylib.SetTraceLogCallback(&OnReport);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // Raylib reports on standard output otherwise, which belongs to the summary line and the game's log.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            _stderr = null;
            _lastError = null;
        }
    }

    /// <summary>
    /// What to say when a report of Raylib's means that drawing cannot start, or null. The window
    /// library's own errors ("GLFW: Error: &lt;code&gt; Description: ...") come first; the last of them
    /// says why a later "Failed to initialize" happened.
    /// </summary>
    public static string? Refusal(string report, string? lastError)
    {
        if (report.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            string reason = Description(report);
            bool aboutTheContext = reason.StartsWith("GLX:", StringComparison.Ordinal) || reason.StartsWith("EGL:", StringComparison.Ordinal)
                || report.Contains(" 65542 ", StringComparison.Ordinal) // no OpenGL at all
                || report.Contains(" 65543 ", StringComparison.Ordinal) // not the version asked for
                || report.Contains(" 65545 ", StringComparison.Ordinal); // no pixel format that fits
            return aboutTheContext ? $"{MessageStart}the graphics driver gave no OpenGL 3.3 context ({reason})." : null;
        }
        if (report.StartsWith("GLAD: Cannot load", StringComparison.Ordinal))
            return $"{MessageStart}the graphics driver gave no OpenGL 3.3 context ({report}).";
        if (report.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) || report.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal))
            return $"{MessageStart}the window system refused it ({(lastError is null ? report : $"{report}: {lastError}")}).";
        return null;
    }

    /// <summary>The description part of a window-library error, or the whole report.</summary>
    public static string Description(string report)
    {
        int at = report.IndexOf("Description: ", StringComparison.Ordinal);
        return at < 0 ? report : report[(at + "Description: ".Length)..];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnReport(int level, sbyte* text, sbyte* args)
    {
        if (_stderr is not { } stderr) return;
        string report = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        string? refusal = Refusal(report, _lastError);
        if (report.StartsWith(GlfwError, StringComparison.Ordinal)) _lastError = Description(report);
        if (refusal is null) return;
        stderr.WriteLine(refusal);
        stderr.Flush();
        // Raylib would carry on into a crash; nothing of the game has started yet, so nothing is lost.
        Environment.Exit(NoWindowExitCode);
    }
}
