/*
 * Checks that a run recorded in the game's window gives the same result headless. The first test
 * steers a game on a virtual X display with live key presses, waits for it to exit, then compares
 * three accounts of the run: the summary the game printed, the claim in the replay file it wrote,
 * and a headless replay of that file. The second plays one key script both ways and compares the
 * two recordings and summaries.
 */
using System.Text.Json;
using Skyhop.Game.Replays;
using Skyhop.Game.Tests.Desktop;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Replays;

public sealed class WindowReplayTests
{
    [Fact]
    public async Task A_run_played_in_the_window_by_keys_the_X_server_presses_replays_headless_to_the_same_score_height_and_frames()
    {
        using VirtualDesktop display = VirtualDesktop.Start(720, 1100, windowManager: false);
        string folder = TempFolder.Create();
        string file = Path.Combine(folder, "window.skyreplay");
        GameProcess game = display.StartGame(["--scene", "Classic", "--frames", "900", "--record", file, "--data-dir", folder, "--keys", "20:return"]);
        // The script presses Return to play; the steering keys come from the X server, held and let go
        // at moments that fall anywhere within the frames.
        string window = display.WindowOf(game);
        display.Tool("xdotool", "windowfocus", "--sync", window);
        // Uneven waits in milliseconds, used twice over: one entry is the gap before a press, and
        // the entry three places on, plus 40, is how long the key stays down. For i = 0 that is a
        // 37 ms gap, then Right for 149 + 40 = 189 ms; for i = 1 a 113 ms gap, then Left for 23 +
        // 40 = 63 ms.
        int[] pauses = [37, 113, 61, 149, 23, 97, 171, 53, 89, 131, 407, 251];
        for (int i = 0; i < 30 && !game.HasExited; i++)
        {
            await Task.Delay(pauses[i % pauses.Length]);
            await Hold(display, i % 3 == 1 ? "Left" : "Right", pauses[(i + 3) % pauses.Length] + 40);
        }
        int exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}: {game.Stderr}");
        JsonElement played = JsonDocument.Parse(game.Summary).RootElement.Clone();

        Replay replay = Replay.Read(File.ReadAllBytes(file));
        Assert.Equal("Classic", replay.SceneName);
        // Without this check the comparisons below could pass on a run that no steering key ever
        // reached.
        Assert.True(SteeringKeysHeld(replay) > 10, "the X server's keys never reached the run");
        string told = $"the game said {played}, its replay claims {replay.Claimed} in {replay.Steps} steps";
        Assert.True(played.GetProperty("score").GetInt32() == replay.Claimed.Score, told);
        // The replay's height is rounded to three decimals first, because the two values are then
        // compared exactly.
        Assert.True(Math.Round(replay.Claimed.Height, 3) == played.GetProperty("height").GetDouble(), told);
        // Frames and steps must agree only when the run was still going at the end; after a game
        // over the window's frame count is not compared.
        if (!replay.Claimed.GameOver) Assert.Equal(played.GetProperty("frames").GetInt64(), replay.Steps);

        ProgramRun again = DesktopProcess.Run(["--headless", "--replay", file]);
        Assert.True(again.ExitCode == 0, again.Stderr);
        JsonElement headless = JsonDocument.Parse(again.StdoutLines.Last()).RootElement;
        Assert.Equal("match", headless.GetProperty("replay").GetString());
        Assert.Equal(replay.Claimed.Score, headless.GetProperty("score").GetInt32());
        Assert.Equal(played.GetProperty("height").GetDouble(), headless.GetProperty("height").GetDouble());
        Assert.Equal(replay.Steps, headless.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_key_script_plays_the_same_run_in_the_window_as_headless_step_for_step()
    {
        // Keys and a pad button held over many steps, while the window's own keyboard and pad hold none of them.
        string folder = TempFolder.Create();
        string[] play = ["--scene", "Classic", "--frames", "400", "--keys", "20:return 30-70:left 80-95:right 120-180:pad-left 190-260:left"];
        ProgramRun headless = DesktopProcess.Run(["--headless", .. play, "--record", Path.Combine(folder, "headless.skyreplay")]);
        // At the headless game's own size: the first window would otherwise fit the monitor, smaller.
        ProgramRun window = DesktopProcess.Run([.. play, "--window", "540x960", "--record", Path.Combine(folder, "window.skyreplay")]);

        Assert.True(headless.ExitCode == 0, headless.Stderr);
        Assert.True(window.ExitCode == 0, window.Stderr);
        Replay inHeadless = Replay.Read(File.ReadAllBytes(Path.Combine(folder, "headless.skyreplay")));
        Replay inWindow = Replay.Read(File.ReadAllBytes(Path.Combine(folder, "window.skyreplay")));
        // Requiring a game over makes the comparison cover the fall and the end of the run, and
        // shows that the scripted keys took effect.
        Assert.True(inHeadless.Claimed.GameOver, "the held keys never steered the character off the tiles");
        Assert.Equal(inHeadless.Claimed, inWindow.Claimed);
        Assert.Equal(inHeadless.Checkpoints, inWindow.Checkpoints);
        Assert.Equal(headless.StdoutLines.Last(), window.StdoutLines.Last());
    }

    /// <summary>Steps of the replay in which Left or Right was held.</summary>
    private static int SteeringKeysHeld(Replay replay)
    {
        // A key's place in RecordedKeys is its bit number in KeysHeld: places 2 and 3 would give
        // the mask 4 + 8 = 12. Both names must be in the list, since a place of -1 would shift to
        // bit 63.
        int left = Engine.Input.InputState.RecordedKeys.ToList().IndexOf("left");
        int right = Engine.Input.InputState.RecordedKeys.ToList().IndexOf("right");
        var steps = new ReplayStepReader(replay.StepBytes);
        int held = 0;
        while (steps.Next())
            if ((steps.Current.KeysHeld & ((1UL << left) | (1UL << right))) != 0) held++;
        return held;
    }

    private static async Task Hold(VirtualDesktop display, string key, int milliseconds)
    {
        display.Tool("xdotool", "keydown", key);
        await Task.Delay(milliseconds);
        display.Tool("xdotool", "keyup", key);
    }
}
