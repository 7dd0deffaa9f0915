/*
 * Drives a World through simulated pointer, key and character input and checks how buttons, panels
 * and a text field react, and which presses are left for the game. Each test builds its own World,
 * places elements by rectangle, then alternates between setting input and running frames before it
 * checks the outcome. Click handlers append the button's name to a list, so one comparison shows
 * which buttons fired, in what order and how often.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class UiDispatcherTests
{
    /// <summary>
    /// Lies inside the button rectangle spanning x 100 to 300 and y 100 to 180, and inside the text
    /// field's rectangle, so changing either means checking this point again.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 140f);
    private static readonly Vector2 OffButton = new(400f, 600f);

    /// <summary>
    /// The name is also the text logged per click, so buttons that share a list need different
    /// names to be told apart.
    /// </summary>
    private static Button AddButton(World world, string name, RectF rect, List<string> clicks, Entity? parent = null)
    {
        Button button = world.CreateEntity(name, parent).Add(new Button { Rect = rect });
        button.AddClickHandler(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Sets pointer 0 and then runs one frame, so each call is one frame's worth of input. Calling
    /// SetPointer directly instead puts two changes before the same frame.
    /// </summary>
    private static void Pointer(World world, bool down, Vector2 at)
    {
        world.Input.SetPointer(0, down, at);
        world.Run();
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_and_its_look_follows_hover_and_press()
    {
        var world = new World();
        var clicks = new List<string>();
        Button button = AddButton(world, "play", new RectF(100, 100, 200, 80), clicks);
        var states = new List<ButtonState>();

        Pointer(world, false, OffButton); states.Add(button.State);
        Pointer(world, false, OnButton); states.Add(button.State);
        Pointer(world, true, OnButton); states.Add(button.State);
        Pointer(world, true, OnButton); states.Add(button.State);
        Assert.Empty(clicks);
        Pointer(world, false, OnButton); states.Add(button.State);
        Pointer(world, false, OnButton); states.Add(button.State);

        Assert.Equal(["play"], clicks);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal([ButtonState.Normal, ButtonState.Hovered, ButtonState.Pressed, ButtonState.Pressed, ButtonState.Hovered, ButtonState.Hovered], states);
        Assert.Same(button, world.Ui.Hovered);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_tap_pressed_and_let_go_between_two_frames_clicks_the_button_once()
    {
        var world = new World();
        var clicks = new List<string>();
        AddButton(world, "play", new RectF(100, 100, 200, 80), clicks);

        Pointer(world, false, OnButton);
        // No frame runs here, so the next call sets the pointer up again first. Judged by the
        // latest state alone it was never down, so the press has to survive as an event. The extra
        // frames would reveal a repeated click.
        world.Input.SetPointer(0, true, OnButton); // a touchpad tap: both edges before the next frame
        Pointer(world, false, OnButton);
        Pointer(world, false, OnButton);
        Pointer(world, false, OnButton);

        Assert.Equal(["play"], clicks);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_press_on_a_button_belongs_to_the_button_and_never_reaches_the_game_while_one_beside_it_does()
    {
        var world = new World();
        var clicks = new List<string>();
        AddButton(world, "sound", new RectF(100, 100, 200, 80), clicks);
        var seen = new List<int>();
        world.CreateEntity("watcher").Add(new TouchWatcher(seen));

        Pointer(world, true, OnButton);
        // This is (155, 140), still within the button's x range of 100 to 300, so the release that
        // follows at OnButton completes a click.
        Pointer(world, true, OnButton + new Vector2(5f, 0f)); // held and moved off the button
        Pointer(world, false, OnButton);
        // A press that starts on empty space is left to the game, and its touch still counts in
        // the frame where it ends, hence the second 1.
        Pointer(world, true, OffButton);
        Pointer(world, false, OffButton);

        Assert.Equal(["sound"], clicks);
        Assert.Equal([0, 0, 0, 1, 1], seen); // began, moved and ended on the button are the button's
        world.AssertNoErrors();
    }

    private sealed class TouchWatcher(List<int> seen) : Behaviour
    {
        protected internal override void OnFrame() => seen.Add(World.Input.TouchCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_and_release_that_do_not_both_land_on_the_button_do_not_click(bool pressOn, bool releaseOn)
    {
        var world = new World();
        var clicks = new List<string>();
        Button button = AddButton(world, "play", new RectF(100, 100, 200, 80), clicks);

        // With (true, false) the press is dragged off the button; with (false, true) it is dragged
        // on from outside, which shows Hovered and not Pressed because the press began elsewhere.
        Pointer(world, true, pressOn ? OnButton : OffButton);
        Pointer(world, true, releaseOn ? OnButton : OffButton);
        Assert.Equal(releaseOn ? ButtonState.Hovered : ButtonState.Normal, button.State);
        Pointer(world, false, releaseOn ? OnButton : OffButton);
        Pointer(world, false, releaseOn ? OnButton : OffButton);

        Assert.Empty(clicks);
    }

    [Fact]
    public void An_unclickable_button_shows_disabled_and_ignores_pointer_keyboard_and_code()
    {
        var world = new World();
        var clicks = new List<string>();
        Button button = AddButton(world, "locked", new RectF(100, 100, 200, 80), clicks);
        button.Clickable = false;
        // Being the default makes return a real attempt to press this button; without it the key
        // would have no target and prove nothing.
        button.IsDefault = true;

        Pointer(world, false, OnButton);
        Assert.Equal(ButtonState.Disabled, button.State);
        world.Tap(OnButton);
        world.PressKey("tab");
        world.PressKey("return");
        button.Click();

        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Null(world.Ui.KeyboardFocus);

        // The same tap now works, so the earlier silence came from Clickable and not from a missed
        // position or handler. A single entry also shows that ignored attempts were not saved up.
        button.Clickable = true;
        world.Tap(OnButton);
        Assert.Equal(["locked"], clicks);
    }

    [Fact]
    public void A_button_under_a_hidden_panel_ignores_taps()
    {
        var world = new World();
        var clicks = new List<string>();
        Entity panelEntity = world.CreateEntity("panel");
        Panel panel = panelEntity.Add(new Panel { Rect = new RectF(0, 0, 540, 960) });
        AddButton(world, "inside", new RectF(100, 100, 200, 80), clicks, panelEntity);

        panel.Hide();
        world.Tap(OnButton);
        Assert.Empty(clicks);

        panel.Show();
        world.Tap(OnButton);
        Assert.Equal(["inside"], clicks);
    }

    [Fact]
    public void Tab_moves_the_keyboard_focus_over_clickable_buttons_and_return_presses_it()
    {
        var world = new World();
        var clicks = new List<string>();
        Button first = AddButton(world, "first", new RectF(200, 0 + 100, 100, 50), clicks);
        AddButton(world, "locked", new RectF(200, 100 + 100, 100, 50), clicks).Clickable = false;
        Button third = AddButton(world, "third", new RectF(200, 200 + 100, 100, 50), clicks);
        Button fallback = AddButton(world, "default", new RectF(200, 300 + 100, 100, 50), clicks);
        fallback.IsDefault = true;

        // Nothing has focus yet, so return falls to the default button. Once a button has focus,
        // return goes to that one instead, as the later press on third shows.
        world.PressKey("return");
        Assert.Equal(["default"], clicks);

        world.PressKey("tab");
        Assert.Same(first, world.Ui.KeyboardFocus);
        Assert.Equal(ButtonState.Hovered, first.State);
        world.PressKey("tab");
        Assert.Same(third, world.Ui.KeyboardFocus);
        world.PressKey("return");
        world.PressKey("up");
        world.PressKey("space");

        Assert.Equal(["default", "third", "first"], clicks);
    }

    [Fact]
    public void A_text_field_takes_typing_and_backspace_at_its_caret_once_tapped_and_lets_go_on_return()
    {
        var world = new World();
        var clicks = new List<string>();
        TextInput field = world.CreateEntity("name").Add(new TextInput { Rect = new RectF(100, 100, 300, 60), MaxLength = 5 });
        Button fallback = AddButton(world, "ok", new RectF(100, 300, 100, 60), clicks);
        fallback.IsDefault = true;

        Type(world, "ignored");
        Assert.Equal("", field.Text);

        world.Tap(OnButton);
        Assert.True(field.Focused);
        Type(world, "abc");
        world.PressKey("backspace");
        Assert.Equal(("ab", 2), (field.Text, field.Caret));
        // Only three characters fit: two are held and MaxLength is 5, so c, d and e go in while f
        // and g are dropped.
        Type(world, "cdefg");
        Assert.Equal(("abcde", 5), (field.Text, field.Caret));

        // Backspace removes the character before the caret: from position 1 it takes the a and
        // leaves the caret at 0, where a second backspace has nothing to remove.
        field.Caret = 1;
        world.PressKey("backspace");
        Assert.Equal(("bcde", 0), (field.Text, field.Caret));
        world.PressKey("backspace");
        Assert.Equal("bcde", field.Text);

        world.PressKey("return");
        Assert.False(field.Focused);
        Assert.Empty(clicks); // the return went to the field, not to the default button
        // The text holds four of five characters, so x is refused for lack of focus and not for
        // lack of room.
        Type(world, "x");
        Assert.Equal("bcde", field.Text);
    }

    /// <summary>
    /// Queues the whole string before running the world once, so the characters must all be kept
    /// and applied in order.
    /// </summary>
    private static void Type(World world, string text)
    {
        foreach (char c in text) world.Input.TypeCharacter(c);
        world.Run();
    }

    [Fact]
    public void Clicks_and_keys_work_while_time_stands_still()
    {
        var world = new World();
        var clicks = new List<string>();
        Button resume = AddButton(world, "resume", new RectF(100, 100, 200, 80), clicks);
        resume.IsDefault = true;
        world.Clock.TimeScale = 0f;

        world.Tap(OnButton);
        world.PressKey("return");

        Assert.Equal(["resume", "resume"], clicks);
    }

    [Fact]
    public void Taps_land_in_reference_units_when_the_window_is_scaled()
    {
        var world = new World();
        var clicks = new List<string>();
        AddButton(world, "play", new RectF(100, 100, 200, 80), clicks);
        world.Screen.SetSize(1080, 1920);

        world.Tap(OnButton); // (150, 140) px is (75, 70) in reference units: off the button
        // (300, 280) px divides by the scale of 2 to (150, 140), inside the button. Only this tap
        // counts, so the list holds one entry.
        world.Tap(OnButton * 2f);

        Assert.Equal(["play"], clicks);
    }

    public enum Cover { Nothing, BlockingPanel, PassThroughPanel, Button }

    [Theory]
    [InlineData(Cover.Nothing, true)]
    [InlineData(Cover.PassThroughPanel, true)]
    [InlineData(Cover.BlockingPanel, false)]
    [InlineData(Cover.Button, false)]
    public void A_press_not_over_ui_reaches_the_behaviours_on_the_collider_under_it(Cover cover, bool reaches)
    {
        var world = new World();
        var journal = new List<string>();
        Entity cameraEntity = world.CreateEntity("camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Position = new Vector3(0f, 10f, -10f);
        Camera camera = cameraEntity.Add(new Camera { OrthographicSize = 5f });
        Probe target = world.AddTrigger("target", journal, new Vector2(1f, 12f));
        Probe elsewhere = world.AddTrigger("elsewhere", journal, new Vector2(-2f, 8f));
        Vector2 screen = camera.WorldToScreenPoint(new Vector3(1f, 12f, 0f));
        // The camera gives window pixels while rectangles are in reference units, so both
        // coordinates are divided by UiScale. Subtracting 20 centres the 40 x 40 cover on the
        // press point.
        var over = new RectF(screen.X / world.Screen.UiScale - 20, screen.Y / world.Screen.UiScale - 20, 40, 40);
        switch (cover)
        {
            case Cover.BlockingPanel: world.CreateEntity("panel").Add(new Panel { Rect = over, BlocksPointer = true }); break;
            case Cover.PassThroughPanel: world.CreateEntity("panel").Add(new Panel { Rect = over }); break;
            case Cover.Button: world.CreateEntity("button").Add(new Button { Rect = over }); break;
        }

        world.Input.SetPointer(0, true, screen);
        // The press is held over several frames, yet the target must count one: PointerDowns
        // follows the moment of pressing, not each held frame.
        world.Run(3);
        world.Input.SetPointer(0, false, screen);
        world.Run();

        Assert.Equal(reaches ? 1 : 0, target.PointerDowns);
        Assert.Equal(0, elsewhere.PointerDowns);
        world.AssertNoErrors();
    }
}
