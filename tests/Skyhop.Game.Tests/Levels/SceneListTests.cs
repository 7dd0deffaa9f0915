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
        World world = game.World;
        Assert.Empty(Wiring.Unset(world));
        game.Frames(300);
        Assert.Empty(Wiring.Unset(world));
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(scene, world.Scenes.CurrentName);
    }

    [Fact]
    public void The_reference_check_names_a_behaviour_left_without_one_and_passes_optional_ones()
    {
        var world = new World();
        Entity menu = world.CreateEntity("PauseMenu");
        menu.Add(new Game.Menus.PauseNew());
        menu.Add(new Game.Menus.ShowPanels());

        // The pause panel is a reference the pause cannot work without; the menu's panels are each optional.
        Assert.Equal(["PauseMenu/PauseNew.pausenew"], Wiring.Unset(world));
    }

    /// <summary>
    /// A player's first seconds in each scene: Play pressed where a run waits at its start panel, then
    /// a few seconds steered one way and the other. Nothing is logged as an error, every behaviour
    /// made on the way (tiles, items, enemies put out as the camera climbs) has what it needs, and
    /// in a run the character is in play.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Each_scene_plays_past_its_start_panel_for_a_few_seconds(string scene)
    {
        var game = new TestGame(scene, seed: 3);
        World world = game.World;
        game.Frames(2);
        bool run = Game.Run.RunManager.FindIn(world) is not null;
        if (run)
        {
            Assert.True(world.Find("playBtn") is { ActiveInHierarchy: true }, "the run waits at no start panel");
            Assert.True(game.Run.isGamePaused);
            game.PressPlay();
            Assert.False(game.Run.isGamePaused);
            Assert.False(game.Run.SGUI.startcanvas.Visible);
            Assert.True(game.Character.ActiveInHierarchy);
        }
        float startY = run ? game.Character.Position.Y : 0f;
        bool left = false;
        game.HoldKey("right", 60);
        if (run) left |= game.Character.Position.Y != startY;
        game.HoldKey("left", 120);

        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Empty(Wiring.Unset(world));
        if (!run) return;
        Assert.Equal(scene, world.Scenes.CurrentName);
        Assert.True(left || game.Character.Position.Y != startY, "the character never moved");
        Assert.True(world.Clock.Time > 3f);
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
