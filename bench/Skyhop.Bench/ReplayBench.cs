using System.Diagnostics;
using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Game;
using Skyhop.Game.Art;
using Skyhop.Game.Replays;

namespace Skyhop.Bench;

/// <summary>
/// What replays cost: their size per minute of play (bot runs, and a player's keys held and let go
/// for five minutes), and how fast a replay plays again headless, the way the board service checks
/// runs: frames a second on one core, and the time to check a five-minute run.
/// </summary>
public static class ReplayBench
{
    public sealed record Result(string Text, bool Met);

    /// <summary>The board's goal: a five-minute run checked in 0.2 s.</summary>
    public const double FiveMinuteCheckGoalSeconds = 0.2;

    public static Result Measure(bool quick)
    {
        GameAssets assets = FrameLoopHarness.AllAssets();
        var lines = new List<string>();
        var bots = new List<Replay>();
        foreach (string scene in new[] { "Classic", "level__2", "Arcade" })
            for (ulong seed = 1; seed <= (quick ? 2UL : 6UL); seed++) bots.Add(Record(assets, scene, seed, null, 3600));
        long botSteps = bots.Sum(r => r.Steps);
        long botBytes = bots.Sum(r => (long)r.ToBytes().Length);
        lines.Add(Line("replay size, bot runs", $"{botBytes * 3600.0 / botSteps / 1024:0.00} KB a minute ({bots.Count} runs, {botSteps / 60.0:0} s of play)"));

        RecorderCost cost = new();
        foreach (ulong seed in new ulong[] { 1, 2 }) Record(assets, "Classic", seed, null, 3600); // warm
        foreach (string scene in new[] { "Classic", "level__2", "Arcade" })
            for (ulong seed = 11; seed <= (quick ? 11UL : 13UL); seed++) Record(assets, scene, seed, null, 3600, cost);
        bool costMet = cost.Bytes == 0;
        lines.Add(Line("recording, its own cost", $"{cost.Nanoseconds / cost.Steps:0} ns and {cost.Bytes / (double)cost.Steps:0.###} B a step ({cost.Steps} steps; 0 B wanted): {(costMet ? "yes" : "NO")}"));

        Replay player = Record(assets, "Classic", 5, PlayerKeys(), 5 * 3600);
        int playerBytes = player.ToBytes().Length;
        bool sizeMet = playerBytes <= 32 * 1024;
        lines.Add(Line("replay size, a player's keys", $"{playerBytes / 1024.0:0.00} KB for {player.Steps / 3600.0:0.#} minutes (at most 32 KB): {(sizeMet ? "yes" : "NO")}"));

        // Playback: every bot run checked again and again on this thread.
        foreach (Replay replay in bots) ReplayCheck.Run(replay, long.MaxValue, assets);
        FrameLoopHarness.SettleGarbage();
        var watch = Stopwatch.StartNew();
        long played = 0;
        int rounds = quick ? 1 : 3;
        for (int round = 0; round < rounds; round++)
            foreach (Replay replay in bots)
            {
                ReplayCheckOutcome outcome = ReplayCheck.Run(replay, long.MaxValue, assets);
                if (!outcome.Matches) throw new InvalidOperationException($"A recorded {replay.SceneName} run did not play again to its end.");
                played += outcome.Reached.Frames;
            }
        double framesPerSecond = played / watch.Elapsed.TotalSeconds;
        lines.Add(Line("headless playback", $"{framesPerSecond.ToString("N0", CultureInfo.InvariantCulture)} frames/s, one core, scene loads included ({played} frames)"));
        double perMinuteRun = 3600 / framesPerSecond;
        lines.Add(Line("one-minute runs checked", $"{1 / perMinuteRun:0.0} a second per core (the board's goal: 50)"));

        ReplayCheck.Run(player, long.MaxValue, assets);
        watch.Restart();
        ReplayCheck.Run(player, long.MaxValue, assets);
        double fiveMinutes = watch.Elapsed.TotalSeconds;
        lines.Add(Line("five-minute run checked", $"{fiveMinutes:0.000} s (goal {FiveMinuteCheckGoalSeconds} s)"));
        return new Result(string.Join(Environment.NewLine, lines), sizeMet && costMet);
    }

    private static string Line(string what, string figure) => $"{what,-30} {figure}";

    /// <summary>
    /// Keys held and let go all the time, each press ramping the tilt up and down: a busy player. The
    /// run waits on its start panel meanwhile, so it lasts the whole five minutes (the input is recorded
    /// the same there as in the climb).
    /// </summary>
    private static ScriptedKeys PlayerKeys()
    {
        var keys = new System.Text.StringBuilder();
        for (int frame = 60; frame < 5 * 3600 - 100; frame += 47)
            keys.Append(frame).Append('-').Append(frame + 13 + frame % 17).Append(frame / 47 % 2 == 0 ? ":left " : ":right ");
        return ScriptedKeys.Parse(keys.ToString());
    }

    /// <summary>Time and bytes spent in the recorder's two calls of each step, the run's end (the replay made) left out.</summary>
    private sealed class RecorderCost
    {
        public long Steps;
        public long Bytes;
        public double Nanoseconds;
    }

    /// <summary>One run in a scene, by the bot or by keys, recorded; the run's own end or the step limit ends it.</summary>
    internal static Replay Record(GameAssets assets, string scene, ulong seed, ScriptedKeys? keys, int limit) => Record(assets, scene, seed, keys, limit, null);

    private static Replay Record(GameAssets assets, string scene, ulong seed, ScriptedKeys? keys, int limit, RecorderCost? cost)
    {
        var world = new World(new WorldOptions { Seed = seed });
        SkyhopGame.RegisterScenes(world, assets);
        var recorder = new ReplayRecorder(world, seed);
        Replay? finished = null;
        recorder.Finished += r => finished ??= r;
        world.Scenes.LoadNow(world.Scenes.Find(scene)!);
        recorder.AfterStep();
        IInputSource input = keys ?? SkyhopGame.CreateBot();
        var tilt = new Skyhop.Desktop.KeyboardTilt();
        for (int i = 0; i < limit && finished is null; i++)
        {
            input.Feed(world);
            tilt.Feed(world.Input, FrameLoopHarness.FrameSeconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            recorder.BeforeStep();
            long between = Stopwatch.GetTimestamp();
            long bytesBetween = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(FrameLoopHarness.FrameSeconds);
            long bytesAfterFrame = GC.GetAllocatedBytesForCurrentThread();
            long afterFrame = Stopwatch.GetTimestamp();
            recorder.AfterStep();
            long end = Stopwatch.GetTimestamp();
            if (cost is null || finished is not null) continue;
            cost.Steps++;
            cost.Bytes += bytesBetween - bytes + GC.GetAllocatedBytesForCurrentThread() - bytesAfterFrame;
            cost.Nanoseconds += (between - start + end - afterFrame) * 1e9 / Stopwatch.Frequency;
        }
        recorder.FinishNow();
        return finished!;
    }
}
