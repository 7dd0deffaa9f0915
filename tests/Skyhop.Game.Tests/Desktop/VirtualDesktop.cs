using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>Where a window lies on the screen and how far the window manager's frame reaches around it.</summary>
internal readonly record struct WindowBox(int X, int Y, int Width, int Height, int FrameLeft, int FrameRight, int FrameTop, int FrameBottom)
{
    public int OuterLeft => X - FrameLeft;
    public int OuterTop => Y - FrameTop;
    public int OuterRight => X + Width + FrameRight;
    public int OuterBottom => Y + Height + FrameBottom;
}

/// <summary>
/// A desktop of the test's own: an Xvfb display on a free number, with the openbox or the i3 window
/// manager when asked for, and a PulseAudio server with a silent sink to record from when asked for. The window
/// system's own tools (xdotool, xwininfo, xprop) read and drive it. Everything stops on dispose.
/// </summary>
internal sealed partial class VirtualDesktop : IDisposable
{
    private readonly List<Process> _servers = new();
    private readonly List<GameProcess> _games = new();
    private readonly string _folder;

    private VirtualDesktop(int number, string folder)
    {
        Number = number;
        _folder = folder;
    }

    public int Number { get; }

    public string Display => $":{Number}";

    /// <summary>The PulseAudio server's socket, when the desktop has sound.</summary>
    public string? PulseServer { get; private set; }

    /// <summary>
    /// Starts a desktop of <paramref name="width"/> x <paramref name="height"/>: with the openbox window
    /// manager (stacking, with title bars), or the i3 one (tiling) when <paramref name="tiling"/>.
    /// </summary>
    public static VirtualDesktop Start(int width, int height, bool windowManager, bool sound = false, bool tiling = false)
    {
        // Xvfb picks a free display number itself and says which once it takes connections: a number
        // picked here could be taken by another test run's server at the same moment, and the two
        // would share one display without knowing. -noreset: what a test sets on the display (the
        // desktop's scale) outlasts the tool that set it.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
            start.ArgumentList.Add(arg);
        Process server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> said = server.StandardOutput.ReadLineAsync();
        if (!said.Wait(Patience) || !int.TryParse(said.Result, out int number))
        {
            Stop(server);
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start a display within a minute");
        }
        var desktop = new VirtualDesktop(number, Support.TempFolder.Create());
        desktop._servers.Add(server);
        if (windowManager) desktop.StartWindowManager(tiling);
        if (sound) desktop.StartSound();
        return desktop;
    }

    /// <summary>Runs one of the window system's tools on this display; returns what it printed.</summary>
    public string Tool(string name, params string[] args)
    {
        string? output = TryTool(name, args);
        Assert.True(output is not null, $"{name} {string.Join(' ', args)} failed: {_lastToolError}");
        return output;
    }

    private string? _lastToolError;

    /// <summary>Runs a tool; what it printed, or null when it failed.</summary>
    private string? TryTool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display;
        using Process tool = Process.Start(start)!;
        Task<string> output = tool.StandardOutput.ReadToEndAsync();
        Task<string> error = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            tool.Kill();
            _lastToolError = "it did not end within a minute";
            return null;
        }
        tool.WaitForExit();
        _lastToolError = $"exit {tool.ExitCode}: {error.Result}";
        return tool.ExitCode == 0 ? output.Result : null;
    }

    /// <summary>Starts the game on this desktop (with its sound server, if any); <paramref name="environment"/> adds or removes variables.</summary>
    public GameProcess StartGame(string[] args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        // A home of the desktop's own: what the game keeps there (screenshots) never reaches the real one.
        var variables = new Dictionary<string, string?>
        {
            ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = PulseServer,
            ["HOME"] = _folder, ["XDG_PICTURES_DIR"] = null, ["XDG_CONFIG_HOME"] = null,
        };
        if (environment is not null) foreach ((string name, string? value) in environment) variables[name] = value;
        var game = GameProcess.Start(args, variables, workingDirectory);
        _games.Add(game);
        return game;
    }

    /// <summary>The game's window, once it is on the screen.</summary>
    public string WindowOf(GameProcess game)
    {
        string found = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture));
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    /// <summary>The window's place and size as the window system reports them, with the window manager's frame.</summary>
    public WindowBox Box(string window)
    {
        string info = Tool("xwininfo", "-id", window);
        int Field(string name) => int.Parse(Regex.Match(info, $@"{name}:\s+(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        string extents = Tool("xprop", "-id", window, "_NET_FRAME_EXTENTS");
        Match frame = FrameExtents().Match(extents);
        int[] f = frame.Success ? [.. Enumerable.Range(1, 4).Select(i => int.Parse(frame.Groups[i].Value, CultureInfo.InvariantCulture))] : [0, 0, 0, 0];
        return new WindowBox(Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"), f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// How long a look for something on the desktop goes on: generous, since a loaded machine (other
    /// suites running beside this one) can hold a window manager or a game back for seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Waits (for a bounded time) until the window's box passes the check; returns the last box seen.</summary>
    public WindowBox WaitForBox(string window, Func<WindowBox, bool> check)
    {
        var waited = Stopwatch.StartNew();
        WindowBox box = Box(window);
        while (!check(box) && waited.Elapsed < Patience)
        {
            Thread.Sleep(50);
            box = Box(window);
        }
        return box;
    }

    /// <summary>Starts recording what the sound server plays (48 kHz, stereo, 16 bits); stop it to read the samples.</summary>
    public SoundRecording Record()
    {
        Assert.NotNull(PulseServer);
        string file = Path.Combine(_folder, $"recording-{Guid.NewGuid():N}.raw");
        Process parec = Spawn("parec", "--device=record.monitor", "--format=s16le", "--rate=48000", "--channels=2", "--raw", file);
        // The recording runs once the sound server lists it.
        Assert.True(WaitFor(() => parec.HasExited || RunPactl("list", "short", "source-outputs").Trim().Length > 0) && !parec.HasExited,
            "parec did not start recording");
        return new SoundRecording(parec, file);
    }

    private string RunPactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment["PULSE_SERVER"] = PulseServer;
        using Process pactl = Process.Start(start)!;
        string output = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 ? output : "";
    }

    /// <summary>Ends the display under whatever runs on it, as when the X server dies.</summary>
    public void KillDisplay()
    {
        foreach (Process server in _servers.Where(s => s.StartInfo.FileName == "Xvfb")) Stop(server);
    }

    public void Dispose()
    {
        foreach (GameProcess game in _games) game.Dispose();
        for (int i = _servers.Count - 1; i >= 0; i--)
        {
            Process server = _servers[i];
            try
            {
                Stop(server);
            }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    /// <summary>
    /// Ends a server politely first, so that Xvfb removes its socket and lock file (a killed one
    /// leaves them behind in /tmp); one that will not end is killed.
    /// </summary>
    private static void Stop(Process server)
    {
        if (server.HasExited) return;
        GameProcessSignals.Send(server.Id, GameProcess.Terminate);
        if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        server.WaitForExit();
    }

    private void StartWindowManager(bool tiling)
    {
        // i3 with a configuration of the test's own: no bar, no key bindings, no first-start wizard.
        string i3Config = Path.Combine(_folder, "i3.conf");
        if (tiling) File.WriteAllText(i3Config, "font pango:monospace 8\n");
        // A window manager says it is there through a property of the root window. On a loaded
        // machine the display can turn a new client away for a moment: it is started again then.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Process manager = tiling ? Spawn("i3", "-c", i3Config) : Spawn("openbox", "--sm-disable");
            if (WaitFor(() => manager.HasExited || TryTool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK") is { } said && said.Contains("window id", StringComparison.Ordinal))
                && !manager.HasExited)
                return;
        }
        Assert.Fail(tiling ? "i3 did not start" : "openbox did not start");
    }

    private void StartSound()
    {
        string socket = Path.Combine(_folder, "pulse-native");
        Spawn("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes",
            "--load=module-null-sink sink_name=record rate=48000 channels=2",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1");
        Assert.True(WaitFor(() => File.Exists(socket)), "pulseaudio did not start");
        PulseServer = "unix:" + socket;
    }

    private Process Spawn(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display;
        if (PulseServer is not null) start.Environment["PULSE_SERVER"] = PulseServer;
        start.Environment["HOME"] = _folder;
        start.Environment["XDG_RUNTIME_DIR"] = _folder;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _servers.Add(process);
        return process;
    }

    /// <summary>Looks again and again, for a bounded time, until the condition holds.</summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < Patience)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        return condition();
    }

    [GeneratedRegex(@"=\s*(\d+),\s*(\d+),\s*(\d+),\s*(\d+)")]
    private static partial Regex FrameExtents();
}

/// <summary>What the sound server played while parec listened.</summary>
internal sealed class SoundRecording(Process parec, string file)
{
    /// <summary>Stops the recording; the left channel, from -1 to 1.</summary>
    public float[] Stop()
    {
        if (!parec.HasExited)
        {
            parec.Kill();
            parec.WaitForExit();
        }
        byte[] bytes = File.ReadAllBytes(file);
        var left = new float[bytes.Length / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(bytes, i * 4) / 32768f;
        return left;
    }
}

/// <summary>The game running in its window, its standard output read line by line as it comes.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task<string> _stderr;

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.BeginOutputReadLine();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public static GameProcess Start(string[] args, IReadOnlyDictionary<string, string?> environment, string? workingDirectory)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        foreach ((string name, string? value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Waits until the game prints a line that passes the check (or ends); the line, or a failed test.</summary>
    public string WaitForLine(Func<string, bool> check, int after = 0)
    {
        var waited = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                for (int i = after; i < _lines.Count; i++)
                    if (check(_lines[i])) return _lines[i];
                if (_process.HasExited && waited.Elapsed > TimeSpan.FromSeconds(1))
                    Assert.Fail($"the game ended first ({_process.ExitCode}): {Output}\n{_stderr.Result}");
                Assert.True(waited.Elapsed < Limit, $"the game did not say it within {Limit.TotalMinutes} minutes:\n{Output}");
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(200));
            }
        }
    }

    public string WaitForLine(string start, int after = 0) => WaitForLine(line => line.StartsWith(start, StringComparison.Ordinal), after);

    public int LineCount
    {
        get { lock (_lines) return _lines.Count; }
    }

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    /// <summary>The summary line printed at the end (with --frames).</summary>
    public string Summary
    {
        get { lock (_lines) return _lines.Last(l => l.StartsWith('{')); }
    }

    public void Signal(int signal) => Assert.Equal(0, GameProcessSignals.Send(_process.Id, signal));

    /// <summary>Waits for the game to end; its exit code, or a failed test when it will not end.</summary>
    public int WaitForExit()
    {
        bool ended = _process.WaitForExit(Limit);
        if (!ended) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        Assert.True(ended, $"the game did not end:\n{Output}");
        return _process.ExitCode;
    }

    public string Stderr => _stderr.Result;

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    public const int Terminate = 15;
    public const int Interrupt = 2;
    public const int HangUp = 1;
}

internal static class GameProcessSignals
{
    /// <summary>Sends a POSIX signal to a process of the test's own; 0 when it was sent.</summary>
    public static int Send(int pid, int signal) => Kill(pid, signal);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
