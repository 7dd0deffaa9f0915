/*
 * Drives a run into and out of its pause by the HUD button, keys, focus loss and the Resume
 * button, and checks that a visible panel and a time scale of 0 come and go together. A row of
 * words is split on spaces, Step turns each word into input, and two frames run before each check.
 * The second theory pauses a run, steers by keys, taps or arrow presses, and compares position and
 * velocity with the values read at the pause. Each row builds its own TestGame, so no game state
 * passes between rows.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>Every way into and out of a run's pause, in any order, and what a paused run lets through.</summary>
public class PauseWaysTests
{
    /// <summary>
    /// A missing entity and a hidden panel both give false: the null-conditional lookup yields
    /// null, which the property pattern rejects, so callers need no null check once the panel is
    /// gone.
    /// </summary>
    private static bool PanelShown(TestGame game) => game.World.Find("pausenew")?.Get<Panel>() is { Visible: true };

    /// <summary>
    /// Only "hud", "resume" and "blur" have cases of their own. Other words go to PressKey as key
    /// names, which is why "p" and "escape" need no case.
    /// </summary>
    private static void Step(TestGame game, string step)
    {
        switch (step)
        {
            case "hud":
                // Where the HUD's pause button sits, whether or not the panel covers it now.
                game.Click(game.World.Find("pauseButton")!.Require<Button>());
                break;
            case "resume":
                // The button is looked up when the step runs, so a row can use "resume" only after
                // a step that has left the run paused.
                game.Click(game.World.Find("resumeButton")!.Require<Button>());
                break;
            case "blur":
                // The frame between the two calls lets the run react while focus is away. Focus is
                // back when the step ends, so a pause it caused must outlast the return.
                game.World.SetFocus(false);
                game.Frames(1);
                game.World.SetFocus(true);
                game.Frames(1);
                break;
            default:
                game.PressKey(step);
                break;
        }
    }

    [Theory]
    [InlineData("hud hud resume")]
    [InlineData("hud hud p")]
    [InlineData("hud hud escape")]
    [InlineData("hud blur hud resume")]
    [InlineData("p hud resume")]
    [InlineData("escape hud hud p")]
    [InlineData("blur hud escape")]
    [InlineData("blur p")]
    [InlineData("hud resume hud p")]
    [InlineData("p blur escape hud resume")]
    public void Every_order_of_pause_button_keys_focus_loss_and_resume_keeps_the_panel_and_the_stopped_world_together(string steps)
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 2);
        game.Frames(2);
        game.PressKey("return");
        game.Frames(10);
        foreach (string step in steps.Split(' '))
        {
            Step(game, step);
            game.Frames(2);
            // Compares two booleans, so shown with stopped and hidden with running both pass. In
            // "hud hud p" the second click must not resume: if it did, p would pause again and the
            // check after the loop would fail.
            Assert.True(PanelShown(game) == (game.World.Clock.TimeScale == 0f),
                $"after '{step}': panel shown {PanelShown(game)}, time scale {game.World.Clock.TimeScale}");
        }
        Assert.False(PanelShown(game), "every row ends with a way out of the pause");
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Vector3 before = game.Character.Position;
        game.Frames(10);
        // A time scale of 1 alone would not show that the run goes on, so the character must also
        // have moved.
        Assert.NotEqual(before, game.Character.Position);

        // And the keys still pause and resume.
        game.PressKey("p");
        Assert.True(PanelShown(game));
        Assert.Equal(0f, game.World.Clock.TimeScale);
        game.PressKey("escape");
        Assert.False(PanelShown(game));
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    /// <summary>Taps the screen at a point given as a share of its width and height.</summary>
    private static void Tap(TestGame game, float x, float y)
    {
        // On a 1000 by 500 screen, shares of 0.9 and 0.95 give the point (900, 475). Press and
        // release each get a frame; without the first one, the release would replace the press
        // before a frame had run.
        var at = new Vector2(game.World.Screen.Width * x, game.World.Screen.Height * y);
        game.World.Input.SetPointer(0, true, at);
        game.Frames(1);
        game.World.Input.SetPointer(0, false, at);
        game.Frames(1);
    }

    [Theory]
    [InlineData(SceneNumbers.Classic, "", "keys")]
    [InlineData(SceneNumbers.Classic, "touchToggle", "touch")]
    [InlineData(SceneNumbers.Arcade, "steer0", "keys")]
    [InlineData(SceneNumbers.Arcade, "steer1", "keys")]
    [InlineData(SceneNumbers.Arcade, "steer2", "arrows")]
    public void While_the_run_is_paused_no_steering_moves_the_character_or_changes_its_speed(int scene, string setup, string steer)
    {
        var game = new TestGame(scene, seed: 1);
        game.Frames(2);
        // In the arcade rows setup names a steering button to click before play starts. In the
        // classic rows it only selects the branch below, so the empty string is never looked up.
        if (scene == SceneNumbers.Arcade) game.Click(game.World.Find(setup)!.Require<Button>());
        game.PressPlay();
        if (setup == "touchToggle")
        {
            // Touch halves alone: the tilt would overrule a tap.
            game.Click(game.World.Find("touchToggle")!.Require<Button>());
            game.Click(game.World.Find("tiltToggle")!.Require<Button>());
        }
        game.Frames(20);
        game.PressKey("p");
        Assert.Equal(0f, game.World.Clock.TimeScale);
        // Read after the pause has taken hold, so the comparison at the end covers only what the
        // steering input does.
        Vector3 position = game.Character.Position;
        Vector2 speed = game.Character.Require<Body>().Velocity;

        switch (steer)
        {
            case "keys":
                game.HoldKey("right", 60);
                game.HoldKey("a", 30);
                break;
            case "touch":
                for (int i = 0; i < 5; i++) Tap(game, 0.9f, 0.95f);
                game.Frames(30);
                break;
            case "arrows":
                // Five presses one way and one the other, so that steps wrongly taken while paused
                // would not cancel out.
                for (int i = 0; i < 5; i++) game.PressKey("right");
                game.PressKey("left");
                break;
        }

        Assert.Equal(position, game.Character.Position);
        Assert.Equal(speed, game.Character.Require<Body>().Velocity);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        // A finished run could also leave the character standing still, so the run must still be
        // on for the equal positions to count.
        Assert.False(game.Run.isGameOver);
    }
}
