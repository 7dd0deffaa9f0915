/*
 * Checks the precedence between minor and ordinary screen notes: an ordinary note replaces a minor
 * one at once, while a minor note is refused when the screen is taken.
 */
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class ScreenNoteTests
{
    [Fact]
    public void A_minor_note_shows_only_on_a_free_screen_and_gives_way_at_once_to_any_other()
    {
        var notes = new ScreenNotes();
        Assert.True(notes.ShowMinor("hint one", 2f, 300f));
        Assert.Equal(300f, notes.CurrentBottom);

        notes.Show("Your progress could not be saved");
        Assert.Equal("Your progress could not be saved", notes.Current);
        Assert.Equal(ScreenNotes.DefaultBottom, notes.CurrentBottom);

        Assert.False(notes.ShowMinor("hint two"));
        notes.Dismiss();
        Assert.Null(notes.Current); // the busy hint was dropped, not queued
        // History holds the notes that were actually shown, so the refused hint is missing.
        Assert.Equal(["hint one", "Your progress could not be saved"], notes.History);
    }
}
