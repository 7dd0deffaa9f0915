/*
 * Checks that the table of tile kinds agrees with what depends on it: the tags, the records in
 * GameSettings and the tile pictures. It also covers numbers outside the table and the building of
 * a tuning from a list of lines, one for each kind that is to appear.
 */
using Skyhop.Game.State;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

public class TileKindTests
{
    [Theory]
    [InlineData(TileKind.Normal, 0, "TileType0", "normalTiles", "tile_normal")]
    [InlineData(TileKind.Broken, 1, "TileType1", "brokenTiles", "tile_broken")]
    [InlineData(TileKind.OneTime, 2, "TileType2", "oneTimeOnlyTiles", "tile_onetime")]
    [InlineData(TileKind.Spring, 3, "TileType3", "springTiles", "tile_spring")]
    [InlineData(TileKind.Sideways, 4, "TileType4", "movingTilesHorizontal", "tile_sideways")]
    [InlineData(TileKind.UpDown, 5, "TileType5", "movingTilesVertical", "tile_updown")]
    public void Each_kind_has_its_number_tag_tuning_record_and_picture(TileKind kind, int number, string tag, string recordField, string picture)
    {
        TileKindRow row = TileKinds.Of(kind);
        Assert.Equal(number, row.Number);
        Assert.Equal(tag, row.Tag);
        // Kind, tag and number must all lead to the same row object, not merely to an equal one.
        Assert.Same(row, TileKinds.FromTag(tag));
        Assert.Same(row, TileKinds.Find(number));
        Assert.True(TileKinds.IsTileTag(tag));

        var tuning = new GameSettings();
        // The record is found by field name through reflection, so renaming a GameSettings field
        // means changing its row above too.
        Assert.Same(typeof(GameSettings).GetField(recordField)!.GetValue(tuning), row.Record(tuning));
        Assert.Equal(picture, TestAssets.Shared.Tiles[number].Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_number_past_the_table_names_no_kind(int number)
    {
        Assert.Null(TileKinds.Find(number));
        // The number joins the prefix to make TileType-1 and TileType6. Lookups answer null and
        // the settings answer zeros, without throwing.
        Assert.Null(TileKinds.FromTag("TileType" + number));
        Assert.Equal(0f, new GameSettings().WeightOf(number));
        Assert.Equal((0f, 0f), new GameSettings().HeightStepOf(number));
    }

    [Fact]
    public void A_tuning_puts_each_line_in_its_kinds_record_and_leaves_a_kind_without_a_line_at_zero()
    {
        // The lines are not in number order, Sideways (4) before Spring (3), so the checks below
        // hold only if a line finds its record by kind and not by its place in the list.
        GameSettings tuning = GameSettings.Of(itemChance: 0.2f, enemyChance: 0.03f,
        [
            new(TileKind.Sideways, 2f, 1.1f, 1.9f, Speed: 1.3f, Distance: 0.8f),
            new(TileKind.Spring, 3f, 1.5f, 2.5f, Speed: 9f, Distance: 9f),
        ]);

        Assert.Equal((2f, 1.1f, 1.9f, 1.3f, 0.8f), (tuning.movingTilesHorizontal.probabilityWeight, tuning.movingTilesHorizontal.minimumHeightBetweenTiles,
            tuning.movingTilesHorizontal.maximumHeightBetweenTiles, tuning.movingTilesHorizontal.speed, tuning.movingTilesHorizontal.distance));
        Assert.Equal((3f, 1.5f, 2.5f), (tuning.WeightOf(3), tuning.HeightStepOf(3).Minimum, tuning.HeightStepOf(3).Maximum));
        // The spring line's Speed of 9 does not become its jump force, which is SpringFactor.
        Assert.Equal(Tile.SpringFactor, tuning.springTiles.jumpForce);
        Assert.Equal((0f, 0f, 0f), (tuning.WeightOf(0), tuning.movingTilesVertical.speed, tuning.movingTilesVertical.distance));
        Assert.Equal((0.2f, 0.03f), (tuning.itemAppearProbability, tuning.enemyProbability));
    }
}
