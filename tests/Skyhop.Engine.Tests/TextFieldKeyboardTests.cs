/*
 * Checks how the keyboard and the gamepad move the focus between text fields and buttons, and
 * which presses end up as text. Tap plays one key press over two frames, and the tests read the
 * focus, the texts and the clicks afterwards. TextFocus is set only while a field has the
 * keyboard, whereas KeyboardFocus can also be a button, so the tests look at both to tell writing
 * from moving about.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class TextFieldKeyboardTests
{
    /// <summary>
    /// The default '\0' stands for a key that types nothing, such as tab or the pad's buttons.
    /// </summary>
    private static void Tap(World world, string key, char typed = '\0')
    {
        world.Input.SetKey(key, true);
        // The character is queued in the same frame as the key goes down, so the field gets both
        // together; for space this shows that the key is not also taken as a button press.
        if (typed != '\0') world.Input.TypeCharacter(typed);
        world.Run();
        world.Input.SetKey(key, false);
        world.Run();
    }

    [Fact]
    public void Tab_walks_through_fields_and_buttons_and_typing_goes_only_into_the_field_that_has_the_keyboard()
    {
        var world = new World();
        var clicks = new List<string>();
        TextInput first = world.CreateEntity("first").Add(new TextInput { Rect = new RectF(0, 0, 100, 40) });
        Button post = world.CreateEntity("post").Add(new Button { Rect = new RectF(0, 50, 100, 40) });
        post.AddClickHandler(() => clicks.Add("post"));
        TextInput second = world.CreateEntity("second").Add(new TextInput { Rect = new RectF(0, 100, 100, 40) });

        Tap(world, "tab");
        Assert.Same(first, world.Ui.TextFocus);
        Tap(world, "4", '4');
        Tap(world, "minus", '-');
        Tap(world, "space", ' '); // a blank in a field, not a press of a button
        // Removes the blank typed just before, which leaves the "4-" checked at the end.
        Tap(world, "backspace");
        Tap(world, "tab");
        Assert.Null(world.Ui.TextFocus);
        Assert.Same(post, world.Ui.KeyboardFocus);
        Tap(world, "return");
        Tap(world, "tab");
        Assert.Same(second, world.Ui.TextFocus);
        Tap(world, "7", '7');
        Tap(world, "return"); // leaves the field and presses nothing
        Tap(world, "up");
        Assert.Same(post, world.Ui.KeyboardFocus);

        Assert.Equal(("4-", "7"), (first.Text, second.Text));
        // Return was pressed twice, on the button and in the second field, and only the first
        // press counts as a click.
        Assert.Equal(["post"], clicks);
        Assert.False(first.Focused || second.Focused);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_scene_can_hand_the_keyboard_to_a_field()
    {
        var world = new World();
        TextInput name = world.CreateEntity("name").Add(new TextInput { Rect = new RectF(0, 0, 100, 40), Text = "Ad" });

        // The focus puts the caret behind "Ad", so the typed letter is appended and the caret ends
        // at 3.
        world.Ui.Focus(name);
        Tap(world, "a", 'a');

        Assert.Equal("Ada", name.Text);
        Assert.True(name.Focused);
        Assert.Equal(3, name.Caret);
    }
    /// <summary>
    /// The rows fit a ring in which Z is followed by a, and 9 by A. They also fit right adding an A
    /// or a and left taking the last letter off: "Ada" goes to "Ad", "A" and then "AA", while "b"
    /// goes to "ba" and then "bb".
    /// </summary>
    [Theory]
    [InlineData("", "up", "A")]
    [InlineData("A", "up up down", "B")]
    [InlineData("A", "down", "9")] // round the end, back
    [InlineData("9", "up", "A")] // and forward
    [InlineData("Z", "up", "a")]
    [InlineData("b", "right up", "bb")] // a new letter follows the case of the one before
    [InlineData("Ab", "up", "Ac")] // the focus puts the caret at the end
    [InlineData("é", "up", "A")] // a letter the pad does not go through starts again from A
    [InlineData("Ada", "left left right", "AA")]
    [InlineData("ABCD", "right", "ABCD")] // the field is full
    public void In_a_field_that_takes_letters_from_a_pad_the_d_pad_writes_and_stays_in_the_field(string text, string presses, string expected)
    {
        var world = new World();
        world.Input.SetGamepadConnected(true);
        TextInput field = world.CreateEntity("name").Add(new TextInput { Rect = new RectF(0, 0, 100, 40), Text = text, MaxLength = 4, PadLetters = true });
        Button ok = world.CreateEntity("ok").Add(new Button { Rect = new RectF(0, 50, 100, 40) });
        world.Ui.Focus(field);

        // The presses run in order, each released before the next: "up up down" takes A to B, to C
        // and back to B.
        foreach (string press in presses.Split(' ')) Tap(world, "pad-" + press);

        Assert.Equal(expected, field.Text);
        Assert.Same(field, world.Ui.TextFocus);
        Tap(world, "pad-a"); // leaves the field and presses nothing
        Assert.Null(world.Ui.TextFocus);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void In_an_ordinary_field_the_d_pad_moves_on_to_the_next_item()
    {
        var world = new World();
        world.Input.SetGamepadConnected(true);
        TextInput field = world.CreateEntity("score").Add(new TextInput { Rect = new RectF(0, 0, 100, 40), Text = "42", Caret = 2 });
        Button post = world.CreateEntity("post").Add(new Button { Rect = new RectF(0, 50, 100, 40) });
        world.Ui.Focus(field);

        // PadLetters is not set here, so the press moves the focus and leaves the text alone.
        Tap(world, "pad-down");

        Assert.Equal("42", field.Text);
        Assert.Null(world.Ui.TextFocus);
        Assert.Same(post, world.Ui.KeyboardFocus);
    }
}
