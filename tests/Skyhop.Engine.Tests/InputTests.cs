/*
 * Checks how raw input reports become the state that game code reads frame by frame. Reports go in
 * through calls such as SetPointer, SetKey and TypeCharacter, world.Run then plays a frame, and
 * the test reads the result. That order matters, because presses, releases and typed text show for
 * one frame and are gone after the next Run. Touches and the local Frame functions gather these
 * readings into lists that can be compared whole.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;

namespace Skyhop.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Writes each touch as finger:phase@x,y with spaces between, and gives an empty string when
    /// there are none, so one comparison covers count, order, phase and place.
    /// </summary>
    private static string Touches(World world)
    {
        var parts = new List<string>();
        for (int i = 0; i < world.Input.TouchCount; i++)
        {
            Touch t = world.Input.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_touch_begins_once_then_holds_or_moves_then_ends()
    {
        var world = new World();
        var seen = new List<string>();
        void Frame(bool down, float x)
        {
            world.Input.SetPointer(0, down, new Vector2(x, 10f));
            world.Run();
            seen.Add(Touches(world));
        }

        Frame(true, 10f);
        Frame(true, 10f);
        Frame(true, 30f);
        Frame(true, 30f);
        Frame(false, 30f);
        // An ended touch is reported for one frame, so this second frame with the finger up has to
        // show nothing.
        Frame(false, 30f);

        Assert.Equal(["0:Began@10,10", "0:Stationary@10,10", "0:Moved@30,10", "0:Stationary@30,10", "0:Ended@30,10", ""], seen);
    }

    [Fact]
    public void A_tap_inside_one_frame_still_begins_and_then_ends_and_fingers_are_apart()
    {
        var world = new World();
        world.Input.SetPointer(0, true, new Vector2(5f, 5f));
        // Down and up both arrive before the frame runs. The frame still shows Began, and the end
        // is held over to the next one, so a quick tap is not lost.
        world.Input.SetPointer(0, false, new Vector2(5f, 5f));
        // Finger 3 is the second touch in the list, which shows that a touch keeps its finger's
        // number and not its index.
        world.Input.SetPointer(3, true, new Vector2(50f, 60f));
        world.Run();
        Assert.Equal("0:Began@5,5 3:Began@50,60", Touches(world));

        world.Run();
        Assert.Equal("0:Ended@5,5 3:Stationary@50,60", Touches(world));
        world.Run();
        Assert.Equal("3:Stationary@50,60", Touches(world));
    }

    [Fact]
    public void A_key_went_down_only_in_the_frame_of_its_press_and_up_only_in_the_frame_of_its_release()
    {
        var world = new World();
        var seen = new List<(bool Down, bool Held, bool Up, bool CancelDown, bool Cancel)>();
        void Frame()
        {
            world.Run();
            InputState i = world.Input;
            seen.Add((i.GetKeyDown("escape"), i.GetKey("escape"), i.GetKeyUp("escape"), i.GetButtonDown("Cancel"), i.GetButton("Cancel")));
        }

        world.Input.SetKey("escape", true);
        Frame();
        Frame();
        world.Input.SetKey("escape", false);
        Frame();
        Frame();
        world.Input.SetKey("escape", true);
        // Pressed and let go between two frames: the down and up flags are both true in the next
        // frame while held is false, as the last expected row shows.
        world.Input.SetKey("escape", false);
        Frame();

        Assert.Equal(
            [(true, true, false, true, true), (false, true, false, false, true), (false, false, true, false, false),
             (false, false, false, false, false), (true, false, true, true, false)],
            seen);
    }

    [Fact]
    public void A_frame_step_sees_the_press_of_its_own_frame()
    {
        var world = new World();
        var downs = new List<bool>();
        // Reads the key from inside the frame step, where game code would, and not after the frame
        // is over.
        world.AddProbe("reader", new List<string>()).WhenFrame = p => downs.Add(p.World.Input.GetKeyDown("space"));

        world.Run();
        world.PressKey("space");

        // The first entry is from the plain Run and the other two are from PressKey, with the key
        // down in the first of those and no longer newly down in the second.
        Assert.Equal([false, true, false], downs);
    }

    /// <summary>
    /// Keys count -1 or +1 and cancel out when opposed. The stick is added and the sum is held to
    /// -1 to 1: right with -0.5 gives 0.5, while right with 0.5 would be 1.5 and gives 1.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("right", 0f, 1f)]
    [InlineData("d", 0f, 1f)]
    [InlineData("left", 0f, -1f)]
    [InlineData("a", 0f, -1f)]
    [InlineData("left right", 0f, 0f)]
    [InlineData("a right", 0f, 0f)]
    [InlineData("", -0.4f, -0.4f)]
    [InlineData("right", -0.5f, 0.5f)]
    [InlineData("right", 0.5f, 1f)]
    [InlineData("", 3f, 1f)]
    public void The_horizontal_axis_comes_from_arrows_a_d_and_a_stick(string keys, float stick, float expected)
    {
        var world = new World();
        // Dropping empty entries makes the cases with no keys press nothing, where a plain split
        // would yield one empty key name.
        foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Input.SetKey(key, true);
        world.Input.SetHorizontalAxis(stick);
        world.Run();

        Assert.Equal(expected, world.Input.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, world.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_control_characters_are_dropped()
    {
        var world = new World();
        world.Input.TypeCharacter('h');
        // A backspace arrives among the letters and must leave no trace in the text.
        world.Input.TypeCharacter('\b');
        world.Input.TypeCharacter('i');
        world.Run();
        Assert.Equal("hi", world.Input.TypedText.ToString());

        // Nothing is typed before this frame, so the text of the last one has to be cleared.
        world.Run();
        Assert.Equal("", world.Input.TypedText.ToString());
    }
}
