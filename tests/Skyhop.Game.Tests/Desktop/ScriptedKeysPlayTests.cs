/*
 * Feeds scripted key presses to the game and checks what they bring about. One test goes through
 * App.Run with command-line arguments and reads the JSON summary; the other drives a GameSession
 * in steps, so it can read the character's position between two key ranges. Both run once with
 * keyboard names and once with pad names, which must pass the same checks.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Input;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

public sealed class ScriptedKeysPlayTests
{
    [Theory]
    [InlineData("10:return 40:return")]
    [InlineData("10:pad-a 40:pad-a")]
    public void Keys_on_the_command_line_start_a_classic_run_from_the_title(string keys)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(["--headless", "--frames", "90", "--keys", keys], stdout, stderr);

        Assert.True(exit == 0, stderr.ToString());
        using JsonDocument summary = JsonDocument.Parse(stdout.ToString().Trim().Split('\n').Last());
        Assert.Equal(SceneNumbers.Classic, summary.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
    }

    [Theory]
    [InlineData("5:return 20-35:left 36-70:right")]
    [InlineData("5:pad-a 20-35:pad-left 36-70:pad-right")]
    public void Held_steering_keys_tilt_the_character_as_the_keyboard_does(string keys)
    {
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Classic",
            // The launch pad of this seed stands right of the middle: first left, then back right.
            Keys = ScriptedKeys.Parse(keys),
            Assets = TestAssets.Shared,
        });
        // The three calls of 19, 16 and 35 frames follow the script's ranges: up to 19, 20 to 35
        // (left held), 36 to 70 (right held). Changing a range means changing its count too.
        session.RunFrames(19);
        var manager = session.World.Entities.Select(e => e.Get<GameManager>()).First(m => m is not null)!;
        Assert.False(manager.isGamePaused);
        float start = manager.player.Entity.Position.X;

        session.RunFrames(16);
        float left = manager.player.Entity.Position.X;
        session.RunFrames(35);
        float right = manager.player.Entity.Position.X;

        // Right is measured from where left ended, not from the start.
        Assert.True(left < start - 0.8f, $"left arrow: {start} -> {left}");
        Assert.True(right > left + 0.8f, $"right arrow: {left} -> {right}");
        Assert.False(manager.isGameOver);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }
}
