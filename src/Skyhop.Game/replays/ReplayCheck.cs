using Skyhop.Game.Art;

namespace Skyhop.Game.Replays;

/// <summary>
/// Plays a replay again headless on the engine and says whether it reaches the end it claims. Each
/// call has a world of its own, so calls may run on several threads at once; they share one set of
/// the game's generated assets, which nothing changes once made.
/// </summary>
public static class ReplayCheck
{
    public const float StepSeconds = 1f / 60f;

    private static readonly Lazy<GameAssets> SharedAssets = new(GameAssets.Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Plays at most <paramref name="frameLimit"/> steps; a run longer than that cannot match.</summary>
    public static ReplayCheckOutcome Run(Replay replay, long frameLimit) => Run(replay, frameLimit, SharedAssets.Value);

    public static ReplayCheckOutcome Run(Replay replay, long frameLimit, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ReplayPlayback playback = ReplayPlayback.Start(replay, assets);
        playback.PlayToEnd(Math.Max(0, frameLimit), StepSeconds);
        playback.World.Prefs.Dispose();
        return playback.Outcome();
    }
}
