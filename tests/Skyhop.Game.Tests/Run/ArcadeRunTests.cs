/*
 * Plays the arcade scene in process and checks its menu entry, its star flowers, its ending by
 * Escape, its restart and its steering hints. Most tests build a TestGame, let it run two frames,
 * then send keys or clicks and read the world's entities by name; the bot test runs whole sessions
 * through GameSession instead. The second class checks that a steering choice outlives both a
 * retry in the same game and a new game that shares only the preferences.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Ui;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

/// <summary>The arcade climb as a player meets it: from the title, through a run, to its end and a restart.</summary>
public class ArcadeRunTests
{
    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    /// <summary>
    /// Returns the scene two frames in and still waiting for Play. A test that must change a
    /// setting before the first rows are placed has to build its own TestGame.
    /// </summary>
    private static TestGame Arcade(ulong seed = 1)
    {
        var game = new TestGame(SceneNumbers.Arcade, seed);
        game.Frames(2);
        return game;
    }

    [Fact]
    public void The_title_arcade_button_opens_the_arcade_by_mouse_and_by_tab_and_return_and_its_own_music_plays()
    {
        var mouse = new TestGame(SceneNumbers.Title);
        mouse.Frames(2);
        mouse.Click(ButtonNamed(mouse, "arcadeButton"));
        Assert.True(mouse.RunUntil(() => mouse.World.Scenes.CurrentIndex == SceneNumbers.Arcade, 60));
        mouse.Frames(2);
        Assert.IsType<Game_manager_endless>(mouse.Run);
        // Only looping sources that are playing count as music here, so a click or other one-shot
        // sound can't disturb the checks.
        var playing = mouse.World.Entities.SelectMany(e => e.Components.OfType<AudioSource>()).Where(s => s.Loop && s.IsPlaying).Select(s => s.Clip).ToList();
        Assert.Contains(TestAssets.Shared.ArcadeMusic, playing);
        Assert.DoesNotContain(TestAssets.Shared.TitleMusic, playing);
        Assert.DoesNotContain(TestAssets.Shared.GameMusic, playing);
        // Reached from the title's menu, Escape still ends the run, and nothing pauses with it.
        mouse.PressPlay();
        mouse.Frames(20);
        mouse.PressKey("escape");
        Assert.True(mouse.Run.isGameOver);
        Assert.Equal(1f, mouse.World.Clock.TimeScale);

        var keyboard = new TestGame(SceneNumbers.Title);
        keyboard.Frames(2);
        Button arcade = ButtonNamed(keyboard, "arcadeButton");
        // Tab is pressed until the arcade button has the focus, twelve times at most; if the focus
        // never gets there, the loop still ends and the next assertion fails.
        for (int i = 0; i < 12 && keyboard.World.Ui.KeyboardFocus != arcade; i++) keyboard.PressKey("tab");
        Assert.Same(arcade, keyboard.World.Ui.KeyboardFocus);
        keyboard.PressKey("return");
        Assert.True(keyboard.RunUntil(() => keyboard.World.Scenes.CurrentIndex == SceneNumbers.Arcade, 60));
        Assert.Equal(0, keyboard.World.Log.ErrorCount + mouse.World.Log.ErrorCount);
    }

    [Fact]
    public void Star_flowers_stand_beside_the_first_tiles_only_and_the_run_waits_for_play()
    {
        var game = Arcade();
        var manager = (Game_manager_endless)game.Run;
        // Takes in the inactive stars as well, so the total of 50 covers those standing in the
        // scene and those still in the pool.
        var stars = game.World.Entities.Where(e => e.Name.StartsWith("Particle", StringComparison.Ordinal) && e.Get<Skyhop.Game.WorldObjects.olvane_collider>() is not null).ToList();
        Assert.Equal(50, stars.Count);
        var placed = stars.Where(s => s.ActiveSelf).ToList();
        // Each star is either placed or pooled: with 38 left in the pool, 12 must be active.
        Assert.Equal(50 - manager.ParticlePoolCount, placed.Count);
        // The lower bound also keeps the checks over all placed stars from passing on an empty
        // list.
        Assert.InRange(placed.Count, 5, 40);
        Assert.All(placed, s => Assert.StartsWith("ParticleType", s.Tag, StringComparison.Ordinal));
        // Like an item, a star stands at the height where the next tile went.
        var tileHeights = game.ActiveTiles().Select(t => t.Position.Y).Append(manager.CurrentPosition).ToList();
        Assert.All(placed, s => Assert.Contains(tileHeights, y => MathF.Abs(y - s.Position.Y) < 1e-4f));

        Assert.True(manager.isGamePaused);
        Assert.False(game.World.Gui.HasLabel("0"));
        // Remembers where each star stood before play, to compare after the climb.
        var where = placed.ToDictionary(s => s, s => s.Position);

        game.PressPlay();
        Assert.False(manager.isGamePaused);
        Assert.True(game.World.Gui.HasLabel("0"));
        // Sways the tilt gently from side to side for ten seconds: sin(i * 0.05) takes about 126
        // frames a swing, so the 600 frames hold nearly five swings.
        for (int i = 0; i < 600; i++)
        {
            game.World.Input.SetAcceleration(new System.Numerics.Vector3(0.02f * MathF.Sin(i * 0.05f), 0f, 0f));
            game.Frames(1);
        }
        Assert.Equal(50 - placed.Count, manager.ParticlePoolCount); // tile steps place none
        Assert.All(placed, s => Assert.Equal(where[s], s.Position));
    }

    [Fact]
    public void With_no_item_chance_neither_items_nor_star_flowers_are_placed()
    {
        // Built without the Arcade helper, because the chance has to be zero before the two frames
        // in which the first rows are placed. Full pools afterwards show that nothing was handed
        // out.
        var game = new TestGame(SceneNumbers.Arcade);
        game.Run.Advanced.itemAppearProbability = 0f;
        game.Frames(2);
        var manager = (Game_manager_endless)game.Run;
        Assert.Equal(50, manager.ParticlePoolCount);
        Assert.Equal(50, manager.ItemPoolCount);
    }

    [Fact]
    public void Escape_ends_the_run_only_during_play_and_the_restart_brings_a_fresh_one()
    {
        var game = Arcade();
        var platform = (RecordingPlatform)game.World.Platform;
        game.PressPlay();
        game.Frames(30);
        game.PressKey("escape");
        Assert.True(game.Run.isGameOver);
        // The run is over but the clock still runs at full speed: Escape ends the arcade and
        // doesn't pause it.
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Equal(1, platform.CursorUnlocks);
        Assert.Equal(1, platform.CursorShows);
        Assert.NotNull(game.World.Find("GameOverPanel"));
        Assert.Equal("Score : " + game.Run.score, game.World.Find("lblScore")!.Require<Label>().Text);

        // The old manager is kept so that the restart can be told from a mere reset: the scene
        // must come back with a different manager object, paused and not over.
        RunManager oldRun = game.Run;
        game.PressKey("return");
        game.Frames(2);
        Assert.NotSame(oldRun, game.Run);
        Assert.True(game.Run.isGamePaused);
        Assert.False(game.Run.isGameOver);
        Assert.Equal(SceneNumbers.Arcade, game.World.Scenes.CurrentIndex);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_arcade_counts_no_hearts_and_says_how_its_steering_works()
    {
        var game = Arcade();
        Assert.Null(game.World.Find("Heart0"));
        Assert.Null(game.World.Find("hearttext"));
        // The label is looked up once and read again after the click, so choosing a steering must
        // rewrite this same label.
        Label hint = game.World.Find("controlsHint")!.Require<Label>();
        Assert.Contains("Escape", hint.Text, StringComparison.Ordinal);
        game.Click(ButtonNamed(game, "steer2"));
        Assert.Contains("Left / Right", hint.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Escape", hint.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bot_plays_the_arcade_for_a_minute_without_errors_and_seed_one_scores_two_hundred()
    {
        ulong[] seeds = [1, 2, 3];
        var summaries = new JsonElement[seeds.Length];
        // The seeds run side by side, each with its own session and its own slot in the array, so
        // the results need no lock. The assertions wait until all are done; 3600 frames are a
        // minute of play.
        Parallel.For(0, seeds.Length, i =>
        {
            var session = GameSession.Create(new SessionOptions { Scene = "6", Seed = seeds[i], Bot = true, Assets = TestAssets.Shared });
            session.RunFrames(3600);
            summaries[i] = JsonDocument.Parse(session.SummaryJson()).RootElement;
        });
        foreach (JsonElement summary in summaries)
        {
            Assert.Equal(6, summary.GetProperty("scene").GetInt32());
            Assert.Equal(0, summary.GetProperty("errors").GetInt32());
            Assert.True(summary.TryGetProperty("height", out _));
        }
        // Slot 0 holds seed 1, the one seed with a score to reach.
        Assert.True(summaries[0].GetProperty("score").GetInt32() >= 200, summaries[0].ToString());
    }
}

public class ArcadeSteeringChoiceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chosen_steering_stays_after_a_retry_and_at_the_next_start_and_each_says_how_it_differs(int pick)
    {
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        game.Click(game.World.Find("steer" + pick)!.Require<Button>());
        game.PressPlay();
        game.Frames(10);
        // Ends the run directly, since only the retry button that follows matters here and not how
        // the run was lost.
        game.Run.endGame();
        game.Frames(2);
        game.Click(game.World.Find("retryButton")!.Require<Button>());
        game.Frames(2);
        // Looked up anew, as the retry has loaded the scene again. Both the remembered number and
        // the enabled component are checked, so a choice that is shown but not in force would
        // fail.
        SteeringChoice again = game.World.Find("startcanvas")!.Require<SteeringChoice>();
        Assert.Equal(pick, again.chosen);
        Assert.True(again.Chosen.Enabled);

        // A separate game that is given only the first one's preferences, so the choice can reach
        // it in no other way.
        var nextStart = new TestGame(SceneNumbers.Arcade, preferences: game.World.Prefs);
        nextStart.Frames(2);
        Assert.Equal(pick, nextStart.World.Find("startcanvas")!.Require<SteeringChoice>().chosen);
        Assert.Equal(3, again.hints.Distinct().Count());
    }
}
