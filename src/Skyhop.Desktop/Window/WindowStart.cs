using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Opens the window while listening to what Raylib reports. When the window system or the graphics
/// driver refuses the OpenGL 3.3 context the game draws with (an old driver, a display without direct
/// rendering, a request dropped by a busy display server), Raylib goes on to set up drawing without
/// any graphics functions and the program would crash. The listener ends the program first, saying
/// why, with the exit code of a missing display.
/// </summary>
internal static unsafe class WindowStart
{
    public const int NoWindowExitCode = 1;

    public const string MessageStart = "Skyhop could not open its window: ";

    // Raylib's log hook carries no state of its own, so the one window start in progress is kept here.
    private static TextWriter? _stderr;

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
        }
    }

    /// <summary>Whether a report of Raylib's means that drawing cannot start; the reason to give, or null.</summary>
    public static string? Refusal(string report)
    {
        // The window library's errors about the graphics context come as "GLFW: Error: <code> Description: GLX: ...".
        const string glfwError = "GLFW: Error: ";
        if (report.StartsWith(glfwError, StringComparison.Ordinal))
        {
            int description = report.IndexOf("Description: ", StringComparison.Ordinal);
            string reason = description < 0 ? report[glfwError.Length..] : report[(description + "Description: ".Length)..];
            bool aboutTheContext = reason.StartsWith("GLX:", StringComparison.Ordinal) || reason.StartsWith("EGL:", StringComparison.Ordinal)
                || report.Contains(" 65542 ", StringComparison.Ordinal) // no OpenGL at all
                || report.Contains(" 65543 ", StringComparison.Ordinal) // not the version asked for
                || report.Contains(" 65545 ", StringComparison.Ordinal); // no pixel format that fits
            return aboutTheContext ? reason : null;
        }
        return report.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || report.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal)
            || report.StartsWith("GLAD: Cannot load", StringComparison.Ordinal)
            ? report
            : null;
    }

    /// <summary>The words on standard error when drawing cannot start.</summary>
    public static string Message(string reason) =>
        $"{MessageStart}the graphics driver gave no OpenGL 3.3 context ({reason}).";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnReport(int level, sbyte* text, sbyte* args)
    {
        if (_stderr is not { } stderr) return;
        string report = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (Refusal(report) is not { } reason) return;
        stderr.WriteLine(Message(reason));
        stderr.Flush();
        // Raylib would carry on into a crash; nothing of the game has started yet, so nothing is lost.
        Environment.Exit(NoWindowExitCode);
    }
}
