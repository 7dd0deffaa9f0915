using System.Diagnostics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;

namespace Skyhop.Bench;

/// <summary>A world ready to run, and what feeds it input each frame (a bot), if anything.</summary>
public sealed class BenchSubject(World world, IInputSource? input = null, Skyhop.Game.Replays.ReplayRecorder? recorder = null)
{
    public World World { get; } = world;

    /// <summary>One frame exactly as the headless host runs it: input in, the recorder (if any) notes it, then a 1/60 s frame.</summary>
    public void Step()
    {
        input?.Feed(World);
        recorder?.BeforeStep();
        World.RunFrame(FrameLoopHarness.FrameSeconds);
        recorder?.AfterStep();
    }
}

/// <summary>A case of the table: how to build its subject, and the targets it has to meet.</summary>
public sealed record BenchCase(
    string Name,
    Func<BenchSubject> Build,
    double? MinFramesPerSecond = null,
    double? MaxMicrosecondsPerFrame = null,
    bool MustNotAllocate = true);

public sealed record BenchSettings(double WarmUpSeconds, double RoundSeconds, int Rounds)
{
    public static BenchSettings Full { get; } = new(WarmUpSeconds: 1.5, RoundSeconds: 0.25, Rounds: 15);

    public static BenchSettings Quick { get; } = new(WarmUpSeconds: 0.3, RoundSeconds: 0.05, Rounds: 3);
}

public sealed record CaseResult(
    BenchCase Case,
    long FramesPerRound,
    double MedianMicroseconds,
    double BestMicroseconds,
    double BytesPerFrame,
    long BytesInWorstRound)
{
    public double FramesPerSecond => 1_000_000.0 / MedianMicroseconds;

    public bool MeetsSpeed =>
        (Case.MinFramesPerSecond is not { } minFps || FramesPerSecond >= minFps) &&
        (Case.MaxMicrosecondsPerFrame is not { } maxUs || MedianMicroseconds <= maxUs);

    public bool MeetsAllocation => !Case.MustNotAllocate || BytesInWorstRound == 0;
}

/// <summary>
/// A plain stopwatch harness: warm the loop up (so the JIT has settled), size a round to a fixed
/// time, then time several rounds and keep the median. Allocation is read from this thread's
/// counter around each round, so any byte the loop allocates shows.
/// </summary>
public static class FrameLoopHarness
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Every picture and sound made, as the game has them soon after its start: a sound made on first
    /// use (the first heart picked up) would otherwise be counted in the frame that plays it.
    /// </summary>
    public static Skyhop.Game.Art.GameAssets AllAssets()
    {
        var assets = Skyhop.Game.Art.GameAssets.Generate();
        assets.GenerateInBackground().Wait();
        return assets;
    }

    /// <summary>
    /// Collects the garbage of the untimed part before a timed one. A background collection still
    /// running from it would settle this thread's allocation counter in the middle of the timed
    /// frames and show bytes that the frames never allocated.
    /// </summary>
    public static void SettleGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public static CaseResult Measure(BenchCase benchCase, BenchSettings settings)
    {
        BenchSubject subject = benchCase.Build();

        // Warm up, and learn how many frames fill a round.
        long warmFrames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < settings.WarmUpSeconds)
        {
            for (int i = 0; i < 100; i++) subject.Step();
            warmFrames += 100;
        }
        double secondsPerFrame = clock.Elapsed.TotalSeconds / warmFrames;
        long framesPerRound = Math.Max(100, (long)(settings.RoundSeconds / secondsPerFrame));
        SettleGarbage();
        for (int i = 0; i < 100; i++) subject.Step(); // back into the caches after the collection moved things

        var microseconds = new double[settings.Rounds];
        long totalBytes = 0, worstBytes = 0;
        for (int round = 0; round < settings.Rounds; round++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (long f = 0; f < framesPerRound; f++) subject.Step();
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            microseconds[round] = (end - start) * 1_000_000.0 / Stopwatch.Frequency / framesPerRound;
            totalBytes += bytes;
            worstBytes = Math.Max(worstBytes, bytes);
        }

        if (subject.World.Log.ErrorCount > 0)
            throw new InvalidOperationException($"The case \"{benchCase.Name}\" logged errors:\n{string.Join("\n", subject.World.Log.Errors)}");

        Array.Sort(microseconds);
        return new CaseResult(
            benchCase,
            framesPerRound,
            MedianMicroseconds: microseconds[microseconds.Length / 2],
            BestMicroseconds: microseconds[0],
            BytesPerFrame: totalBytes / (double)(framesPerRound * settings.Rounds),
            BytesInWorstRound: worstBytes);
    }
}
