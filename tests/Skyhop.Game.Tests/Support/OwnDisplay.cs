using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// A virtual X display of the test's own, so keys pressed on it by the X server reach only the
/// test's window; stopped when the test ends. The server picks its own free display number and
/// says which (-displayfd): a number chosen here could be taken by another test run starting a
/// server at the same moment, and the two tests would then share one display without knowing.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private const int SignalTerminate = 15;

    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static OwnDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The server writes its display number to standard output once it takes connections.
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "720x1100x24", "-nolisten", "tcp", "+extension", "GLX"])
            start.ArgumentList.Add(arg);
        Process server = Process.Start(start)!;
        Task<string> errors = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(1)) || !int.TryParse(number.Result, out int display))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not start a display: {(errors.IsCompleted ? errors.Result : "no answer within a minute")}");
        }
        return new OwnDisplay(server, $":{display}");
    }

    /// <summary>Runs an xdotool command on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {stderr.Result}");
        return stdout.Result.Trim();
    }

    public void Dispose() => Stop(_server);

    /// <summary>A polite stop, so the server removes its lock file and socket; a server that stays is killed.</summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited && Kill(process.Id, SignalTerminate) == 0 && process.WaitForExit(5000)) return;
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        finally { process.Dispose(); }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
