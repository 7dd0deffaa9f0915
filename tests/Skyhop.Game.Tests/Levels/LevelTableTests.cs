using Skyhop.Game.Levels;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Levels;

/// <summary>The level table as data: fair in every row, harder row after row.</summary>
public class LevelTableTests
{
    /// <summary>Room kept under the top of a jump, for the character's own height and a late turn.</summary>
    private const float Margin = 0.6f;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (LevelRow row in LevelTable.Rows) data.Add(row.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_gap_a_level_can_draw_is_within_one_jump_with_margin(string scene)
    {
        GameSettings tuning = LevelTable.Find(scene)!.Tuning();
        float jump = RunScene.JumpHeight(1f), springJump = RunScene.JumpHeight(Tile.SpringFactor);
        for (int kind = 0; kind < TileKinds.Count; kind++)
        {
            var (minimum, maximum) = tuning.HeightStepOf(kind);
            Assert.InRange(minimum, 0.1f, maximum);
            if (tuning.WeightOf(kind) <= 0f) continue;
            // The next tile may be one that swings up and down, and stand higher by its swing. (A broken
            // tile is a step like any other: rising through it gives a fresh jump; only landing breaks it.)
            float swing = tuning.movingTilesVertical.probabilityWeight > 0f ? tuning.movingTilesVertical.distance : 0f;
            float reach = kind == (int)TileKind.Spring ? springJump : jump;
            float worst = maximum + swing;
            Assert.True(worst <= reach - Margin, $"{scene}: a step above a tile of kind {kind} can be {worst:0.00}, a jump reaches {reach:0.00}");
        }
        Assert.InRange(tuning.enemyProbability, 0f, 1f);
        Assert.InRange(tuning.itemAppearProbability, 0f, 1f);
    }

    [Fact]
    public void Difficulty_rises_through_each_characters_levels_and_from_character_to_character()
    {
        LevelRow[] rows = LevelTable.Rows;
        for (int i = 1; i < rows.Length; i++)
        {
            LevelRow before = rows[i - 1], row = rows[i];
            Assert.True(row.FinishHeight > before.FinishHeight, $"{row.Scene} is no longer a climb than {before.Scene}");
            Assert.True(NormalShare(row) < NormalShare(before), $"{row.Scene} has no fewer normal tiles than {before.Scene}");
            Assert.True(row.EnemyChance > before.EnemyChance, $"{row.Scene} has no more enemies than {before.Scene}");
        }
    }

    [Fact]
    public void The_table_names_each_levels_scene_by_its_unlock_key_and_its_stars_by_the_grid_key()
    {
        string[] prefixes = ["level0", "level00", "level_", "level__"];
        foreach (LevelRow row in LevelTable.Rows)
        {
            string prefix = prefixes[(int)row.Hero];
            Assert.Equal(prefix + row.Label, row.Scene);
            Assert.Equal(prefix + row.Label + "StarCount", row.StarKey);
            Assert.InRange(row.HeartsForTwo, 1, row.HeartsForThree - 1);
        }
        Assert.Equal(new[] { Hero.Tezar, Hero.Olvane, Hero.Kobrin, Hero.Pimsy }, LevelTable.Rows.Select(r => r.Hero).Distinct());
    }

    [Fact]
    public void Every_kind_a_level_gives_a_weight_really_comes_and_after_the_first_level_every_kind_does()
    {
        foreach (LevelRow row in LevelTable.Rows)
        {
            GameSettings tuning = row.Tuning();
            for (int kind = 0; kind < TileKinds.Count; kind++)
            {
                // The kind choice draws whole numbers, so a weight alone says little: ask for the real chance.
                float chance = RunManager.ChanceOfKind(tuning, kind);
                if (tuning.WeightOf(kind) > 0f)
                    Assert.True(chance >= 0.015f, $"{row.Scene}: tiles of kind {kind} come with a chance of only {chance:0.000}");
                if (row != LevelTable.Rows[0])
                    Assert.True(chance > 0f, $"{row.Scene} never places a tile of kind {kind}");
            }
        }
    }

    private static float NormalShare(LevelRow row) => RunManager.ChanceOfKind(row.Tuning(), 0);
}
