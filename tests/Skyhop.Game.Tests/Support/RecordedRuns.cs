using System.Collections.Concurrent;
using Skyhop.Desktop;
using Skyhop.Game.Replays;

namespace Skyhop.Game.Tests.Support;

/// <summary>Runs of the classic climb played by the bot through the game's input path, recorded as a player's would be.</summary>
internal static class RecordedRuns
{
    private static readonly ConcurrentDictionary<ulong, byte[]> Played = new();

    /// <summary>The replay of a whole bot-played classic run (to its game over) from this seed.</summary>
    public static byte[] Classic(ulong seed) => Played.GetOrAdd(seed, s =>
    {
        GameSession session = GameSession.Create(new SessionOptions { Assets = TestAssets.Shared, Scene = "Classic", Bot = true, Seed = s });
        for (int i = 0; i < 30_000 && session.Replays.Last is null; i++) session.RunFrame();
        Replay run = session.Replays.Last ?? throw new InvalidOperationException("the bot's run never ended");
        session.Shutdown();
        return run.ToBytes();
    });

    /// <summary>The same run with another claimed end (or another build's id), its checksum made anew as a cheat's tool would.</summary>
    public static byte[] Edited(byte[] replay, Func<ReplayResult, ReplayResult> claim, string? buildId = null)
    {
        Replay r = Replay.Read(replay);
        return new Replay(r.GameVersion, buildId ?? r.BuildId, r.SceneName, r.Seed, r.ControlMode, r.Steering, r.Start, r.Carry, r.Steps,
            claim(r.Claimed), r.Checkpoints, r.StepBytes).ToBytes();
    }
}
