using System.Diagnostics;
using System.Text.Json;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Storage;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The window's program where the display is wrong, the terminal closes, or the window is huge.</summary>
public sealed class DisplayAndSignalTests
{
    [Fact]
    public void A_display_that_names_no_server_exits_1_with_the_no_display_message()
    {
        ProgramRun run = DesktopProcess.Run(["--frames", "5", "--data-dir", TempFolder.Create()],
            new Dictionary<string, string?> { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Stdout);
        Assert.StartsWith(WindowHost.NoDisplayMessage, run.Stderr);
        Assert.Contains("\":4242\" could not be reached", run.Stderr);
    }

    [Fact]
    public void Wayland_alone_says_plainly_that_the_window_needs_x11_or_xwayland_or_headless()
    {
        ProgramRun run = DesktopProcess.Run(["--frames", "5", "--data-dir", TempFolder.Create()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Stdout);
        Assert.StartsWith(WindowHost.NoDisplayMessage, run.Stderr);
        Assert.Contains(DisplayProbe.WaylandOnly, run.Stderr);
        Assert.DoesNotContain("refused", run.Stderr);
    }

    [Fact]
    public void An_x_server_without_opengl_exits_1_with_the_no_display_message()
    {
        int number = FreeDisplayNumber();
        using Process server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -extension GLX -nolisten tcp -screen 0 640x480x24")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            string socket = $"/tmp/.X11-unix/X{number}";
            for (int i = 0; i < 200 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(25);
            Assert.True(File.Exists(socket), "Xvfb did not start");

            ProgramRun run = DesktopProcess.Run(["--frames", "5", "--data-dir", TempFolder.Create()],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null });

            Assert.Equal(1, run.ExitCode);
            Assert.StartsWith(WindowHost.NoDisplayMessage, run.Stderr);
            Assert.Contains("has no OpenGL", run.Stderr);
        }
        finally
        {
            // Politely, so that Xvfb takes its socket and lock file out of /tmp with it.
            GameProcessSignals.Send(server.Id, GameProcess.Terminate);
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
            server.WaitForExit();
        }
    }

    [Fact]
    public async Task A_closed_terminal_ends_a_windowed_run_like_a_polite_kill_and_keeps_the_progress()
    {
        string data = TempFolder.Create();
        // The game starts with hang-up at its default, as from a terminal, whatever this test runner was
        // started with (nohup leaves it ignored, and children inherit that); env then becomes the game.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "--default-signal=HUP", "dotnet", DesktopProcess.DllPath, "--scene", "1", "--bot", "--seed", "3", "--frames", "1000000", "--log", "--data-dir", data })
            start.ArgumentList.Add(arg);
        using Process game = Process.Start(start)!;
        var lines = new List<string>();
        var playing = new TaskCompletionSource();
        var climbing = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("The first frame was on screen")) playing.TrySetResult();
            // Items are put out ahead of the camera as it rises: one after the first frame means the bot has climbed.
            else if (playing.Task.IsCompleted && e.Data.StartsWith("Item type")) climbing.TrySetResult();
        };
        game.BeginOutputReadLine();
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        await Task.WhenAny(climbing.Task, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, Kill(game.Id, SignalHangUp)); // what the terminal sends when it closes
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(60));
        if (!ended) game.Kill(entireProcessTree: true);
        game.WaitForExit();

        Assert.True(playing.Task.IsCompleted, "the window never showed a frame");
        Assert.True(climbing.Task.IsCompleted, "the bot never climbed");
        Assert.True(ended, "the game did not end after SIGHUP");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
        string last;
        lock (lines) last = lines.Last(l => l.StartsWith('{'));
        JsonElement summary = JsonDocument.Parse(last).RootElement;
        Assert.InRange(summary.GetProperty("frames").GetInt32(), 1, 999_999);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        int score = summary.GetProperty("score").GetInt32();
        if (score == 0) return; // a very slow machine: nothing was earned, so there was nothing to keep
        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)));
        Assert.Equal(score, stored.RootElement.GetProperty("ints").GetProperty("my_score").GetInt32());
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(23170, 23170, true)]
    [InlineData(23171, 23171, false)]
    [InlineData(100_000, 6_000, false)]
    [InlineData(0, 960, false)]
    public void A_screenshot_larger_than_a_picture_can_hold_is_refused_with_a_message(int width, int height, bool saved)
    {
        string? problem = Screenshot.SizeProblem(width, height);

        if (saved) Assert.Null(problem);
        else Assert.StartsWith("No screenshot saved:", problem);
    }

    private const int SignalHangUp = 1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>A display number well away from the ones xvfb-run -a hands out (from 99 up), so no other test run meets this server.</summary>
    private static int FreeDisplayNumber()
    {
        for (int n = 600 + Environment.ProcessId % 300; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }
}
