/*
 * Measures two start times by running the game and its launcher as child processes and judging the
 * median of several runs against a limit. ColdStart and LauncherSecondRun give up early without a
 * display, and where the repository is found they call BuildWithLauncher before the clock matters,
 * so that no build falls into a timed run. Run starts every child process and turns a timeout into
 * a failing exit code. A quick run makes fewer starts and does not judge the speed, but a failed
 * build or program still gives an unmet result.
 */
using System.Diagnostics;
using System.Globalization;
using Skyhop.Desktop.Window;

namespace Skyhop.Bench;

/// <summary>
/// How long the game takes to start: the program the ./skyhop launcher built opened in a window from
/// nothing, to its first frame on screen (the program logs that moment), and the launcher run a
/// second time with nothing changed, to the end of a one-frame run of the title. Needs a display.
/// </summary>
public static class StartBench
{
    /// <summary>
    /// Limit in milliseconds for the median start, not for each one; a median exactly on it still
    /// passes.
    /// </summary>
    public const double MaxFirstFrameMs = 500;
    public const double MaxLauncherSeconds = 1.0;

    /// <summary>
    /// Met is also true when nothing could be measured, so a machine without a display does not
    /// fail the benchmark; Text then says why.
    /// </summary>
    public sealed record Result(string Text, bool Met);

    public static Result ColdStart(bool quick)
    {
        if (!HasDisplay()) return new("cold start to the first frame: not measured, there is no display", true);
        // The program a player starts is the launcher's build; outside the repository, the benchmark's own copy.
        (string File, string[] Leading, string Kind)? program = ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll")], "JIT");
        if (RepositoryRoot() is { } root)
        {
            // A failed build ends the measurement here, since timing whatever program an earlier
            // build left would report on old sources.
            string? failure = BuildWithLauncher(root);
            if (failure is not null) return new($"cold start to the first frame: {failure}", false);
            program = LauncherBuild();
            if (program is null) return new("cold start to the first frame: the launcher built no program", false);
        }
        var times = new List<double>();
        for (int run = 0; run < (quick ? 2 : 7); run++)
        {
            // Each start gets its own empty data folder, so no start reads what the one before it
            // saved; the finally removes it on the early returns too.
            string data = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
            try
            {
                (int exit, string stdout, string stderr) = Run(program.Value.File, [.. program.Value.Leading, "--frames", "1", "--log", "--data-dir", data]);
                if (exit != 0) return new($"cold start to the first frame: the program failed (exit {exit}): {stderr}", false);
                // The figure is the one the program logs itself, not the life of the process, so
                // the shutdown after the frame does not count.
                if (FirstFrameMs(stdout) is not { } ms) return new("cold start to the first frame: the program did not say when its first frame was on screen", false);
                times.Add(ms);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        times.Sort();
        // The middle of the sorted times: index 3 of 7 in a full run, and index 1 of 2 in a quick
        // run, which is the slower start.
        double median = times[times.Count / 2];
        bool met = quick || median <= MaxFirstFrameMs;
        return new(string.Create(CultureInfo.InvariantCulture,
            $"cold windowed start to the first frame: median {median:0} ms of {times.Count} starts (best {times[0]:0} ms, at most {MaxFirstFrameMs} ms): {(met ? quick ? "speed not judged (quick run)" : "yes" : "NO")}"), met);
    }

    public static Result LauncherSecondRun(bool quick)
    {
        if (!HasDisplay()) return new("./skyhop a second time: not measured, there is no display", true);
        string? root = RepositoryRoot();
        if (root is null) return new("./skyhop a second time: not measured, the benchmark does not run inside the repository", true);
        // This untimed build makes the first timed run already a start with nothing changed.
        if (BuildWithLauncher(root) is { } failure) return new($"./skyhop a second time: {failure}", false);
        string data = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        try
        {
            // All the timed runs share this one data folder, unlike the cold starts.
            string[] args = [Path.Combine(root, "skyhop"), "--frames", "1", "--data-dir", data];
            int exit;
            string stderr;
            var times = new List<double>();
            for (int run = 0; run < (quick ? 1 : 5); run++)
            {
                // The clock covers bash, the launcher and the whole one-frame program up to its
                // exit.
                var clock = Stopwatch.StartNew();
                (exit, _, stderr) = Run("bash", args);
                times.Add(clock.Elapsed.TotalSeconds);
                // The launcher's stderr is searched for the word it prints when it builds; such a
                // run is no unchanged start, so it fails the measurement instead of entering the
                // median.
                if (exit != 0 || stderr.Contains("Building", StringComparison.Ordinal))
                    return new($"./skyhop a second time: it built again or failed (exit {exit}): {stderr}", false);
            }
            times.Sort();
            double median = times[times.Count / 2];
            bool met = quick || median <= MaxLauncherSeconds;
            return new(string.Create(CultureInfo.InvariantCulture,
                $"./skyhop a second time, nothing changed, to the end of a one-frame title: median {median:0.00} s (at most {MaxLauncherSeconds} s): {(met ? quick ? "speed not judged (quick run)" : "yes" : "NO")}"), met);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>When the first frame was on screen, from the line the program logs with --log; null when it said nothing.</summary>
    internal static double? FirstFrameMs(string stdout)
    {
        // The prefix is cut from the program's own wording at zero time, so a reworded line needs
        // no change here as long as the time stays written as " 0 ms". A logged line of that
        // prefix followed by "312 ms" gives 312.
        string prefix = WindowHost.FirstFrameLine(TimeSpan.Zero).Split(" 0 ms")[0] + " ";
        string? line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        return line is null ? null : double.Parse(line[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>The program the launcher built, as the launcher starts it, with the arguments before its options; or null.</summary>
    public static (string File, string[] Leading, string Kind)? LauncherBuild()
    {
        string? root = RepositoryRoot();
        if (root is null) return null;
        string folder = Path.Combine(root, ".skyhop-build");
        string kindFile = Path.Combine(folder, "program.kind");
        // Without the kind file the kind is empty, matches neither case below, and the result is
        // null.
        string kind = File.Exists(kindFile) ? File.ReadAllText(kindFile).Trim() : "";
        if (kind == "native" && File.Exists(Path.Combine(folder, "Skyhop.Desktop"))) return (Path.Combine(folder, "Skyhop.Desktop"), [], "compiled ahead of time");
        string dll = Path.Combine(folder, "Skyhop.Desktop.dll");
        return kind == "dotnet" && File.Exists(dll) ? ("dotnet", [dll], ".NET with ReadyToRun") : null;
    }

    /// <summary>Runs the launcher once, headless, so that it builds if the sources changed; the failure, or null.</summary>
    internal static string? BuildWithLauncher(string root)
    {
        // The build run saves into a throwaway folder, so it leaves no game data behind.
        string data = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        try
        {
            (int exit, _, string stderr) = Run("bash", [Path.Combine(root, "skyhop"), "--headless", "--frames", "1", "--data-dir", data]);
            return exit == 0 ? null : $"./skyhop failed (exit {exit}): {stderr}";
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    internal static (int Exit, string Stdout, string Stderr) Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Arguments are added one by one, so a path with spaces needs no quoting.
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; a child that fills a pipe nobody reads
        // would block and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The whole tree is killed because bash may have started the game as its child. The
            // exit code -1 makes callers report a failure with "timed out" as its reason.
            process.Kill(entireProcessTree: true);
            return (-1, "", "timed out");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    internal static string? RepositoryRoot()
    {
        // Climbs from the benchmark's own folder to the first parent holding both files; null once
        // the drive's root is passed.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "skyhop")) && File.Exists(Path.Combine(folder.FullName, "Skyhop.slnx"))) return folder.FullName;
        return null;
    }

    /// <summary>
    /// A variable set to nothing counts as no display.
    /// </summary>
    internal static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
