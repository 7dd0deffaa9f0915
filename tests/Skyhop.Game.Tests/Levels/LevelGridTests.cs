/*
 * Checks the four level grids: which levels are clickable, how stars and locks are drawn, and
 * where clicks and keys lead. OpenGrid starts a game directly in a grid scene with preferences
 * made from a "key=value" string, and the helpers after it find the grid and its buttons through
 * the shared ILevelGrid interface, so one theory can cover several characters. The second class
 * runs the same kind of scene through the desktop session and reads the JSON summary.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Levels;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

public class LevelGridTests
{
    /// <summary>
    /// Keys are in the store before the scene is built, and two frames run so that the grid is
    /// filled and its locks and stars are settled before a test looks.
    /// </summary>
    private static TestGame OpenGrid(int scene, string keys = "")
    {
        var game = new TestGame(scene, preferences: LevelPrefs.With(keys));
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Takes the first entity that has a grid component, whatever its concrete class; a scene
    /// without one makes First throw.
    /// </summary>
    private static ILevelGrid Grid(TestGame game) =>
        game.World.Entities.Select(e => e.Get<ILevelGrid>()).First(g => g is not null)!;

    /// <summary>
    /// Single demands a unique label, so this helper works only while the list has been filled
    /// once; after a second fill it would throw.
    /// </summary>
    private static LevelButton LevelButtonOf(TestGame game, string label) =>
        Grid(game).Buttons.Single(b => b.LevelText.Text == label);

    /// <summary>
    /// Asks the program's own list of open levels, so the cases check that report along with the
    /// buttons.
    /// </summary>
    private static string OpenLabels(TestGame game) => string.Join(' ', SkyhopGame.OpenLevels(game.World)!);

    [Theory]
    [InlineData(SceneNumbers.TezarLevels, "", "1")]
    [InlineData(SceneNumbers.TezarLevels, "level02=1", "1 2")]
    [InlineData(SceneNumbers.TezarLevels, "level02=2 level03=-1 level04=0", "1")] // only exactly 1 opens
    [InlineData(SceneNumbers.TezarLevels, "level01=0", "1")] // the first level is open through its record
    [InlineData(SceneNumbers.TezarLevels, "level05=1 level06=1", "1 5 6")]
    [InlineData(SceneNumbers.TezarLevels, "level002=1 level_2=1 level__2=1", "1")] // other grids' keys
    [InlineData(SceneNumbers.OlvaneLevels, "level003=1 level03=1", "1 3")]
    [InlineData(SceneNumbers.KobrinLevels, "level_4=1 level__4=1", "1 4")]
    [InlineData(SceneNumbers.PimsyLevels, "level__6=1 level_6=1", "1 6")]
    public void A_level_is_clickable_when_its_record_says_so_or_its_unlock_key_holds_1(int scene, string keys, string open)
    {
        TestGame game = OpenGrid(scene, keys);
        // All four grids show the same six labels; only the key prefix behind them differs.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Grid(game).Buttons.Select(b => b.LevelText.Text));
        Assert.Equal(open, OpenLabels(game));
        foreach (LevelButton level in Grid(game).Buttons)
        {
            bool clickable = level.Entity.Require<Button>().Clickable;
            // The lock child exists on open levels too and is merely inactive, so it is looked up
            // among the children and its flag is read.
            Assert.Equal(!clickable, level.Entity.Children.Single(c => c.Name == "lock").ActiveSelf); // locked ones show a lock
        }
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void An_opened_level_is_reported_once_in_the_log_in_prefix_label_is_unlocked_form()
    {
        TestGame game = OpenGrid(SceneNumbers.TezarLevels, "level02=1");
        // The message joins prefix, label and text with no space before "is". A count of exactly 1
        // after two frames shows that it is not repeated per frame.
        Assert.Equal(1, game.World.Log.Count("level02is unlocked"));
        Assert.False(game.World.Log.Contains("level03is unlocked"));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "star1")]
    [InlineData(2, "star1 star2")]
    [InlineData(3, "star1 star2 star3")]
    [InlineData(4, "")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void The_star_count_hides_that_many_grey_marks_so_the_gold_stars_beneath_show(int count, string hidden)
    {
        // Counts outside 0 to 3 hide nothing: 4 does not mean "at least three", and -1 is treated
        // like 0.
        TestGame game = OpenGrid(SceneNumbers.KobrinLevels, "level_3StarCount=" + count);
        LevelButton level = LevelButtonOf(game, "3");
        Entity[] marks = [level.star1, level.star2, level.star3];
        // Collects the names of the inactive marks in order, so a count of 2 gives "star1 star2".
        Assert.Equal(hidden, string.Join(' ', marks.Where(m => !m.ActiveSelf).Select(m => m.Name)));
        // The count belongs to level 3 alone; the marks of the other buttons must all stay
        // visible.
        Assert.All(Grid(game).Buttons.Where(b => b != level), other => Assert.True(other.star1.ActiveSelf && other.star2.ActiveSelf && other.star3.ActiveSelf));
    }

    [Fact]
    public void Filling_the_list_again_adds_a_second_set_of_buttons_beneath_the_first()
    {
        TestGame game = OpenGrid(SceneNumbers.TezarLevels);
        var manager = game.World.Find("LevelManager")!.Require<TezarLevelManager>();
        // The scene has already filled the list once, so this second call brings it to 12. Indices
        // 0 to 5 are the first set and 6 to 11 the second.
        manager.FillList();
        game.Frames(1);
        Assert.Equal(12, manager.Buttons.Count);
        RectF first = manager.Buttons[0].Entity.Require<Button>().Rect;
        RectF again = manager.Buttons[6].Entity.Require<Button>().Rect;
        Assert.Equal(first.X, again.X);
        // Y grows downwards: the second set must begin below the bottom edge of the sixth button.
        Assert.True(again.Y > manager.Buttons[5].Entity.Require<Button>().Rect.Bottom);
        // A button's label and stars move with it.
        Assert.True(manager.Buttons[6].LevelText.Rect.Y >= again.Y && manager.Buttons[6].star3.Require<UiImage>().Rect.Bottom <= again.Bottom);
    }

    [Fact]
    public void Locked_buttons_ignore_the_mouse_and_the_keyboard_plays_the_last_open_level()
    {
        TestGame game = OpenGrid(SceneNumbers.TezarLevels, "level02=1 level03=1");
        // Levels 1 to 3 are open here, which makes 4 the first locked one and 3 the one that
        // Return should play.
        Button locked = LevelButtonOf(game, "4").Entity.Require<Button>();
        game.Click(locked);
        game.Frames(1);
        // The click count shows that the button itself refused the click, not just that no scene
        // was loaded.
        Assert.Equal(0, locked.ClickCount);
        Assert.Equal(SceneNumbers.TezarLevels, game.World.Scenes.CurrentIndex);

        Button third = LevelButtonOf(game, "3").Entity.Require<Button>();
        game.PressKey("return");
        Assert.Equal(1, third.ClickCount);
    }

    [Theory]
    [InlineData(SceneNumbers.TezarLevels, "level04=1", "4", "level04")]
    [InlineData(SceneNumbers.OlvaneLevels, "level004=1", "4", "level004")]
    [InlineData(SceneNumbers.KobrinLevels, "level_4=1", "4", "level_4")]
    [InlineData(SceneNumbers.PimsyLevels, "", "1", "level__1")]
    public void A_click_on_an_open_level_loads_the_scene_named_by_prefix_and_label(int scene, string keys, string label, string sceneName)
    {
        TestGame game = OpenGrid(scene, keys);
        game.Click(LevelButtonOf(game, label).Entity.Require<Button>());
        // The scene name is the grid's prefix plus the label, as in "level_" and "4" giving
        // level_4.
        Assert.Equal(sceneName, game.World.Scenes.CurrentName);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(SceneNumbers.TezarLevels, "homeButton", "", SceneNumbers.Title, "Level01 is loaded")]
    [InlineData(SceneNumbers.TezarLevels, "backButton", "", SceneNumbers.Title, null)]
    [InlineData(SceneNumbers.TezarLevels, "previousWay", "", SceneNumbers.Classic, "Level 2 is loaded")]
    [InlineData(SceneNumbers.TezarLevels, "nextWay", "olvanebuttonison=1", SceneNumbers.OlvaneLevels, "Level 4 is loaded")]
    [InlineData(SceneNumbers.OlvaneLevels, "previousWay", "", SceneNumbers.TezarLevels, "Level 3 is loaded ")]
    [InlineData(SceneNumbers.OlvaneLevels, "nextWay", "kobrinbuttonison=1", SceneNumbers.KobrinLevels, null)]
    [InlineData(SceneNumbers.KobrinLevels, "previousWay", "", SceneNumbers.OlvaneLevels, "Olvane manager is opener ....")]
    [InlineData(SceneNumbers.KobrinLevels, "nextWay", "pimsybuttonison=1", SceneNumbers.PimsyLevels, "Endless game is on...")]
    [InlineData(SceneNumbers.PimsyLevels, "previousWay", "", SceneNumbers.KobrinLevels, "Kobrin manager is opener....")]
    [InlineData(SceneNumbers.PimsyLevels, "nextWay", "", SceneNumbers.Classic, "1level number...")] // "Tivvo" is never written
    [InlineData(SceneNumbers.PimsyLevels, "backButton", "", SceneNumbers.Title, null)]
    public void The_ways_out_of_a_grid_lead_where_their_buttons_say(int scene, string button, string keys, int to, string? logged)
    {
        // The ways forward to another character start locked, so those cases supply the key that
        // opens them; the ways back need none.
        TestGame game = OpenGrid(scene, keys);
        game.Click(game.World.Find(button)!.Require<Button>());
        Assert.Equal(to, game.World.Scenes.CurrentIndex);
        // The texts are matched literally, trailing spaces and dots included; a null means the
        // case makes no claim about the log.
        if (logged is not null) Assert.True(game.World.Log.Contains(logged));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(SceneNumbers.TezarLevels, "olvanebuttonison=2")]
    [InlineData(SceneNumbers.OlvaneLevels, "olvanebuttonison=1")]
    [InlineData(SceneNumbers.KobrinLevels, "")]
    public void The_way_to_a_character_not_yet_open_is_locked(int scene, string keys)
    {
        // The cases cover a wrong value (2 instead of 1), a key that belongs to another character
        // (Olvane's own in Olvane's grid), and no key at all.
        TestGame game = OpenGrid(scene, keys);
        Button next = game.World.Find("nextWay")!.Require<Button>();
        Assert.False(next.Clickable);
        Assert.NotNull(game.World.Find("nextWayLock"));
        game.Click(next);
        // Clicking the locked way must leave the game in the same grid.
        Assert.Equal(scene, game.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Escape_in_a_grid_goes_back_to_the_title()
    {
        TestGame game = OpenGrid(SceneNumbers.OlvaneLevels);
        game.PressKey("escape");
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
    }
}

/// <summary>
/// Writes unlock keys to a real folder, opens a grid through the desktop session on that folder,
/// and checks the list of open levels in its JSON summary.
/// </summary>
public class LevelGridSummaryTests
{
    [Theory]
    [InlineData("2", "", "[\"1\"]")]
    [InlineData("2", "level02", "[\"1\",\"2\"]")]
    [InlineData("5", "level_2 level_3 level_6", "[\"1\",\"2\",\"3\",\"6\"]")]
    public void The_summary_of_a_grid_lists_its_clickable_levels(string scene, string opened, string open)
    {
        string folder = TempFolder.Create();
        var stored = Engine.Storage.PreferenceStore.Open(folder, new Engine.Diagnostics.Log());
        // Removing empty entries matters for the first case, where splitting an empty string would
        // otherwise yield one empty key.
        foreach (string key in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries)) stored.SetInt(key, 1);
        // Must come before the session is created, because the session reads the keys back from
        // the folder.
        stored.Dispose(); // saved and on disk

        // The scene is given here as a number in text form, where the bot tests pass a scene name.
        var session = Skyhop.Desktop.GameSession.Create(new Skyhop.Desktop.SessionOptions { Scene = scene, DataDir = folder, Assets = TestAssets.Shared });
        session.RunFrames(5);
        using var summary = System.Text.Json.JsonDocument.Parse(session.SummaryJson());
        // Raw JSON text is compared, so labels must be quoted strings, in order and without spaces
        // between them.
        Assert.Equal(open, summary.RootElement.GetProperty("open").GetRawText());
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // A grid is not a run, so its summary must leave the score out entirely instead of giving
        // it as zero.
        Assert.False(summary.RootElement.TryGetProperty("score", out _));
    }
}
