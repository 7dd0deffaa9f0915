/*
 * Tests GameManager in two ways: on a bare manager that has only its settings, for the arithmetic
 * that turns weights into tile kinds, and inside a TestGame, for placing tiles, scoring, ending a
 * run and raising the difficulty. The first frame of a TestGame places the 50 tiles, so a test
 * that needs other settings or a stopped clock sets them before its first call to Frames. Later
 * steps call the manager directly, mostly through addInactiveTile, which takes a tile away and
 * places it again.
 */
using Skyhop.Engine.Storage;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Run;

public class RunManagerTests
{
    /// <summary>
    /// Needs six weights, in the order of the kind numbers 0 to 5; a shorter array throws on the
    /// index. The manager belongs to no world, so it serves only methods that work from the
    /// settings.
    /// </summary>
    private static GameManager ManagerWithWeights(params float[] w)
    {
        GameSettings settings = ClassicScene.Tuning();
        settings.normalTiles.probabilityWeight = w[0];
        settings.brokenTiles.probabilityWeight = w[1];
        settings.oneTimeOnlyTiles.probabilityWeight = w[2];
        settings.springTiles.probabilityWeight = w[3];
        settings.movingTilesHorizontal.probabilityWeight = w[4];
        settings.movingTilesVertical.probabilityWeight = w[5];
        return new GameManager { Advanced = settings };
    }

    /// <summary>
    /// The weights 5, 1, 1, 1, 1, 1 give the running sums 5, 6, 7, 8, 9, 10, and the first sum not
    /// below the draw wins. So 5 is still kind 0, 6 is kind 1, and 11 lies past the last sum and
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 5)]
    [InlineData(11, -1)]
    public void Kind_choice_runs_up_the_weights_and_a_draw_on_a_running_sum_gives_the_lower_kind(int n, int kind)
    {
        GameManager manager = ManagerWithWeights(5, 1, 1, 1, 1, 1);
        Assert.Equal(kind, manager.getTileBasedOnRandomNumber(n));
    }

    /// <summary>
    /// The draw is a whole number from 0 up to, but not including, the total. With 5, 1, 1, 1, 1, 1
    /// the draws are 0 to 9: six of them (0 to 5) fall to kind 0, and kind 5 would need a 10, so
    /// its chance is 0. In the third row the draws are 0 and 1, and the 0 goes to kind 0 although
    /// its weight is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 1f, 1f, 1f, 1f, 1f }, new[] { 0.6f, 0.1f, 0.1f, 0.1f, 0.1f, 0f })]
    [InlineData(new[] { 4f, 1f, 1f, 1f, 1f, 2f }, new[] { 0.5f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f })]
    [InlineData(new[] { 0f, 0f, 2f, 0f, 0f, 0f }, new[] { 0.5f, 0f, 0.5f, 0f, 0f, 0f })]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f }, new[] { 1f, 0f, 0f, 0f, 0f, 0f })]
    public void The_chance_of_each_kind_follows_the_whole_number_draw(float[] weights, float[] chances)
    {
        GameSettings settings = ManagerWithWeights(weights).Advanced;
        for (int kind = 0; kind < TileKinds.Count; kind++) Assert.Equal(chances[kind], GameManager.ChanceOfKind(settings, kind), 4);
    }

    /// <summary>
    /// Guards the weights against a kind dropping out unnoticed: the last kind loses one draw to
    /// the excluded total, so a weight of 1 there would mean it never appears.
    /// </summary>
    [Fact]
    public void The_classic_tuning_gives_every_kind_a_chance()
    {
        GameSettings classic = ClassicScene.Tuning();
        for (int kind = 0; kind < TileKinds.Count; kind++) Assert.True(GameManager.ChanceOfKind(classic, kind) >= 0.05f, $"kind {kind} is (almost) never placed");
    }

    /// <summary>
    /// The total is 0, so the draw is 0, and kind 0 takes it because its running sum of 0 is not
    /// below it.
    /// </summary>
    [Fact]
    public void With_every_weight_zero_every_tile_is_normal()
    {
        var game = new TestGame();
        GameSettings s = game.Manager.Advanced;
        s.normalTiles.probabilityWeight = s.brokenTiles.probabilityWeight = s.oneTimeOnlyTiles.probabilityWeight = 0f;
        s.springTiles.probabilityWeight = s.movingTilesHorizontal.probabilityWeight = s.movingTilesVertical.probabilityWeight = 0f;
        game.Frames(1);
        Assert.Equal(50, game.ActiveTiles().Count());
        Assert.All(game.ActiveTiles(), t => Assert.Equal("TileType0", t.Tag));
    }

    [Fact]
    public void The_first_tile_stands_at_two_and_each_next_one_by_a_step_of_the_kind_below()
    {
        var game = new TestGame(seed: 7);
        game.StopTimeFromTheStart(); // moving tiles stay where they were put
        game.Frames(1);
        var tiles = game.ActiveTiles().OrderBy(t => t.Position.Y).ToList();
        Assert.Equal(50, tiles.Count);
        Assert.Equal(2.0f, tiles[0].Position.Y);
        GameSettings settings = game.Manager.Advanced;
        for (int i = 1; i < tiles.Count; i++)
        {
            // The gap is set by the lower tile of each pair, so the range is looked up for the
            // tile at i - 1, not for the one being placed.
            int kindBelow = TileKinds.FromTag(tiles[i - 1].Tag)!.Number;
            var (minimum, maximum) = settings.HeightStepOf(kindBelow);
            float step = tiles[i].Position.Y - tiles[i - 1].Position.Y;
            Assert.InRange(step, minimum - 1e-4f, maximum + 1e-4f);
        }
        Assert.Contains("Total enemies 50  Total items : 50", game.World.Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Every running sum stays at -0.5, below a draw of 0, so the choice gives -1. No tile leaves
    /// the pool, and the height for the next one stays at its start of 2.
    /// </summary>
    [Fact]
    public void A_kind_choice_that_fits_no_kind_keeps_the_tile_in_the_pool()
    {
        var game = new TestGame();
        GameSettings s = game.Manager.Advanced;
        s.normalTiles.probabilityWeight = -0.5f;
        s.brokenTiles.probabilityWeight = s.oneTimeOnlyTiles.probabilityWeight = s.springTiles.probabilityWeight = 0f;
        s.movingTilesHorizontal.probabilityWeight = s.movingTilesVertical.probabilityWeight = 0f;
        game.Frames(1);
        Assert.Empty(game.ActiveTiles());
        Assert.Equal(50, game.Manager.TilePoolCount);
        Assert.Equal(2.0f, game.Manager.CurrentPosition);
    }

    [Fact]
    public void An_empty_item_or_enemy_pool_skips_the_placement_and_the_tile_step_goes_on()
    {
        var game = new TestGame();
        // A probability of 2 is above any chance draw, so the first 50 tiles use up both pools of
        // 50.
        game.Manager.Advanced.itemAppearProbability = 2f;
        game.Manager.Advanced.enemyProbability = 2f;
        game.World.Clock.TimeScale = 0f;
        game.Frames(1);
        Assert.Equal(0, game.Manager.ItemPoolCount);
        Assert.Equal(0, game.Manager.EnemyPoolCount);

        var lowest = game.ActiveTiles().OrderBy(t => t.Position.Y).First();
        game.Manager.addInactiveTile(lowest);

        Assert.Equal(5, game.Manager.score);
        Assert.Equal(5, game.World.Prefs.GetInt("my_score"));
        Assert.Equal(50, game.ActiveTiles().Count());
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(30, 30, 30)]
    [InlineData(30, 31, 31)]
    [InlineData(30, 12, 30)]
    [InlineData(null, 0, 0)]
    public void The_end_of_a_run_keeps_the_best_score_on_disk(int? stored, int score, int expectedBest)
    {
        string folder = TempFolder.Create();
        var log = new Engine.Diagnostics.Log();
        var prefs = PreferenceStore.Open(folder, log);
        if (stored is { } s) prefs.SetInt("bestScore", s);
        var game = new TestGame(preferences: prefs);
        game.Frames(1);
        game.Manager.score = score;

        game.Manager.endGame();
        prefs.Flush(); // the save goes to the disk on the writer's thread

        // A second store opened on the folder reads what reached the disk. The default of -1 tells
        // a saved 0 from a missing key, which matters in the row with nothing stored.
        Assert.Equal(expectedBest, PreferenceStore.Open(folder, log).GetInt("bestScore", -1));
        game.Frames(1);
        Assert.Equal("Score : " + score, game.World.Find("lblScore")!.Require<Engine.Ui.Label>().Text);
        Assert.Equal("Best : " + expectedBest, game.World.Find("lblBest")!.Require<Engine.Ui.Label>().Text);
    }

    /// <summary>
    /// Taking a tile away normally adds 5 points; after endGame neither that nor AddPoints changes
    /// the score or its labels.
    /// </summary>
    [Fact]
    public void After_game_over_the_score_stands_while_the_world_goes_on()
    {
        var game = new TestGame();
        game.StopTimeFromTheStart();
        game.Frames(1);
        game.Manager.score = 40;
        game.Manager.endGame();

        var lowest = game.ActiveTiles().OrderBy(t => t.Position.Y).First();
        game.Manager.addInactiveTile(lowest);
        game.Manager.AddPoints(20);

        Assert.Equal(40, game.Manager.score);
        Assert.Equal(50, game.ActiveTiles().Count()); // the tile was still placed again
        Assert.Equal("40", game.Manager.Gameover_scoretext.Text);
        Assert.Equal("Score : 40", game.World.Find("lblScore")!.Require<Engine.Ui.Label>().Text);
    }

    [Fact]
    public void The_score_label_is_drawn_only_once_the_run_has_started_and_still_after_game_over()
    {
        var game = new TestGame();
        game.Frames(5);
        Assert.Equal(0, game.World.Gui.CommandCount);

        game.PressPlay();
        Assert.True(game.World.Gui.HasLabel("0"));

        game.Manager.score = 35;
        game.Manager.endGame();
        game.Frames(1);
        Assert.True(game.World.Gui.HasLabel("35"));
    }

    /// <summary>
    /// The raise happens inside createTile and goes by the world's clock, not by frames: 900 frames
    /// at time scale 0 add nothing, while 601 frames at 60 a second make about 10.02 s.
    /// </summary>
    [Fact]
    public void The_difficulty_rises_at_most_once_every_ten_clock_seconds_and_not_while_time_stands_still()
    {
        var game = new TestGame();
        game.StopTimeFromTheStart();
        game.Frames(1);
        GameManager manager = game.Manager;
        float start = manager.Advanced.enemyProbability;

        manager.createTile();
        Assert.Equal(start, manager.Advanced.enemyProbability); // the clock has not passed 10 s

        game.Frames(900); // 15 s of frames, but no game time
        manager.createTile();
        Assert.Equal(start, manager.Advanced.enemyProbability);

        game.World.Clock.TimeScale = 1f;
        game.Frames(601); // just over 10 s
        // The first call raises the enemy chance by 0.01; the second, at the same clock time, must
        // not raise it again.
        manager.createTile();
        manager.createTile();
        Assert.Equal(start + 0.01f, manager.Advanced.enemyProbability, 5);
        Assert.Equal(1, game.World.Log.Count("Increasing Diffuclty now"));
    }
}
