using System.Diagnostics;
using System.Text;
using Skyhop.Desktop.Window;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>What a run of the built program printed and returned.</summary>
internal sealed record ProgramRun(int ExitCode, string Stdout, string Stderr)
{
    public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>
/// Starts the built desktop program from the test's own output folder (no rebuild), with a generous
/// time limit after which the program is killed and the test fails.
/// </summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    // The signal number of a segmentation fault, which the exit code carries as 128 + 11.
    private const int CrashedInNativeCode = 139;

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll");

    /// <summary>
    /// Runs the program. On the virtual display, with many test windows opening at once, the display
    /// server now and then turns a connection away (about one start in a hundred on a loaded
    /// machine). The program then says so and ends, or, in the graphics library, crashes before
    /// printing anything; such a start is tried once more. A start that fails on purpose (no display,
    /// no OpenGL) fails the same way again.
    /// </summary>
    public static ProgramRun Run(string[] args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        ProgramRun run = RunOnce(args, environment, workingDirectory);
        bool crashedSilently = run.ExitCode == CrashedInNativeCode && run.Stdout.Length == 0 && run.Stderr.Length == 0;
        bool refused = run.ExitCode == WindowStart.NoWindowExitCode
            && (run.Stderr.StartsWith(WindowStart.MessageStart, StringComparison.Ordinal) || run.Stderr.Contains("could not be reached", StringComparison.Ordinal));
        if (args.Contains("--headless") || !(crashedSilently || refused)) return run;
        return RunOnce(args, environment, workingDirectory);
    }

    /// <summary>
    /// The first window fits the monitor, so on a screen under 1067 pixels high it is smaller than the
    /// game's own 540 x 960. Pictures are read at that size: a fresh data folder of a windowed run
    /// starts with that window kept in its store, as if the player had sized it so.
    /// </summary>
    private static void KeepTheGamesOwnWindowSize(string[] args)
    {
        int at = Array.IndexOf(args, "--data-dir");
        if (args.Contains("--headless") || at < 0 || at + 1 >= args.Length || !Directory.Exists(args[at + 1])) return;
        string store = Path.Combine(args[at + 1], Skyhop.Engine.Storage.PreferenceStore.FileName);
        if (File.Exists(store) || Directory.Exists(store)) return;
        File.WriteAllText(store, """{"version":1,"ints":{"windowX":0,"windowY":0,"windowWidth":540,"windowHeight":960,"windowFullscreen":0},"strings":{}}""");
    }

    /// <summary>
    /// Runs the program headless with its log echoed (--log), and completes <paramref name="started"/>
    /// at its first printed line: by then the store is read and the first scene built.
    /// </summary>
    public static async Task<ProgramRun> RunHeadlessTellingStart(string[] args, TaskCompletionSource started)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])[DllPath, "--headless", "--log", .. args]) start.ArgumentList.Add(arg);
        var stdout = new StringBuilder();
        using Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stdout) stdout.Append(e.Data).Append('\n');
            started.TrySetResult();
        };
        process.BeginOutputReadLine();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {Limit.TotalMinutes} minutes and was stopped: {string.Join(' ', args)}");
        }
        finally
        {
            // A program that printed nothing still lets the waiting test go on, to fail on what it returned.
            started.TrySetResult();
        }
        process.WaitForExit(); // the last lines of standard output are read
        string errors = await stderr;
        lock (stdout) return new ProgramRun(process.ExitCode, stdout.ToString(), errors);
    }

    private static ProgramRun RunOnce(string[] args, IReadOnlyDictionary<string, string?>? environment, string? workingDirectory)
    {
        Assert.True(File.Exists(DllPath), $"the desktop program is not built next to the tests: {DllPath}");
        KeepTheGamesOwnWindowSize(args);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add(DllPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        if (environment is not null)
        {
            foreach ((string name, string? value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the program did not end within {Limit.TotalMinutes} minutes and was stopped: {string.Join(' ', args)}\n{stderr.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
