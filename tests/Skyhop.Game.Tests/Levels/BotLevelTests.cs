/*
 * Drives whole levels with the automatic player and counts its wins. Play builds a session for one
 * scene and seed, steps it until a win, a game over or the frame limit, and hands back an Outcome.
 * The theory runs Play over the level table in parallel and holds the wins against a minimum for
 * the seed, while the last test starts the desktop program headless and reads the result from its
 * JSON summary.
 */
using System.Collections.Concurrent;
using Skyhop.Desktop;
using Skyhop.Game.Levels;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

/// <summary>The automatic player climbs every level to its finish line, through the same session setup as the program.</summary>
public class BotLevelTests
{
    /// <summary>
    /// Ends a climb that neither wins nor falls, so it counts as lost instead of hanging the run.
    /// </summary>
    private const int FrameLimit = 20000;

    private sealed record Outcome(string Scene, bool Won, float Height, int Frames, int Errors);

    private static Outcome Play(string scene, ulong seed)
    {
        var session = GameSession.Create(new SessionOptions { Scene = scene, Seed = seed, Bot = true, Assets = TestAssets.Shared });
        RunManager run = RunManager.FindIn(session.World)!;
        FinishLine finish = FinishLine.FindIn(session.World)!;
        int frames = 0;
        while (frames < FrameLimit && !finish.Won && !run.isGameOver)
        {
            session.RunFrame();
            frames++;
        }
        // The summary is built from the same world as the finish line, so the two must agree on
        // the win before the outcome is trusted.
        var summary = SkyhopGame.Summarize(session.World)!.Value;
        Assert.Equal(finish.Won, summary.Won);
        return new Outcome(scene, finish.Won, summary.Height, frames, session.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1UL, 24)]
    [InlineData(2UL, 22)]
    [InlineData(3UL, 22)]
    public void The_bot_reaches_the_finish_of_the_levels(ulong seed, int wantedWins)
    {
        // Play finishes on several threads at once, hence a concurrent bag; it keeps no order, so
        // the lost levels are sorted before they are reported.
        var outcomes = new ConcurrentBag<Outcome>();
        // Half the machine, so the tests that time a real window beside these keep their pace.
        var half = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(LevelTable.Rows, half, row => outcomes.Add(Play(row.Scene, seed)));

        Assert.All(outcomes, o => Assert.Equal(0, o.Errors));
        var lost = outcomes.Where(o => !o.Won).OrderBy(o => o.Scene, StringComparer.Ordinal).ToList();
        string report = string.Join(", ", lost.Select(o => $"{o.Scene} fell at {o.Height:0.0} after {o.Frames} frames"));
        // The wanted number is a floor: with seed 2, 22 wins or more pass.
        Assert.True(outcomes.Count(o => o.Won) >= wantedWins, $"seed {seed}: the bot lost {lost.Count} levels: {report}");
    }

    [Fact]
    public void The_program_reports_a_won_level_with_its_finish_height()
    {
        string folder = TempFolder.Create();
        var summary = DesktopProgram.RunHeadless("--headless", "--scene", "level01", "--bot", "--seed", "1", "--frames", "3000", "--data-dir", folder);
        Assert.Equal("level01", summary.GetProperty("sceneName").GetString());
        Assert.True(summary.GetProperty("won").GetBoolean());
        Assert.Equal(LevelTable.Find("level01")!.FinishHeight, summary.GetProperty("finish").GetSingle());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.False(summary.GetProperty("gameOver").GetBoolean());
    }
}
