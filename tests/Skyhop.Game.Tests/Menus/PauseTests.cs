using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>Pausing a run as a desktop player does it: P, Escape, the HUD button, the window losing focus.</summary>
public class PauseInPlayTests
{
    private static GameSession Session(string keys, string scene = "1", ulong seed = 3) => GameSession.Create(new SessionOptions
    {
        Scene = scene,
        Seed = seed,
        Keys = ScriptedKeys.Parse(keys),
        Assets = TestAssets.Shared,
    });

    /// <summary>Where everything that moves stands: the character, the tiles and enemies in play, and the score.</summary>
    private static (Vector3[] Moving, int Score, float Clock) Snapshot(World world)
    {
        RunManager game = RunManager.FindIn(world)!;
        Vector3[] moving = world.Entities
            .Where(e => e.ActiveInHierarchy && (e.Name == "Player" || e.Tag.StartsWith("TileType", StringComparison.Ordinal) || e.Tag.StartsWith("EnemyType", StringComparison.Ordinal)))
            .Select(e => e.Position)
            .ToArray();
        return (moving, game.score, world.Clock.Time);
    }

    private static JsonElement Summary(GameSession session) => JsonDocument.Parse(session.SummaryJson()).RootElement;

    [Theory]
    [InlineData("p")]
    [InlineData("escape")]
    public void A_key_pauses_the_climb_where_it_stands_and_the_same_key_resumes_it(string key)
    {
        // Play at frame 5, steer right a little, pause at 60, resume at 240.
        GameSession session = Session($"5:return 20-40:right 60:{key} 240:{key}");
        session.RunFrames(62);
        Panel panel = session.World.Find("pausenew")!.Require<Panel>();
        Assert.True(panel.Visible);
        Assert.Equal(0, Summary(session).GetProperty("timeScale").GetDouble());
        var paused = Snapshot(session.World);
        Assert.True(paused.Moving.Length > 10, "the run has a character, tiles and enemies in play");

        session.RunFrames(170); // almost three seconds of standing still
        var later = Snapshot(session.World);
        Assert.Equal(paused.Moving, later.Moving);
        Assert.Equal(paused.Score, later.Score);
        Assert.Equal(paused.Clock, later.Clock);
        Assert.True(panel.Visible, "one press never pauses and resumes at once");

        session.RunFrames(10); // past the second press
        Assert.False(panel.Visible);
        Assert.Equal(1, Summary(session).GetProperty("timeScale").GetDouble());
        Assert.NotEqual(later.Moving, Snapshot(session.World).Moving);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void The_hud_button_pauses_only_once_the_run_is_played_and_the_panel_resumes_with_return()
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 2);
        game.Frames(2);
        Assert.Null(game.World.Find("pauseButton")); // nothing to pause on the start panel
        game.PressKey("p");
        Assert.Equal(1f, game.World.Clock.TimeScale);

        game.PressKey("return");
        game.Frames(2);
        Button pause = game.World.Find("pauseButton")!.Require<Button>();
        game.Click(pause);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.NotNull(game.World.Find("pausenew"));

        game.PressKey("return"); // Resume is the panel's default button
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Null(game.World.Find("pausenew"));
    }

    [Fact]
    public void Losing_the_window_pauses_a_run_in_play_and_coming_back_leaves_it_paused()
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 2);
        game.Frames(2);
        game.World.SetFocus(false); // on the start panel: nothing to pause yet
        game.World.SetFocus(true);
        Assert.Equal(1f, game.World.Clock.TimeScale);

        game.PressKey("return");
        game.Frames(5);
        game.World.SetFocus(false);
        game.Frames(1);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.NotNull(game.World.Find("pausenew"));
        game.World.SetFocus(true);
        game.Frames(5);
        Assert.Equal(0f, game.World.Clock.TimeScale); // the player resumes when ready
    }

    [Fact]
    public void No_pause_after_the_run_has_ended()
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 2);
        game.Frames(2);
        game.PressKey("return");
        game.Manager.endGame();
        game.Frames(2);
        game.PressKey("p");
        game.PressKey("escape");
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Null(game.World.Find("pauseButton"));
    }
}

/// <summary>The buttons of the pause panel.</summary>
public class PausePanelButtonTests
{
    private static TestGame PausedRun(int scene = SceneNumbers.Classic, Engine.Storage.PreferenceStore? prefs = null)
    {
        var game = new TestGame(scene, seed: 5, preferences: prefs);
        game.Frames(2);
        game.PressKey("return");
        game.Frames(10);
        game.PressKey("p");
        Assert.Equal(0f, game.World.Clock.TimeScale);
        return game;
    }

    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    [Fact]
    public void Restart_plays_the_same_scene_again_with_time_running()
    {
        TestGame game = PausedRun();
        int loads = game.World.Scenes.LoadCount;
        game.Click(ButtonNamed(game, "reloadButton"));
        game.Frames(2);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(SceneNumbers.Classic, game.World.Scenes.CurrentIndex);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.True(game.Manager.isGamePaused); // back at the start panel of a fresh run
    }

    /// <summary>
    /// Restart after restart of one run, as a player would press it: the world holds as many
    /// entities and keeps room for as many colliders after the fortieth as after the first, and the
    /// step's arrays stop growing (each restart used to add the new scene's colliders to the room kept).
    /// </summary>
    [Theory]
    [InlineData(SceneNumbers.Classic)]
    [InlineData(SceneNumbers.Arcade)]
    public void Restarting_a_run_again_and_again_keeps_the_world_the_same_size(int scene)
    {
        TestGame game = PausedRun(scene);
        (int Entities, int Colliders) Restart()
        {
            game.Click(ButtonNamed(game, "reloadButton"));
            game.Frames(2);
            game.PressKey("return");
            game.Frames(20);
            game.PressKey("p");
            return (game.World.Entities.Count, game.World.Physics.ReservedColliders);
        }

        // The first restart keeps the run it ended, whose ghost then joins every later start.
        Restart();
        var first = Restart();
        int loads = game.World.Scenes.LoadCount;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Restart();
        long tenRestarts = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        for (int i = 0; i < 28; i++) Assert.Equal(first, Restart());
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Restart();
        long laterTen = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.Equal(loads + 48, game.World.Scenes.LoadCount);
        Assert.Equal(first, (game.World.Entities.Count, game.World.Physics.ReservedColliders));
        // A restart builds the same scene: it allocates about the same each time, with no growing arrays on top.
        Assert.InRange(laterTen, 0, tenRestarts * 1.1);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Title_leaves_the_paused_run_for_the_title_which_runs_in_real_time()
    {
        TestGame game = PausedRun();
        game.Click(ButtonNamed(game, "titleButton"));
        game.Frames(2);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void The_sound_button_of_the_pause_panel_switches_sound_and_keeps_the_panel()
    {
        TestGame game = PausedRun();
        Button sound = ButtonNamed(game, "pauseSoundButton");
        game.Click(sound);
        Assert.True(game.World.Audio.Paused);
        Assert.Same(TestAssets.Shared.Icons.SoundOff, sound.Icon);
        Assert.NotNull(game.World.Find("pausenew"));
    }

    [Fact]
    public void A_level_pause_opens_the_levels_of_its_character_where_only_open_ones_load()
    {
        var prefs = Engine.Storage.PreferenceStore.InMemory(new Engine.Diagnostics.Log());
        prefs.SetInt("level02", 1);
        int scene = new TestGame(SceneNumbers.Title).World.Scenes.Find("level02")!.Number;
        TestGame game = PausedRun(scene, prefs);
        Assert.Null(game.World.Find("loadlevelcanvas"));

        game.Click(ButtonNamed(game, "levelSelectButton"));
        Assert.Null(game.World.Find("pausenew"));
        Assert.NotNull(game.World.Find("loadlevelcanvas"));
        Assert.True(ButtonNamed(game, "levelSelect1").Clickable);
        Assert.True(ButtonNamed(game, "levelSelect2").Clickable);
        Assert.False(ButtonNamed(game, "levelSelect3").Clickable);

        game.PressKey("escape"); // Back, not a resume: time still stands
        Assert.NotNull(game.World.Find("pausenew"));
        Assert.Null(game.World.Find("loadlevelcanvas"));
        Assert.Equal(0f, game.World.Clock.TimeScale);
        game.PressKey("p"); // P is free again: it resumes
        Assert.Equal(1f, game.World.Clock.TimeScale);

        game.PressKey("p");
        game.Click(ButtonNamed(game, "levelSelectButton"));
        game.Click(ButtonNamed(game, "levelSelect1"));
        game.Frames(1);
        Assert.Equal("level01", game.World.Scenes.CurrentName);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_classic_climb_has_no_level_selector()
    {
        TestGame game = PausedRun();
        Assert.Null(game.World.Find("levelSelectButton"));
    }
}
