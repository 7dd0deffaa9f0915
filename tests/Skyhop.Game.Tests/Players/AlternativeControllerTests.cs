/*
 * Plays the arcade scene through its own buttons, keys and tilt input, and checks where the
 * character goes, how fast it moves and which steering component is enabled. PlayingWith hands
 * back a run that is already on: choices 0 and 1 steer by tilt and wrap round at the borders,
 * choice 2 steers by pushes. Tests that look at the start panel, or at the moment play is pressed,
 * build their own TestGame instead. Tilt and positions are set by hand, and a frame is run before
 * the result is read.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Ui;
using Skyhop.Game.Players;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Players;

/// <summary>The arcade's three steerings, chosen on its start panel and played as a player would.</summary>
public class AlternativeControllerTests
{
    /// <summary>The arcade with a steering chosen by clicking its start-panel button, then play pressed.</summary>
    private static TestGame PlayingWith(int choice)
    {
        // The choice is the number at the end of the button's name, so 2 clicks steer2. The click
        // comes before PressPlay because the steering is picked on the start panel.
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        game.Click(game.World.Find("steer" + choice)!.Require<Button>());
        game.PressPlay();
        return game;
    }

    /// <summary>
    /// The four rows cross both tilt steerings with both directions, so each of them wraps at its
    /// left and at its right border.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    [InlineData(1, 1)]
    public void A_tilt_past_a_border_brings_the_character_back_on_the_other_side(int choice, int direction)
    {
        var game = PlayingWith(choice);
        WrappingTiltController steering = choice == 0 ? game.Character.Require<player_vorta_control>() : game.Character.Require<player_old>();
        Assert.True(steering.Enabled);
        Assert.False(game.Character.Require<myplayermovement>().Enabled);
        // The tilt leads to farBorder, and the character must reappear on otherBorder. Multiplying
        // by direction lets one test serve both sides: with a border at -3, x at -3.5 and
        // direction -1, direction * (x - farBorder) is 0.5, positive because the character is
        // outside.
        float farBorder = direction < 0 ? steering.LeftBorder : steering.RightBorder;
        float otherBorder = direction < 0 ? steering.RightBorder : steering.LeftBorder;

        bool wentPast = false, cameBack = false;
        for (int frame = 0; frame < 600 && !cameBack; frame++)
        {
            game.World.Input.SetAcceleration(new Vector3(0.08f * direction, 0f, 0f));
            float before = game.Character.Position.X;
            game.Frames(1);
            float x = game.Character.Position.X;
            // This reads the position from before the frame, so a return counts only if some frame
            // began outside the border. Being near the other border from the start is not enough.
            if (direction * (before - farBorder) > 0f) wentPast = true;
            // Never more than a unit beyond the border, and once beyond that, on the other border.
            Assert.True(direction * (x - farBorder) <= 1f + 0.1f, $"x {x} is far past the border {farBorder}");
            if (wentPast && MathF.Abs(x - otherBorder) < 1e-4f) cameBack = true;
        }
        Assert.True(wentPast && cameBack, "the character never wrapped round");
        Assert.False(game.Run.isGameOver);
    }

    [Fact]
    public void Wrapping_tilt_stands_still_before_play_and_after_the_run()
    {
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        var steering = game.Character.Require<player_vorta_control>();
        game.Run.endGame();
        game.Character.SetActive(true);
        // With the character active again and gravity off, a tilt that the steering still answered
        // would show in X, which is compared exactly after 30 frames.
        game.Character.Require<Body>().GravityScale = 0f;
        float x = game.Character.Position.X;
        game.World.Input.SetAcceleration(new Vector3(0.1f, 0f, 0f));
        game.Frames(30);
        Assert.Equal(x, game.Character.Position.X);
        // The component is still enabled, so the state of the run holds the character still, not a
        // switched-off steering.
        Assert.True(steering.Enabled);
        // Escape on the game-over panel goes to the title; the steering has no run left to end.
        game.PressKey("escape");
        Assert.Equal(0, ((Engine.Platform.RecordingPlatform)game.World.Platform).CursorUnlocks);
    }

    [Fact]
    public void The_buttons_steering_jumps_off_by_itself_and_its_buttons_and_arrow_keys_push_the_character()
    {
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        // The entity is picked from the world's list while it is inactive, so the same reference
        // can show that clicking steer2 switches it on.
        Entity moveButtons = game.World.Entities.First(e => e.Name == "moveButtons");
        Assert.False(moveButtons.ActiveSelf);
        game.Click(game.World.Find("steer2")!.Require<Button>());
        Assert.True(moveButtons.ActiveSelf);
        Assert.NotNull(game.World.Find("LeftWall"));
        Assert.False(game.Character.Require<player_vorta_control>().Enabled);
        // Counted before play, so that only a sound added by pressing play can pass the check
        // below.
        int jumps = game.SoundsPlayed(TestAssets.Shared.Sfx[0]);

        game.PressPlay();
        var steering = game.Character.Require<myplayermovement>();
        Body body = game.Character.Require<Body>();
        Assert.True(game.SoundsPlayed(TestAssets.Shared.Sfx[0]) > jumps, "no jump at the start");
        game.Frames(20);

        game.Click(game.World.Find("rightMoveButton")!.Require<Button>());
        Assert.Equal(myplayermovement.Push, body.Velocity.X, 4);
        Assert.True(body.Velocity.Y <= 0f, "a push stops the climb");

        // A push sets the sideways speed and does not add to it: left after right gives -Push,
        // where a sum would give 0.
        game.PressKey("left");
        Assert.Equal(-myplayermovement.Push, body.Velocity.X, 4);

        // Drifting more than a unit past a border puts the character back on it.
        Vector3 p = game.Character.Position;
        game.Character.Position = new Vector3(steering.RightBorder + 1.05f, p.Y, 0f);
        game.Frames(1);
        Assert.Equal(steering.RightBorder, game.Character.Position.X, 4);
        // At 0.9 past the border the character is still within the one-unit margin and stays out
        // there; the check leaves 0.1 for the drift of one frame.
        game.Character.Position = new Vector3(steering.RightBorder + 0.9f, p.Y, 0f);
        game.Frames(1);
        Assert.True(game.Character.Position.X > steering.RightBorder + 0.8f);
    }

    [Fact]
    public void By_the_keyboard_alone_tab_to_a_steering_and_return_picks_it_and_plays()
    {
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        Button buttons = game.World.Find("steer2")!.Require<Button>();
        // The limit of 12 presses turns a button that Tab cannot reach into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 12 && game.World.Ui.KeyboardFocus != buttons; i++) game.PressKey("tab");
        Assert.Same(buttons, game.World.Ui.KeyboardFocus);
        game.PressKey("return");
        Assert.False(game.Run.isGamePaused);
        Assert.True(game.Character.Require<myplayermovement>().Enabled);
        Assert.False(game.Character.Require<player_vorta_control>().Enabled);
        game.PressKey("right");
        Assert.Equal(myplayermovement.Push, game.Character.Require<Body>().Velocity.X, 4);
    }

    [Fact]
    public void The_wall_sends_the_button_steered_character_to_the_right()
    {
        var game = PlayingWith(2);
        game.Frames(20);
        Entity wall = game.World.Find("LeftWall")!;
        Vector3 p = game.Character.Position;
        // No move button has been pressed, so the speed of 2 to the right has to come from
        // touching the wall.
        game.Character.Position = new Vector3(wall.Position.X + 0.2f, p.Y, 0f);
        game.Frames(1);
        Body body = game.Character.Require<Body>();
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
