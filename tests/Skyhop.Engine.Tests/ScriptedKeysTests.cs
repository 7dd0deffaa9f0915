/*
 * Checks the script text that plays key presses into a World at set frames. Parse turns steps such
 * as "2:return" or "3-5:right" into a script, and the tests call Feed once before each World.Run,
 * so that frame's presses are in place when input is read. What the input reports after each frame
 * is collected and compared.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;

namespace Skyhop.Engine.Tests;

public class ScriptedKeysTests
{
    [Fact]
    public void A_tap_is_down_in_its_frame_a_hold_lasts_through_its_last_frame_and_letters_type()
    {
        var world = new World();
        ScriptedKeys script = ScriptedKeys.Parse("2:return 3-5:right 4:a 4:minus 5:7 6:return");
        var seen = new List<string>();
        for (int frame = 1; frame <= 7; frame++)
        {
            script.Feed(world);
            world.Run();
            var input = world.Input;
            seen.Add($"{(input.GetKeyDown("return") ? "R" : "")}{(input.GetKey("right") ? ">" : "")}{input.TypedText.ToString()}");
        }

        // "return" counts as down in frame 2 alone, while "right" is held in frames 3, 4 and 5,
        // with 5 included. In frame 4 both taps type, in script order, giving "a-".
        Assert.Equal(["", "R", ">", ">a-", ">7", "R", ""], seen);
        Assert.Equal(6, script.LastFrame);
    }

    [Fact]
    public void Pad_buttons_are_pressed_like_keys_and_count_as_the_gamepad()
    {
        var world = new World();
        ScriptedKeys script = ScriptedKeys.Parse("1:pad-start 2-3:pad-left");
        var seen = new List<string>();
        for (int frame = 1; frame <= 4; frame++)
        {
            script.Feed(world);
            world.Run();
            seen.Add($"{(world.Input.GetButtonDown("Pause") ? "P" : "")}{world.Input.GetAxis("Horizontal")}");
        }

        // "pad-start" answers to the Pause button in frame 1, and "pad-left" drives the axis to -1
        // in frames 2 and 3, then lets it return to 0.
        Assert.Equal(["P0", "-1", "-1", "0"], seen);
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        Assert.Contains("pad-start", ScriptedKeys.KnownKeyList);
    }

    [Fact]
    public void The_same_key_tapped_in_two_frames_in_a_row_goes_down_twice()
    {
        var world = new World();
        ScriptedKeys script = ScriptedKeys.Parse("1:tab 2:tab");
        int downs = 0;
        for (int frame = 1; frame <= 3; frame++)
        {
            script.Feed(world);
            world.Run();
            if (world.Input.GetKeyDown("tab")) downs++;
        }

        // The key has to come up between the taps; if it stayed held from frame 1 into frame 2,
        // only one press would be counted.
        Assert.Equal(2, downs);
    }

    [Theory]
    [InlineData("return", "not FRAME:KEY")]
    [InlineData("30:", "not FRAME:KEY")]
    [InlineData(":return", "not FRAME:KEY")]
    [InlineData("0:return", "from 1 to")]
    [InlineData("-3:return", "from 1 to")]
    [InlineData("x:return", "from 1 to")]
    [InlineData("99999999999:return", "from 1 to")]
    [InlineData("9-3:left", "comes before")]
    [InlineData("5:enter", "not a key the game knows")]
    [InlineData("5:A", "not a key the game knows")]
    [InlineData("5:pad-z", "not a key the game knows")]
    public void A_wrong_step_says_what_is_wrong(string script, string message)
    {
        // A missing frame or key fails on shape. "-3" is reported as out of range and not as a
        // span, and a number too big for an int gets the same message. Key names are
        // case-sensitive: "a" is accepted above, "A" is not.
        var error = Assert.Throws<FormatException>(() => ScriptedKeys.Parse(script));
        Assert.Contains(message, error.Message);
    }
}
