/*
 * Drives a slider through a running world and checks how the pointer, the keyboard and plain
 * assignment change its value. Fixture builds the world, puts the slider at its maximum and
 * records later changes in a list, which the tests compare with the steps they expect. Pointer and
 * key input is only set on the world and takes effect when a frame runs, so the order is input,
 * frame, assertion.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class SliderTests
{
    // Screen and reference units agree at the default window size (540 x 960).
    private static (World World, Slider Slider, List<float> Changes) Fixture(float min = -80f, float max = 0f, bool whole = true)
    {
        var world = new World();
        var changes = new List<float>();
        Slider slider = world.CreateEntity("music").Add(new Slider
        {
            Rect = new RectF(40, 100, 460, 60),
            Caption = "Music",
            MinValue = min,
            MaxValue = max,
            WholeNumbers = whole,
            KeyStep = 4f,
        });
        // Set without notifying and before the handler is attached, so the list starts empty and
        // holds only what the test itself causes.
        slider.SetValueWithoutNotify(max);
        slider.AddValueChangedHandler(changes.Add);
        world.Run();
        return (world, slider, changes);
    }

    /// <summary>
    /// Share 0 is the left end of the track and 1 the right end. Shares outside that range give
    /// points beyond the ends: -2 lies two track widths to the left.
    /// </summary>
    private static Vector2 OnTrack(Slider slider, float share) =>
        new(slider.TrackRect.X + slider.TrackRect.Width * share, slider.Rect.Center.Y);

    [Fact]
    public void Dragging_moves_the_value_along_the_track_and_past_the_ends_it_stops_at_the_bounds()
    {
        var (world, slider, changes) = Fixture();
        world.Input.SetPointer(0, false, OnTrack(slider, 0.5f));
        world.Run();
        Assert.Equal(ButtonState.Hovered, slider.State);

        // Half way along a range from -80 to 0 is -80 + 80 * 0.5 = -40.
        world.Input.SetPointer(0, true, OnTrack(slider, 0.5f));
        world.Run();
        Assert.Equal(-40f, slider.Value);
        Assert.Equal(ButtonState.Pressed, slider.State);
        world.Input.SetPointer(0, true, OnTrack(slider, -2f)); // dragged far off to the left, still held
        world.Run();
        Assert.Equal(-80f, slider.Value);
        Assert.Equal("0%", slider.ValueText);
        world.Input.SetPointer(0, false, OnTrack(slider, -2f));
        world.Run();
        // Were the slider still held, this point would give -80 + 80 * 0.9 = -8 and a third entry
        // in the list.
        world.Input.SetPointer(0, false, OnTrack(slider, 0.9f)); // released: moving no longer drags
        world.Run();
        Assert.Equal(-80f, slider.Value);
        Assert.Equal([-40f, -80f], changes);
        Assert.NotEqual(ButtonState.Pressed, slider.State);
        world.AssertNoErrors();
    }

    [Fact]
    public void With_keyboard_focus_left_and_right_step_the_value_and_return_presses_nothing()
    {
        var (world, slider, changes) = Fixture();
        var clicks = 0;
        Button button = world.CreateEntity("back").Add(new Button { Rect = new RectF(40, 300, 200, 60), IsDefault = true });
        button.AddClickHandler(() => clicks++);
        world.PressKey("tab");
        Assert.Same(slider, world.Ui.KeyboardFocus);
        Assert.Equal(ButtonState.Hovered, slider.State);

        world.PressKey("left");
        world.PressKey("left");
        Assert.Equal(-8f, slider.Value);
        world.PressKey("right");
        world.PressKey("right");
        world.PressKey("right"); // already at the top
        Assert.Equal(0f, slider.Value);
        // Five presses give four changes: the last step right is stopped at 0, the value stays the
        // same and the handler is not called.
        Assert.Equal([-4f, -8f, -4f, 0f], changes);
        world.PressKey("return");
        Assert.Equal(0, clicks);

        world.PressKey("tab");
        Assert.Same(button, world.Ui.KeyboardFocus);
        // The slider would drop to -4 if it still heard the key after losing the focus.
        world.PressKey("left");
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_switched_off_slider_shows_it_and_ignores_the_pointer_and_focus()
    {
        var (world, slider, changes) = Fixture();
        slider.Interactable = false;
        // On a working slider this press would set -80 + 80 * 0.2 = -64.
        world.Input.SetPointer(0, true, OnTrack(slider, 0.2f));
        world.Run();
        world.Input.SetPointer(0, false, OnTrack(slider, 0.2f));
        world.PressKey("tab");
        Assert.Equal(ButtonState.Disabled, slider.State);
        Assert.Null(world.Ui.KeyboardFocus);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, "25%")]
    [InlineData(0f, 10f, true, 3.6f, 4f, "40%")]
    [InlineData(-80f, 0f, true, 5f, 0f, "100%")]
    [InlineData(-80f, 0f, true, float.NaN, 0f, "100%")]
    public void Values_are_kept_between_the_bounds_and_shown(float min, float max, bool whole, float set, float kept, string shown)
    {
        var (_, slider, _) = Fixture(min, max, whole);
        // With whole numbers 3.6 becomes 4, which is four tenths of 0 to 10 and so reads 40%; 5 is
        // cut to the upper bound 0 and reads 100%.
        slider.Value = set;
        Assert.Equal(kept, slider.Value);
        Assert.Equal(shown, slider.ValueText);
        slider.Format = s => s.Value + " dB";
        Assert.Equal(kept + " dB", slider.ValueText);
    }
}
