/*
 * Runs the game against a private headless Weston and checks what remains once its display is
 * gone. The single test starts the compositor, picks the Xwayland display name out of its output,
 * starts the game there on an empty data folder and waits for a first frame. Only then does it end
 * Weston and check the game's exit code, stderr and stored window height, in that order.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Storage;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The game on a Wayland desktop: Weston (its headless back end) running it through Xwayland.</summary>
public sealed partial class WaylandDesktopTests
{
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task Under_weston_through_xwayland_the_game_draws_and_ending_the_compositor_saves_the_store_and_exits_1()
    {
        if (!File.Exists("/usr/bin/weston") || !File.Exists("/usr/bin/Xwayland")) Assert.Fail("weston and xwayland are not installed");
        string runtime = TempFolder.Create();
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); // Wayland wants its runtime folder private
        var start = new ProcessStartInfo("weston") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["--backend=headless-backend.so", "--xwayland", $"--socket=skyhop-{Guid.NewGuid():N}", "--width=1366", "--height=768"])
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process weston = Process.Start(start)!;
        // Completed from an output callback. Asynchronous continuations keep the rest of the test
        // off that callback's thread, which must go on draining Weston's pipes.
        var display = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Look(string? line)
        {
            // Both streams feed this, so a repeated match must not throw, hence TrySetResult.
            // "xserver listening on display :1" yields ":1".
            if (line is not null && XwaylandDisplay().Match(line) is { Success: true } found) display.TrySetResult(found.Groups[1].Value);
        }
        weston.OutputDataReceived += (_, e) => Look(e.Data);
        weston.ErrorDataReceived += (_, e) => Look(e.Data);
        weston.BeginOutputReadLine();
        weston.BeginErrorReadLine();
        try
        {
            string name = await display.Task.WaitAsync(TimeSpan.FromMinutes(1));
            string data = TempFolder.Create();
            // The large frame count keeps the game running until the compositor ends. The null
            // removes WAYLAND_DISPLAY, leaving the game only the X display.
            using var game = GameProcess.Start(["--log", "--frames", "1000000", "--data-dir", data],
                new Dictionary<string, string?> { ["DISPLAY"] = name, ["WAYLAND_DISPLAY"] = null, ["HOME"] = data }, null);
            game.WaitForLine("The first frame was on screen");

            GameProcessSignals.Send(weston.Id, GameProcess.Terminate);

            Assert.Equal(1, game.WaitForExit());
            Assert.Contains(WindowHost.LostDisplayMessage, game.Stderr);
            using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)));
            Assert.True(stored.RootElement.GetProperty("ints").GetProperty(DesktopWindow.KeyHeight).GetInt32() > 0, "the window was not kept");
        }
        finally
        {
            // Reached after a failed step too, when Weston may never have been signalled.
            if (!weston.HasExited) weston.Kill(entireProcessTree: true);
            weston.WaitForExit();
        }
    }

    [GeneratedRegex(@"xserver listening on display (:\d+)")]
    private static partial Regex XwaylandDisplay();
}
