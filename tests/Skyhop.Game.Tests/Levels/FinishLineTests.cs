/*
 * Plays a level up to its finish line and checks what the touch changes: panels, camera, saved
 * keys, log lines and stars. Level brings a scene into play, and ReachFinish then moves an entity
 * to just below the line and lets physics carry it in, so no test has to climb.
 * LinesAfterCollision cuts the log down to the lines that the unlock chain is compared with. State
 * that must outlast a scene reload or a restart is read from the preference store, the rest from
 * the live world.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Ui;
using Skyhop.Game.Levels;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Levels;

/// <summary>Reaching the finish line of a level: the win, the keys it writes, the stars, and what is not a win.</summary>
public class FinishLineTests
{
    /// <summary>A level scene, played: the play button pressed and a few frames run.</summary>
    private static TestGame Level(string scene, PreferenceStore? preferences = null)
    {
        // The game starts on the title and then loads the level by name, because the tests know
        // levels by scene name and not by index.
        var game = new TestGame(SceneNumbers.Title, preferences: preferences);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        // Play must be pressed before the finish is approached: the level opens paused behind its
        // start panel.
        game.PressPlay();
        game.Frames(10);
        return game;
    }

    /// <summary>Puts the character just under the finish line, rising, and runs until the line has been touched.</summary>
    private static void ReachFinish(TestGame game, Entity who)
    {
        Entity line = game.World.Find("finish_line")!;
        // Starting 0.9 below and rising at 6 units per second, the body should meet the line
        // within the three frames run below. An entity without a body is only placed, not pushed.
        who.Position = line.Position - new Vector3(0f, 0.9f, 0f);
        if (who.Get<Body>() is { } body) body.Velocity = new Vector2(0f, 6f);
        game.Frames(3);
    }

    /// <summary>
    /// Returns, in logged order, the first "Collision" and what follows it, keeping only further
    /// collisions, unlock messages and the bare "1". Other log lines are dropped so that unrelated
    /// output cannot break the comparison. A second "Collision" would stay in the list and fail it.
    /// </summary>
    private static string[] LinesAfterCollision(World world)
    {
        var lines = world.Log.Lines.Select(l => l.Text).ToList();
        int at = lines.IndexOf("Collision");
        Assert.True(at >= 0, "the finish line logged no \"Collision\"");
        return lines.Skip(at).Where(t => t == "Collision" || t.Contains("unlocked", StringComparison.Ordinal) || t == "1").ToArray();
    }

    // The whole unlock chain: each level's class, the keys it writes and the lines it logs.
    [Theory]
    [InlineData("level01", "finish_line_01", "level02", null, "level02 is unlocked")]
    [InlineData("level02", "finish_line_02", "level03", null, "Level03 is unlocked")]
    [InlineData("level03", "finish_line_03", "level04", null, null)]
    [InlineData("level04", "finish_line_04", "level05", null, null)]
    [InlineData("level05", "finish_line_05", "level06", null, "Level06 is unlocked")]
    [InlineData("level06", "finish_line_06", "level05", "olvanebuttonison", null)]
    [InlineData("level001", "finish_line_001", "level002", null, "Level002 is unlocked")]
    [InlineData("level002", "finish_line_002", "level003", null, "Level003 is unlocked")]
    [InlineData("level003", "finish_line_003", "level004", null, "Level004 is unlocked")]
    [InlineData("level004", "finish_line_004", "level005", null, "Level005 is unlocked")]
    [InlineData("level005", "finish_line_005", "level006", null, "Level006 is unlocked")]
    [InlineData("level006", "Finish_line_006", "level05", "kobrinbuttonison", null)]
    [InlineData("level_1", "finish_line__1", "level_2", null, "Level_2 is unlocked")]
    [InlineData("level_2", "finish_line__2", "level_3", null, "Level_3 is unlocked")]
    [InlineData("level_3", "finish_line__3", "level_4", null, "Level_4 is unlocked")]
    [InlineData("level_4", "finish_line__4", "level_5", null, "Level_5 is unlocked")]
    [InlineData("level_5", "finish_line__5", "level_6", null, "Level_6 is unlocked")]
    [InlineData("level_6", "Finish_line__6", "level05", "pimsybuttonison", null)]
    [InlineData("level__1", "finish_line___1", "level__2", null, "Level__2 is unlocked")]
    [InlineData("level__2", "finish_line___2", "level__3", null, "Level__3 is unlocked")]
    [InlineData("level__3", "finish_line___3", "level__4", null, "Level__4 is unlocked")]
    [InlineData("level__4", "finish_line___4", "level__5", null, "Level__5 is unlocked")]
    [InlineData("level__5", "finish_line___5", "level__6", null, "Level__6 is unlocked")]
    [InlineData("level__6", "finish_line___5", "level__6", null, "Level__6 is unlocked")]
    public void Reaching_the_finish_wins_the_level_and_writes_the_next_key(string scene, string lineClass, string levelKey, string? characterKey, string? unlockText)
    {
        // A folder of its own lets the test open a second store later and prove that the key
        // reached the disk.
        string folder = TempFolder.Create();
        TestGame game = Level(scene, PreferenceStore.Open(folder, new Log()));
        World world = game.World;
        Entity camera = world.MainCamera!.Entity;
        // Taken before the win, to show that the camera has not moved once its follower is
        // switched off.
        Vector3 cameraAtStart = camera.Position;
        FinishLine line = world.Find("finish_line")!.Require<FinishLine>();
        // The class name is compared exactly, including its capitals and underscores. Note that
        // level__6 carries finish_line___5, the same class as level__5, so its win writes level__6
        // again and no character key.
        Assert.Equal(lineClass, line.GetType().Name);

        ReachFinish(game, game.Character);

        Assert.True(line.Won);
        Assert.True(world.Find("gamewon")!.ActiveInHierarchy, "the win panel is not shown");
        Assert.False(game.Character.ActiveSelf);
        Assert.False(camera.Require<PlayerCamera>().Enabled);
        Assert.Equal(cameraAtStart, camera.Position);
        // The key must be set in memory at once; the flush and the second store below then check
        // that it was also saved.
        Assert.Equal(1, world.Prefs.GetInt(levelKey));
        world.Prefs.Flush(); // the save is written on the store's own thread
        Assert.Equal(1, PreferenceStore.Open(folder, new Log()).GetInt(levelKey));
        // The order matters: the collision first, then the unlock message or the "1" of a
        // character key. For level06 this gives "Collision", "1"; for level01 it gives
        // "Collision", "level02 is unlocked".
        var expected = new List<string> { "Collision" };
        if (unlockText is not null) expected.Add(unlockText);
        // Three of the sixth levels open the next character; they also write level05, whichever
        // character was played.
        if (characterKey is not null)
        {
            Assert.Equal(1, world.Prefs.GetInt(characterKey));
            expected.Add("1");
            Assert.Equal(1, world.Prefs.GetInt("level05"));
        }
        Assert.Equal(expected, LinesAfterCollision(world));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("Player1")]
    [InlineData("Player ")]
    [InlineData("Player (1)")]
    [InlineData("MyPlayer")]
    public void Only_the_exact_name_Player_wins(string name)
    {
        TestGame game = Level("level01");
        World world = game.World;
        Entity stranger = world.CreateEntity(name);
        // The stranger gets a collider and a body so that it can really touch the line; zero
        // gravity keeps it rising. Its name is then what sets it apart in the check.
        stranger.Add(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        stranger.Add(new Body { GravityScale = 0f });
        ReachFinish(game, stranger);

        Assert.False(world.Find("finish_line")!.Require<FinishLine>().Won);
        Assert.Null(world.Find("gamewon"));
        Assert.Equal(0, world.Prefs.GetInt("level02"));
        // Even the first log line is missing, so the name is tested before anything is reported.
        Assert.DoesNotContain(world.Log.Lines, l => l.Text == "Collision");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click")]
    public void Back_on_the_win_panel_shows_the_levels_start_panel_alone_and_play_climbs_again(string how)
    {
        TestGame game = Level("level03");
        World world = game.World;
        ReachFinish(game, game.Character);
        Assert.NotNull(world.Find("gamewon"));
        if (how == "escape") game.PressKey("escape");
        else game.Click(world.Find("backButton")!.Require<Button>());
        // Thirty frames give a repeated win or a late game over time to appear before the checks.
        game.Frames(30);

        // One screen: the start panel, over the level from its beginning; the win does not come round.
        Assert.Equal("level03", world.Scenes.CurrentName);
        Assert.True(world.Find("startcanvas")!.ActiveInHierarchy);
        Assert.Null(world.Find("gamewon"));
        Assert.Null(world.Find("GameOverPanel"));
        Assert.True(game.Manager.isGamePaused);
        // Still the single collision from the win: going back has not put the character on the
        // line again.
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "Collision"));
        // The unlock key outlives the restart of the level.
        Assert.Equal(1, world.Prefs.GetInt("level04"));

        game.PressPlay();
        game.Frames(30);
        Assert.Null(world.Find("startcanvas"));
        Assert.Null(world.Find("gamewon"));
        // The win had deactivated the character, so this shows that the restarted level has an
        // active one.
        Assert.True(game.Character.ActiveInHierarchy);
        Assert.False(game.Manager.isGameOver);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Next_on_the_win_panel_leads_to_the_characters_grid_by_Return()
    {
        TestGame game = Level("level_2");
        ReachFinish(game, game.Character);
        // Return is pressed without moving the focus first, so Next has to be what the key
        // triggers on the win panel.
        game.PressKey("return");
        game.Frames(2);
        Assert.Equal(SceneNumbers.KobrinLevels, game.World.Scenes.CurrentIndex);
        Assert.Contains(game.World.Log.Lines, l => l.Text == "Load level button is clicked");
    }

    // Stars from the hearts of the run, against the row's thresholds; a stored count is never lowered.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 0, 3)]
    [InlineData(5, 0, 3)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(0, 2, 2)]
    public void A_win_writes_stars_from_the_hearts_and_never_lowers_them(int hearts, int stored, int expected)
    {
        TestGame game = Level("level01");
        LevelRow row = LevelTable.Find("level01")!;
        // Pins the thresholds the cases rely on: no heart gives one star, one gives two, two or
        // more give three. If the level's row changes, the test stops here instead of failing with
        // puzzling star counts.
        Assert.Equal((1, 2), (row.HeartsForTwo, row.HeartsForThree));
        // A stored value of 0 leaves the key unwritten, which covers a first win.
        if (stored > 0) game.World.Prefs.SetInt("level01StarCount", stored);
        // Set before the line is touched, since the win takes its stars from the hearts held at
        // that moment.
        game.Character.Require<Skyhop.Game.Players.myplayer01>().heart = hearts;

        ReachFinish(game, game.Character);
        // With one heart and 3 stored, the run earns 2 but the store keeps 3.
        Assert.Equal(expected, game.World.Prefs.GetInt("level01StarCount"));
        // The win panel lights the stars of this run, whatever was stored before.
        int lit = Enumerable.Range(1, 3).Count(i => game.World.Find("wonStar" + i)!.Require<UiImage>().Sprite == TestAssets.Shared.Icons.Star);
        // Compared with this run's own stars, not the expected stored count: with no hearts and 2
        // stored, the store keeps 2 while one star is lit.
        Assert.Equal(StarRecord.Stars(hearts, row.HeartsForTwo, row.HeartsForThree), lit);
    }

    [Fact]
    public void The_hud_shows_how_far_the_finish_is_and_the_sparkle_plays_only_on_the_win()
    {
        TestGame game = Level("level01");
        World world = game.World;
        // The label is fetched once and read again after the win, so its text has to change in
        // place.
        Label left = world.Find("finishLeft")!.Require<Label>();
        Assert.StartsWith("Finish in ", left.Text, StringComparison.Ordinal);
        var effect = world.Find("finishSparkle")!.Require<Engine.Rendering.ParticleEffect>();
        Assert.False(effect.IsPlaying);
        ReachFinish(game, game.Character);
        Assert.True(effect.IsPlaying);
        Assert.Equal("Finish!", left.Text);
    }
}
