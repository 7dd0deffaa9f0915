/*
 * Checks the player's contacts, jumps and steering in a classic run that has just started.
 * PlayerTests puts the character onto the floor or onto things it makes itself, then reads the
 * game-over flag, speed, sounds and labels. SteeringTests feeds taps, tilt, keys and button clicks
 * to the steering and reads its Acc, the character's sideways position and the sprite it faces
 * with. Each class has its own Playing helper that builds a fresh game with gravity off, and a
 * contact or an input shows its effect only once a frame has run.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Players;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Players;

public class PlayerTests
{
    /// <summary>A classic run just after play, with the character held still wherever a test puts it.</summary>
    private static TestGame Playing()
    {
        var game = new TestGame();
        game.Frames(2);
        game.PressPlay();
        // Gravity would turn a vertical speed of 0 into a small fall before the contact is judged,
        // and would spoil the exact jump speeds the tests compare.
        game.Character.Require<Body>().GravityScale = 0f;
        return game;
    }

    /// <summary>Puts the character over an entity with the given vertical speed and lets one physics step find the contact.</summary>
    private static void TouchWith(TestGame game, Entity other, float vy)
    {
        Entity character = game.Character;
        // The character is moved while inactive and takes part again only at the new place. Its
        // speed is set before the single frame runs, so the contact is judged with vy and not with
        // a speed left from the start of the run.
        character.SetActive(false);
        character.Position = other.Position;
        character.SetActive(true);
        character.Require<Body>().Velocity = new Vector2(0f, vy);
        game.Frames(1);
    }

    /// <summary>
    /// Makes a thing with a one-by-one box collider for the character to touch. With the default
    /// tag, a reaction can come only from its name.
    /// </summary>
    private static Entity Thing(TestGame game, string name, Vector3 at, string tag = "Untagged")
    {
        Entity e = game.World.CreateEntity(name);
        e.Tag = tag;
        e.Position = at;
        e.Add(new BoxCollider { Size = new Vector2(1f, 1f) });
        return e;
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(0f, true)]    // at rest on the floor ends the run too
    [InlineData(3f, false)]   // rising through the floor jumps again instead
    public void Coming_down_on_the_floor_ends_the_run_with_the_fall_sound(float vy, bool over)
    {
        var game = Playing();
        TouchWith(game, game.Manager.floor, vy);
        Assert.Equal(over, game.Manager.isGameOver);
        Assert.Equal(over ? 1 : 0, game.SoundsPlayed(TestAssets.Shared.Sfx[4]));
        Assert.Equal(over, game.World.Log.Contains("MUSIC NUMBER 5 IS PLAYED PROBABLY GAME OVER....."));
        // 12 is the speed of a plain jump, and it replaces the 3 the character was rising with.
        if (!over) Assert.Equal(12f, game.Character.Require<Body>().Velocity.Y, 4);
    }

    /// <summary>
    /// "my_platform_2" contains "platform" and "SeaFloorEdge" contains "Floor", so both react.
    /// "Platform" and "floor" differ from those words only in case and do nothing.
    /// </summary>
    [Theory]
    [InlineData("platform", -3f, true)]
    [InlineData("my_platform_2", 3f, true)]
    [InlineData("Platform", -3f, false)]
    [InlineData("floor", -3f, false)]
    [InlineData("SeaFloorEdge", -3f, true)]
    public void Names_are_tested_as_case_sensitive_substrings(string name, float vy, bool reacts)
    {
        var game = Playing();
        Entity thing = Thing(game, name, new Vector3(0f, -20f, 0f)); // well away from the tiles
        TouchWith(game, thing, vy);
        // The rows start at -3 or 3, so a speed above 10 can only come from a jump. A floor reacts
        // by ending the run instead, hence the second half of the check.
        bool jumped = game.Character.Require<Body>().Velocity.Y > 10f;
        Assert.Equal(reacts, jumped || game.Manager.isGameOver);
    }

    [Fact]
    public void A_jump_replaces_the_last_one_rather_than_adding_to_it()
    {
        var game = Playing();
        Player player = game.Manager.player;
        int before = game.SoundsPlayed(TestAssets.Shared.Sfx[0]);
        player.jump(1.0f);
        player.jump(1.5f);
        // A factor of 1.5 gives 18, which is 12 for each unit. Had the two jumps added up, the
        // speed would be 12 + 18 = 30. The sound, unlike the speed, counts both.
        Assert.Equal(18f, game.Character.Require<Body>().Velocity.Y, 4);
        Assert.Equal(before + 2, game.SoundsPlayed(TestAssets.Shared.Sfx[0]));
    }

    /// <summary>
    /// Only the case of the j differs: "j2" picks jumpBlue, and a name without it, such as
    /// "boost_J2", gets jumpOrange.
    /// </summary>
    [Theory]
    [InlineData("boost_j2", "jumpBlue")]
    [InlineData("boost_J2", "jumpOrange")]
    public void The_jump_effects_are_picked_by_j2_in_the_name(string name, string effect)
    {
        var game = Playing();
        game.Manager.player.switchOn(name);
        Assert.NotNull(game.World.Find(effect));
        // The name picks the effect to hide just as it picked the one to show, so both calls need
        // the same name.
        game.Manager.player.switchOff(name);
        Assert.Null(game.World.Find(effect));
    }

    [Fact]
    public void A_heart_counts_on_every_label_and_an_enemy_tag_sounds_too()
    {
        var game = Playing();
        // One tag carries both words, so a single contact must count the heart and also play the
        // enemy sound; neither case shuts out the other.
        Entity both = Thing(game, "Oddity", new Vector3(0f, 3f, 0f), "my_power_up Enemy");
        TouchWith(game, both, -1f);
        myplayer01 steering = game.Character.Require<myplayer01>();
        Assert.Equal(1, steering.heart);
        Assert.Equal("1", steering.hearttext.Text);
        Assert.Equal("1", steering.gameover_heartcount.Text);
        Assert.Equal(1, game.SoundsPlayed(TestAssets.Shared.HeartSound));
        Assert.Equal(1, game.SoundsPlayed(TestAssets.Shared.EnemySound));
    }
}

/// <summary>
/// A run starts with tilt on and touch off. Tests of touch alone therefore set both flags, while
/// the test of both together only has to turn touch on.
/// </summary>
public class SteeringTests
{
    private static (TestGame Game, myplayer01 Steering) Playing()
    {
        var game = new TestGame();
        game.Frames(2);
        game.PressPlay();
        game.Character.Require<Body>().GravityScale = 0f;
        // With gravity off, any speed left from the start would carry the character on for good,
        // so it is cleared too.
        game.Character.Require<Body>().Velocity = Vector2.Zero;
        return (game, game.Character.Require<myplayer01>());
    }

    /// <summary>
    /// Presses for one frame and then lets go. The release is set after that frame, so the steering
    /// sees it only when the test runs another.
    /// </summary>
    private static void Tap(TestGame game, float x)
    {
        game.World.Input.SetPointer(0, true, new Vector2(x, 800f));
        game.Frames(1);
        game.World.Input.SetPointer(0, false, new Vector2(x, 800f));
    }

    [Theory]
    [InlineData(540f, 0f)]
    [InlineData(540.5f, 0.1f)]
    [InlineData(539.5f, -0.1f)]
    public void The_middle_of_an_odd_width_drops_the_half_pixel(float x, float expected)
    {
        var (game, steering) = Playing();
        // Half of 1081 is 540.5, but the steering takes 540 as the middle. So 540 lies on it and
        // gives 0, 540.5 is to the right and gives 0.1, and 539.5 is to the left and gives -0.1.
        game.World.Screen.SetSize(1081, 1922);
        steering.touchcontrol = true;
        // With tilt on, the zero of a device held still would replace what the tap set.
        steering.tiltcontrol = false;
        Tap(game, x);
        Assert.Equal(expected, steering.Acc.X);
    }

    [Fact]
    public void A_tap_on_the_right_drifts_the_character_to_rest_at_the_right_border_and_a_tap_left_turns_it()
    {
        var (game, steering) = Playing();
        steering.touchcontrol = true;
        steering.tiltcontrol = false;
        game.Frames(15); // the first 0.2 s of the clock limit the step
        Tap(game, 500f);
        Assert.Same(steering.rightSprite, game.Character.Require<SpriteRenderer>().Sprite);
        float x0 = game.Character.Position.X;
        game.Frames(1);
        Assert.Equal(x0 + 0.1f, game.Character.Position.X, 4);
        // The finger is already up, yet the character goes on by 0.1 a frame, up to 12 units in
        // 120 frames. The exact comparison shows that it is held on the border itself and not just
        // near it.
        game.Frames(120);
        Assert.Equal(steering.RightBorder, game.Character.Position.X);

        Tap(game, 40f);
        game.Frames(3);
        Assert.True(game.Character.Position.X < steering.RightBorder);
        Assert.Same(steering.leftSprite, game.Character.Require<SpriteRenderer>().Sprite);
    }

    [Fact]
    public void A_held_touch_acts_only_in_its_first_frame()
    {
        var (game, steering) = Playing();
        steering.touchcontrol = true;
        steering.tiltcontrol = false;
        game.World.Input.SetPointer(0, true, new Vector2(500f, 800f));
        game.Frames(1);
        // The first frame steered right, and this puts Acc.X back to 0. If one of the next five
        // frames took the held finger for a new touch, Acc.X would be 0.1 again.
        steering.Tilt(); // sets acc from the (zero) tilt, as switching modes would
        game.Frames(5);
        Assert.Equal(0f, steering.Acc.X);
    }

    [Fact]
    public void The_sideways_tilt_steers_and_beats_a_tap_in_the_same_frame()
    {
        var (game, steering) = Playing();
        steering.touchcontrol = true;
        game.World.Input.SetAcceleration(new Vector3(-0.05f, 0f, 0f));
        Tap(game, 500f);
        // The tilt reaches the game rounded to the grain a replay keeps.
        Assert.Equal(-0.05f, steering.Acc.X, 3);
        // The tap asked for the right, but the character goes left, and so it looks left.
        Assert.Same(steering.leftSprite, game.Character.Require<SpriteRenderer>().Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_keyboard_the_character_faces_the_way_it_slides(bool touchToo)
    {
        var (game, steering) = Playing();
        steering.touchcontrol = touchToo;
        game.Frames(15);
        SpriteRenderer look = game.Character.Require<SpriteRenderer>();
        // Going left, right and left again makes the character turn both ways, and x is read anew
        // each round so that only that round's slide counts.
        foreach (float direction in new[] { -1f, 1f, -1f })
        {
            float x = game.Character.Position.X;
            // A tap on the other half, when touch is on too, does not turn the character against its way.
            if (touchToo) game.World.Input.SetPointer(0, true, new Vector2(direction < 0f ? 500f : 40f, 800f));
            game.HoldKey(direction < 0f ? "left" : "right", 20);
            game.World.Input.SetPointer(0, false, new Vector2(0f, 800f));
            Assert.Equal(direction, MathF.Sign(game.Character.Position.X - x));
            Assert.Same(direction < 0f ? steering.leftSprite : steering.rightSprite, look.Sprite);
        }
    }

    [Theory]
    [InlineData("soundButton")]
    [InlineData("tiltToggle")]
    [InlineData("touchToggle")]
    public void In_touch_mode_a_click_on_a_hud_button_only_presses_the_button(string name)
    {
        var (game, steering) = Playing();
        steering.touchcontrol = true;
        steering.tiltcontrol = false;
        game.Frames(15);
        SpriteRenderer look = game.Character.Require<SpriteRenderer>();
        var button = game.World.Find(name)!.Require<Engine.Ui.Button>();
        int clicks = button.ClickCount;
        float x = game.Character.Position.X;

        // Every HUD button sits on the right half; a press there that reached the steering would turn right.
        Assert.True(button.ScreenRect.Center.X > game.World.Screen.Width / 2);
        // Going left gives a stray press something to change: if the click reached the steering,
        // both Acc.X and the sprite would flip to the right.
        Tap(game, 40f); // steer left first
        game.Click(button);
        game.Frames(5);

        Assert.Equal(clicks + 1, button.ClickCount);
        Assert.True(steering.Acc.X <= 0f, "the press on the button steered right"); // the tilt toggle may bring the (still) tilt back
        Assert.Same(steering.leftSprite, look.Sprite);
        Assert.True(game.Character.Position.X < x);
    }

    [Fact]
    public void The_mode_buttons_toggle_each_mode_on_its_own()
    {
        var (game, steering) = Playing();
        var tilt = game.World.Find("tiltToggle")!.Require<Engine.Ui.Button>();
        var touch = game.World.Find("touchToggle")!.Require<Engine.Ui.Button>();

        game.Click(tilt);
        // Each tuple holds the two modes and then their proof values. A proof value becomes 1 when
        // its button switches the mode off and 0 when it switches it on. Here prooftouch is 0
        // although touch is off, because its button has not been clicked yet.
        Assert.Equal((false, false, 1, 0), (steering.tiltcontrol, steering.touchcontrol, steering.prooftilt, steering.prooftouch));
        Assert.True(game.World.Log.Contains("Tilt controls are off !!!!!!!!!!!"));

        game.Click(touch);
        Assert.Equal((false, true, 1, 0), (steering.tiltcontrol, steering.touchcontrol, steering.prooftilt, steering.prooftouch));
        Assert.True(game.World.Log.Contains("touch controls are on................"));

        game.Click(tilt);
        game.Click(touch);
        Assert.Equal((true, false, 0, 1), (steering.tiltcontrol, steering.touchcontrol, steering.prooftilt, steering.prooftouch));
        Assert.True(game.World.Log.Contains("tilt controls are On....."));
        Assert.True(game.World.Log.Contains("Touch controls are off!!!!!!!!!!!"));
    }
}
