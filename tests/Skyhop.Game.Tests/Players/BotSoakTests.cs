using System.Collections.Concurrent;
using Skyhop.Desktop;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Players;

/// <summary>Long bot runs, in parallel: the bot must keep climbing on every seed.</summary>
public class BotSoakTests
{
    /// <summary>Ten minutes of play, as `--headless --scene 1 --bot --frames 36000` runs it.</summary>
    private const int SoakFrames = 36000;

    /// <summary>A run whose score stands still this long while it is on has stalled.</summary>
    private const int StallFrames = 20 * 60;

    [Fact]
    public void On_seeds_1_to_50_the_bot_never_stalls_for_20_seconds_and_logs_no_error()
    {
        var faults = new ConcurrentBag<string>();
        Parallel.For(1, 51, seed =>
        {
            var session = GameSession.Create(new SessionOptions { Scene = "1", Seed = (ulong)seed, Bot = true, Assets = TestAssets.Shared });
            int lastScore = -1, since = 0, over = 0;
            GameManager? manager = null;
            for (int frame = 0; frame < SoakFrames; frame++)
            {
                session.RunFrame();
                manager ??= session.World.Find("GameManager")?.Get<GameManager>();
                // After a game over the world only goes on moving; 20 s of it is enough to see it do so cleanly.
                if (manager is { isGameOver: true } && ++over >= StallFrames) break;
                if (manager is null || manager.isGamePaused || manager.isGameOver) { since = 0; continue; }
                if (manager.score != lastScore) { lastScore = manager.score; since = 0; continue; }
                if (++since >= StallFrames)
                {
                    faults.Add($"seed {seed}: score {manager.score} unchanged for 20 s at frame {frame}");
                    break;
                }
            }
            if (session.World.Log.ErrorCount > 0) faults.Add($"seed {seed}: {session.World.Log.ErrorCount} errors");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.OrderBy(f => f, StringComparer.Ordinal)));
    }
}
