/*
 * Checks that texts are shortened and edited by the characters a reader sees and not by UTF-16
 * units. One such character can be several code points, so the samples join emoji, pair flag
 * letters and add a combining accent. The tests cover the two cutting methods of TextLimit and
 * then a text field, which has to count and delete in the same way.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public sealed class TextLimitTests
{
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // one character on screen, eight UTF-16 units
    /// <summary>
    /// Two code points that show as one flag: four UTF-16 units.
    /// </summary>
    private const string Flag = "\U0001F1EB\U0001F1F7";
    private const string AccentedE = "e\u0301";

    // Each row: the text, how many characters to keep, and what is kept.
    [Theory]
    [InlineData("Ada", 24, "Ada")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("ab" + Family + "cd", 3, "ab" + Family)]
    [InlineData("ab" + Family + "cd", 2, "ab")]
    [InlineData(Flag + Flag + Flag, 2, Flag + Flag)]
    [InlineData("Zo" + AccentedE + "!", 3, "Zo" + AccentedE)]
    [InlineData("\U0001F600\U0001F600", 1, "\U0001F600")]
    public void A_text_is_cut_between_whole_characters(string text, int characters, string kept)
    {
        string cut = TextLimit.FirstCharacters(text, characters);

        Assert.Equal(kept, cut);
        // A high surrogate in last place would mean a pair was split. Indexing from the end needs
        // a cut that is not empty, and every row keeps at least one character.
        Assert.False(char.IsHighSurrogate(cut[^1]));
    }

    [Fact]
    public void A_long_quoted_text_never_ends_in_half_an_emoji()
    {
        // A plain cut after 40 units would keep 39 letters and the first half of a surrogate pair.
        string text = new string('a', 39) + Family + new string('b', 100);

        string cut = TextLimit.Cut(text);

        Assert.StartsWith(new string('a', 39) + "…", cut);
        Assert.Contains("more characters", cut);
    }

    [Fact]
    public void A_field_counts_an_emoji_as_one_character_and_backspace_takes_it_whole()
    {
        var world = new World();
        TextInput name = world.CreateEntity("name").Add(new TextInput { Rect = new RectF(0, 0, 100, 40), MaxLength = 3 });
        world.Ui.Focus(name);

        // Sends 13 UTF-16 units one by one, so the field has to join them into characters itself.
        foreach (char c in "a" + Family + "b" + "\U0001F600" + "c") world.Input.TypeCharacter(c);
        world.Run();
        Assert.Equal("a" + Family + "b", name.Text); // full after three characters; nothing split

        world.Input.SetKey("backspace", true);
        world.Run();
        // The key is released so that the next press counts as a new one; the first removes b, the
        // second all eight units of the family.
        world.Input.SetKey("backspace", false);
        world.Run();
        world.Input.SetKey("backspace", true);
        world.Run();
        Assert.Equal("a", name.Text);
        world.AssertNoErrors();
    }
}
