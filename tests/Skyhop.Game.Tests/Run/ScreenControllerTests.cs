using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

public class ScreenControllerTests
{
    private static (TestGame Game, GUIControl Control) Ready()
    {
        var game = new TestGame();
        game.Frames(2);
        return (game, game.World.Find("GameManager")!.Require<GUIControl>());
    }

    [Theory]
    [InlineData("PlayBtn")]
    [InlineData("playbtn")]
    [InlineData("restart")]
    public void A_name_with_no_action_only_writes_the_log_line(string name)
    {
        var (game, control) = Ready();
        control.Action(name);
        game.Frames(1);
        Assert.True(game.World.Log.Contains("No Action defined for " + name));
        Assert.True(game.Manager.isGamePaused);
        Assert.Equal(1, game.World.Scenes.LoadCount);
    }

    [Fact]
    public void The_play_button_starts_the_run_hides_the_win_panel_and_leaves_black_alone_and_a_second_press_changes_nothing()
    {
        var (game, control) = Ready();
        control.gamewon.Show();
        control.Action("playBtn");
        Assert.False(game.Manager.isGamePaused);
        Assert.False(control.startcanvas.Visible);
        Assert.False(control.gamewon.Visible);
        Assert.True(control.black.Entity.ActiveSelf);
        Assert.True(game.Character.ActiveInHierarchy);

        var position = game.Character.Position;
        control.Action("playBtn");
        Assert.Equal(position, game.Character.Position);
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Text.StartsWith("No Action defined", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_from_a_menu_button_hides_black_and_leaves_the_win_panel()
    {
        var (game, control) = Ready();
        control.gamewon.Show();
        control.onplay_();
        Assert.False(game.Manager.isGamePaused);
        Assert.False(control.startcanvas.Visible);
        Assert.False(control.black.Entity.ActiveSelf);
        Assert.True(control.gamewon.Visible);
    }

    [Fact]
    public void Restart_reloads_the_loaded_scene_at_the_end_of_the_frame()
    {
        var (game, control) = Ready();
        control.Action("restartBtn");
        Assert.Equal(1, game.World.Scenes.LoadCount); // not in the middle of a frame
        game.Frames(1);
        Assert.Equal(2, game.World.Scenes.LoadCount);
        Assert.Equal(SceneNumbers.Classic, game.World.Scenes.CurrentIndex);
    }
}
