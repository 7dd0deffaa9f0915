using System.Diagnostics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Game;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;

namespace Skyhop.Bench;

/// <summary>
/// A run played by the bot, headless: the classic climb, a level with its finish line, and the
/// arcade. A run ends when the bot falls or wins, so the case plays runs one after another: the
/// start of each run (scene load, pools, the play press and the first second) is not timed; the
/// climb after it is, in chunks whose median is reported.
/// </summary>
public static class ClassicRunBench
{
    private const int UntimedStartFrames = 60;
    private const int ChunkFrames = 300;
    private const int MaxFramesPerRun = 3600;

    public static BenchCase Case { get; } = new("classic run played by the bot", () => throw new NotSupportedException(), MaxMicrosecondsPerFrame: 30);

    public static BenchCase ArcadeCase { get; } = new("arcade run played by the bot", () => throw new NotSupportedException(), MaxMicrosecondsPerFrame: 30);

    public static BenchCase LevelCase { get; } = new("level (Pimsy 2) played by the bot", () => throw new NotSupportedException(), MaxMicrosecondsPerFrame: 30);

    public static CaseResult Measure(BenchSettings settings) => Measure(settings, Case, "Classic", 1);

    public static CaseResult MeasureArcade(BenchSettings settings) => Measure(settings, ArcadeCase, "Arcade", 1);

    public static CaseResult MeasureLevel(BenchSettings settings) => Measure(settings, LevelCase, "level__2", 1);

    public static BenchCase GhostCase { get; } = new("classic run with the ghost of a best run", () => throw new NotSupportedException(), MaxMicrosecondsPerFrame: 30);

    /// <summary>The classic run with a ghost: a best run of the scene kept, played in a world of its own beside the bot's.</summary>
    public static CaseResult MeasureWithGhost(BenchSettings settings) => Measure(settings, GhostCase, "Classic", 1, record: true, ghost: true);

    public static BenchCase RecordedCase { get; } = new("classic run played by the bot, recorded", () => throw new NotSupportedException(), MaxMicrosecondsPerFrame: 30);

    /// <summary>The classic run with its replay recorded on the input path, as every run in the game is.</summary>
    public static CaseResult MeasureRecorded(BenchSettings settings) => Measure(settings, RecordedCase, "Classic", 1, record: true);

    /// <summary>The classic climb with each pool <paramref name="poolFactor"/> times its size: the extra objects lie switched off.</summary>
    public static CaseResult MeasurePools(BenchSettings settings, int poolFactor) =>
        Measure(settings, new($"classic run, {poolFactor}x the pools", () => throw new NotSupportedException()), "Classic", poolFactor);

    private static CaseResult Measure(BenchSettings settings, BenchCase benchCase, string scene, int poolFactor, bool record = false, bool ghost = false)
    {
        GameAssets assets = FrameLoopHarness.AllAssets();
        ReplayLibrary? replays = ghost ? BestRunOf(assets, scene) : null;
        ulong seed = 1;
        // Warm up on whole runs so the JIT has settled before anything is timed.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < settings.WarmUpSeconds) PlayRun(assets, scene, poolFactor, seed++, null, record, replays);

        var chunks = new List<double>();
        long bytes = 0, timedFrames = 0, worstChunkBytes = 0;
        int wantedChunks = Math.Max(settings.Rounds, 5);
        while (chunks.Count < wantedChunks)
            PlayRun(assets, scene, poolFactor, seed++, (microseconds, chunkBytes) =>
            {
                chunks.Add(microseconds);
                bytes += chunkBytes;
                timedFrames += ChunkFrames;
                worstChunkBytes = Math.Max(worstChunkBytes, chunkBytes);
            }, record, replays);

        chunks.Sort();
        return new CaseResult(benchCase, ChunkFrames, chunks[chunks.Count / 2], chunks[0], bytes / (double)timedFrames, worstChunkBytes);
    }

    /// <summary>A long bot run of the scene (seed 1000), kept as its best, so the runs timed have a ghost to climb with.</summary>
    private static ReplayLibrary BestRunOf(GameAssets assets, string scene)
    {
        var folder = new ReplayFolder(null, null, new Skyhop.Engine.Diagnostics.Log());
        var world = new World(new WorldOptions { Seed = 1000 });
        SkyhopGame.RegisterScenes(world, assets);
        var recorder = new ReplayRecorder(world, 1000);
        recorder.Finished += folder.Keep;
        world.Scenes.LoadNow(world.Scenes.Find(scene)!);
        recorder.AfterStep();
        var subject = new BenchSubject(world, SkyhopGame.CreateBot(), recorder);
        for (int i = 0; i < MaxFramesPerRun && recorder.IsRecording; i++) subject.Step();
        recorder.FinishNow();
        return new ReplayLibrary(folder);
    }

    /// <summary>
    /// What the physics step does on average in one run of the scene played by the bot, counted
    /// (not timed): colliders measured and compared, colliders resting in the still grid, pairs compared,
    /// and the bodies the step moves (the ones lying at rest are not looked at).
    /// </summary>
    public static string PhysicsCounts(GameAssets assets, string scene)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        SkyhopGame.RegisterScenes(world, assets);
        world.Scenes.LoadNow(world.Scenes.Find(scene)!);
        var subject = new BenchSubject(world, SkyhopGame.CreateBot());
        RunManager manager = RunManager.FindIn(world)!;
        FinishLine? finish = FinishLine.FindIn(world);
        long moving = 0, still = 0, pairs = 0, bodies = 0, frames = 0;
        for (int frame = 0; frame < MaxFramesPerRun && !manager.isGameOver && finish?.Won != true; frame++)
        {
            subject.Step();
            if (frame < UntimedStartFrames) continue;
            moving += world.Physics.MovingColliders;
            still += world.Physics.StillColliders;
            pairs += world.Physics.PairsCompared;
            bodies += world.Physics.MovingBodies;
            frames++;
        }
        frames = Math.Max(frames, 1);
        return $"{scene}: {moving / (double)frames:0.0} colliders moving, {still / (double)frames:0.0} still, {pairs / (double)frames:0.0} pairs compared, {bodies / (double)frames:0.0} bodies moving per step";
    }

    /// <summary>One run from the start panel to the bot's fall or win (or a minute); timed chunks go to <paramref name="onChunk"/>.</summary>
    private static void PlayRun(GameAssets assets, string scene, int poolFactor, ulong seed, Action<double, long>? onChunk, bool record,
        ReplayLibrary? replays = null)
    {
        var world = new World(new WorldOptions { Seed = seed });
        SkyhopGame.RegisterScenes(world, assets, replays);
        var recorder = record ? new ReplayRecorder(world, seed) : null;
        world.Scenes.LoadNow(world.Scenes.Find(scene)!);
        recorder?.AfterStep();
        IInputSource bot = SkyhopGame.CreateBot();
        var subject = new BenchSubject(world, bot, recorder);
        RunManager manager = RunManager.FindIn(world)!;
        manager.poolSize *= poolFactor; // before its start, which fills the pools
        FinishLine? finish = FinishLine.FindIn(world);

        int frame = 0;
        for (; frame < UntimedStartFrames; frame++) subject.Step();
        if (onChunk is not null) FrameLoopHarness.SettleGarbage();
        while (frame + ChunkFrames <= MaxFramesPerRun && !manager.isGameOver && finish?.Won != true)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < ChunkFrames; i++) subject.Step();
            long end = Stopwatch.GetTimestamp();
            long chunkBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            frame += ChunkFrames;
            // A chunk in which the run ended is not the climb any more.
            if (manager.isGameOver || finish?.Won == true) break;
            onChunk?.Invoke((end - start) * 1_000_000.0 / Stopwatch.Frequency / ChunkFrames, chunkBytes);
        }
        if (replays is not null && world.Find("ghost") is null) throw new InvalidOperationException("The run has no ghost.");
        if (world.Log.ErrorCount > 0)
            throw new InvalidOperationException($"The run of {scene} (seed {seed}) logged errors:\n{string.Join("\n", world.Log.Errors)}");
    }
}
