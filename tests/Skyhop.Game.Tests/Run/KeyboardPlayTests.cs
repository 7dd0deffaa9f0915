/*
 * Plays from the title to a restart with key presses alone. Return does three jobs in turn,
 * opening the classic scene, starting the run and restarting it after the fall, while the arrow
 * keys steer in between; the test depends on that order.
 */
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

public class KeyboardPlayTests
{
    [Fact]
    public void With_the_keyboard_alone_a_player_starts_climbs_falls_and_restarts()
    {
        var game = new TestGame(SceneNumbers.Title, seed: 4);
        game.Frames(2);
        game.PressKey("return");
        Assert.True(game.RunUntil(() => game.World.Scenes.CurrentIndex == SceneNumbers.Classic, 60));

        game.Frames(30);
        game.PressKey("return");
        Assert.False(game.Manager.isGamePaused);
        Assert.Null(game.World.Find("startcanvas"));

        float x = game.Character.Position.X;
        game.HoldKey("right", 20);
        Assert.True(game.Character.Position.X > x + 0.5f, "the right arrow steers right");
        // Wander from side to side until a jump misses: the floor ends the run.
        for (int swing = 0; swing < 200 && !game.Manager.isGameOver; swing++)
            game.HoldKey(swing % 2 == 0 ? "left" : "right", 45);
        Assert.True(game.Manager.isGameOver);
        game.Frames(1);
        Assert.StartsWith("Score : ", game.World.Find("lblScore")!.Require<Label>().Text);
        Assert.StartsWith("Best : ", game.World.Find("lblBest")!.Require<Label>().Text);

        game.PressKey("return");
        Assert.False(game.Manager.isGameOver);
        Assert.NotNull(game.World.Find("playBtn"));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
