/*
 * Starts the desktop DLL found beside the tests under dotnet and collects its exit code and both
 * output streams. RunHeadless builds on Run: it requires exit code 0 and parses the last line
 * printed.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Skyhop.Game.Tests.Support;

/// <summary>Runs the built desktop program in a process of its own, as a player's machine would.</summary>
internal static class DesktopProgram
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll");

    public static (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DllPath);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; otherwise a full pipe could block it and
        // the wait below would time out.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end: " + string.Join(' ', args));
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs headless and returns the JSON summary line.</summary>
    public static JsonElement RunHeadless(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        // Dropping empty entries keeps the final newline from yielding an empty last line.
        string line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        // The clone stays valid without the document it was parsed from.
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
