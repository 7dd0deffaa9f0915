using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

/// <summary>A gamepad's buttons and stick through the input state, and the menus they drive.</summary>
public class GamepadInputTests
{
    /// <summary>Three buttons down a panel, each writing its name when clicked.</summary>
    private static (World World, Button[] Buttons, List<string> Clicks) ThreeButtons()
    {
        var world = new World();
        var clicks = new List<string>();
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            string name = "b" + i;
            buttons[i] = world.CreateEntity(name).Add(new Button { Rect = new RectF(100, 100 + i * 100, 300, 80) });
            buttons[i].AddClickHandler(() => clicks.Add(name));
        }
        Button back = world.CreateEntity("back").Add(new Button { Rect = new RectF(100, 500, 300, 80), IsCancel = true });
        back.AddClickHandler(() => clicks.Add("back"));
        return (world, buttons, clicks);
    }

    [Theory]
    [InlineData("pad-down", "pad-up")]
    [InlineData("down", "up")]
    public void The_d_pad_moves_between_buttons_like_the_arrows_a_presses_and_b_is_cancel(string next, string previous)
    {
        var (world, buttons, clicks) = ThreeButtons();
        world.PressKey(next);
        world.PressKey(next);
        Assert.Same(buttons[1], world.Ui.KeyboardFocus);
        world.PressKey(previous);
        Assert.Same(buttons[0], world.Ui.KeyboardFocus);
        world.PressKey("pad-a");
        world.PressKey("pad-b");
        Assert.Equal(["b0", "back"], clicks);
        Assert.Equal(ButtonState.Hovered, buttons[0].State);
    }

    /// <summary>
    /// A grid of three columns and two rows, made row by row (the Tab order), and a button under it:
    /// the d-pad goes to the button that way (one in line first, else the nearest); past the bottom
    /// or the top it goes round to the far one in line, and past the end of a row on in the Tab order.
    /// </summary>
    [Theory]
    [InlineData("pad-down", "g0 g3 under g1")]
    [InlineData("pad-right", "g0 g1 g2 g3")]
    [InlineData("pad-left", "g0 under g3 g2")]
    [InlineData("pad-up", "g0 under g4 g1")]
    public void In_a_grid_the_d_pad_goes_to_the_button_that_way_and_round_past_the_edge(string press, string path)
    {
        var world = new World();
        for (int i = 0; i < 6; i++)
            world.CreateEntity("g" + i).Add(new Button { Rect = new RectF(40 + i % 3 * 160, 100 + i / 3 * 120, 140, 100) });
        world.CreateEntity("under").Add(new Button { Rect = new RectF(120, 400, 300, 80) });
        var seen = new List<string>();
        world.PressKey("pad-down"); // the first press picks the first button
        for (int i = 0; i < 3; i++)
        {
            seen.Add(world.Ui.KeyboardFocus!.Entity.Name);
            world.PressKey(press);
        }
        seen.Add(world.Ui.KeyboardFocus!.Entity.Name);
        Assert.Equal(path, string.Join(' ', seen));
    }

    [Fact]
    public void A_stick_held_down_moves_once_then_repeats_at_a_steady_rate_not_every_frame()
    {
        var (world, buttons, _) = ThreeButtons();
        var focusMoves = new List<int>();
        UiElement? last = null;
        world.Input.SetStick(new Vector2(0f, 1f));
        for (int frame = 1; frame <= 60; frame++)
        {
            world.Run();
            if (world.Ui.KeyboardFocus != last) focusMoves.Add(frame);
            last = world.Ui.KeyboardFocus;
        }
        // Once at once, again after the first delay, then at the repeat rate: a second makes a handful of moves.
        Assert.Equal(1, focusMoves[0]);
        int firstRepeat = (int)MathF.Ceiling(InputState.NavFirstRepeatSeconds * 60f);
        Assert.InRange(focusMoves[1] - focusMoves[0], firstRepeat - 1, firstRepeat + 1);
        int repeat = (int)MathF.Round(InputState.NavRepeatSeconds * 60f);
        for (int i = 2; i < focusMoves.Count; i++) Assert.InRange(focusMoves[i] - focusMoves[i - 1], repeat - 1, repeat + 1);
        Assert.InRange(focusMoves.Count, 4, 8);

        // Let go and push again: a fresh move at once.
        world.Input.SetStick(Vector2.Zero);
        world.Run();
        UiElement? before = world.Ui.KeyboardFocus;
        world.Input.SetStick(new Vector2(0.1f, -0.9f));
        world.Run();
        Assert.NotSame(before, world.Ui.KeyboardFocus);
        Assert.Contains(world.Ui.KeyboardFocus, buttons);
    }

    [Fact]
    public void A_stick_leaning_only_a_little_moves_nothing_and_sideways_steers_without_moving_the_focus()
    {
        var (world, _, _) = ThreeButtons();
        world.Input.SetStick(new Vector2(0.2f, 0.4f));
        world.Run(30);
        Assert.Null(world.Ui.KeyboardFocus);
        Assert.Equal(InputDevice.Keyboard, world.Input.LastDevice);

        world.Input.SetStick(new Vector2(-0.8f, 0f));
        world.Run(30);
        Assert.Null(world.Ui.KeyboardFocus);
        Assert.Equal(-0.8f, world.Input.GetAxis("Horizontal"), 5);
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
    }

    [Fact]
    public void The_last_device_follows_the_last_key_or_button_pressed()
    {
        var world = new World();
        Assert.Equal(InputDevice.Keyboard, world.Input.LastDevice);
        world.PressKey("pad-start");
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        world.Input.SetPointer(0, true, new Vector2(10, 10));
        world.Run();
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        world.PressKey("p");
        Assert.Equal(InputDevice.Keyboard, world.Input.LastDevice);
    }

    [Fact]
    public void A_pad_plugged_in_or_pulled_out_is_one_frame_event_and_the_first_report_is_not()
    {
        var world = new World();
        var changes = new List<int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            // Connected from the start, pulled out at frame 4, plugged back at frame 8.
            world.Input.SetGamepadConnected(frame is < 4 or >= 8);
            world.Run();
            if (world.Input.GamepadConnectionChanged) changes.Add(frame);
        }
        Assert.Equal([4, 8], changes);
        Assert.True(world.Input.GamepadConnected);

        // The pad in use is pulled out: the keyboard's keys are the ones to show. A script's pad
        // buttons, with no pad there at all, still count as the pad's.
        world.PressKey("pad-a");
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        world.Input.SetGamepadConnected(false);
        world.Run();
        Assert.Equal(InputDevice.Keyboard, world.Input.LastDevice);
        world.PressKey("pad-a");
        world.Input.SetGamepadConnected(false);
        world.Run();
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
    }

    [Fact]
    public void Rebound_keys_drive_the_virtual_buttons_and_the_old_ones_no_longer_do()
    {
        var world = new World();
        world.Input.Bindings.Set("Left", ["j", "pad-x"]);
        world.Input.SetKey("left", true);
        world.Run();
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
        world.Input.SetKey("left", false);
        world.Input.SetKey("j", true);
        world.Run();
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));
        Assert.True(world.Input.GetButtonDown("Horizontal"));
        world.Input.SetKey("j", false);
        world.Input.SetKey("pad-x", true);
        world.Run();
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));

        world.Input.Bindings.ResetToDefaults();
        Assert.Equal(["left", "a", "pad-left"], world.Input.Bindings.KeysOf("Left"));
    }

    [Fact]
    public void A_slider_with_the_focus_moves_with_the_d_pad_sideways()
    {
        var world = new World();
        Slider slider = world.CreateEntity("volume").Add(new Slider { Rect = new RectF(60, 100, 420, 60), MinValue = 0, MaxValue = 20, WholeNumbers = true, KeyStep = 2 });
        world.CreateEntity("ok").Add(new Button { Rect = new RectF(100, 300, 300, 80) });
        slider.Value = 10;
        world.PressKey("pad-down");
        Assert.Same(slider, world.Ui.KeyboardFocus);
        world.PressKey("pad-right");
        world.PressKey("pad-right");
        world.PressKey("pad-left");
        Assert.Equal(12, slider.Value);
        Assert.Same(slider, world.Ui.KeyboardFocus);
    }
}
