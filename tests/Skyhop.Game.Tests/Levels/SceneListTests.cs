using Skyhop.Engine.Core;
using Skyhop.Game.Levels;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

/// <summary>Every scene of the game's list loads and runs, including each row of the level table.</summary>
public class SceneListTests
{
    public static TheoryData<string> SceneNames()
    {
        var world = new World();
        SkyhopGame.RegisterScenes(world, TestAssets.Shared);
        var names = new TheoryData<string>();
        foreach (var entry in world.Scenes.All) names.Add(entry.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Each_scene_runs_a_few_hundred_frames_without_an_error(string scene)
    {
        var game = new TestGame(scene, seed: 3);
        game.Frames(300);
        World world = game.World;
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(scene, world.Scenes.CurrentName);
    }

    [Fact]
    public void Every_level_of_the_table_is_a_scene_with_its_own_finish_line_at_its_height()
    {
        Assert.Equal(24, LevelTable.Rows.Length);
        foreach (LevelRow row in LevelTable.Rows)
        {
            var game = new TestGame(SceneNumbers.Title);
            game.World.Scenes.LoadNow(game.World.Scenes.Find(row.Scene)!);
            Entity line = game.World.Find("finish_line")!;
            Assert.Equal(row.FinishHeight, line.Position.Y);
            Assert.Equal(row.CreateFinishLine().GetType(), line.Require<FinishLine>().GetType());
            Assert.NotNull(game.Manager);
        }
    }
}
