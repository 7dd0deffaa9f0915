/*
 * Checks that the number before "up" in the start panel's hint equals the one the HUD shows once
 * play begins.
 */
using System.Text.RegularExpressions;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

public class FinishCountTests
{
    [Theory]
    [InlineData("level01")]
    [InlineData("level004")]
    [InlineData("level__6")]
    public void The_start_panel_and_the_hud_give_the_same_distance_to_the_finish(string scene)
    {
        var game = new TestGame(SceneNumbers.Title);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        // A hint without such a number gives an empty group rather than an exception, so the
        // mismatch appears in the comparison below.
        string promised = Regex.Match(game.World.Find("startHint")!.Require<Label>().Text, @"(\d+) up").Groups[1].Value;
        game.PressPlay();
        game.Frames(3);
        Assert.Equal("Finish in " + promised, game.World.Find("finishLeft")!.Require<Label>().Text);
    }
}
