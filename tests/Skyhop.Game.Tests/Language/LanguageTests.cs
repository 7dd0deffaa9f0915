/*
 * Checks the game's languages in three ways: how a session picks and stores one, whether the word
 * tables are complete, and how the words look on the screens. The first group opens sessions on
 * temporary folders, and shuts one session down before the next opens the same folder. The screen
 * tests read the lists ScreenWalk.Walk gathers, kept in Walks so that a language is walked once
 * however many tests ask for it. One of them compares a language with the English walk element by
 * element; the other lays every text out again with the real glyph widths and looks for overflow
 * and overlap.
 */
using System.Text.RegularExpressions;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Language;

public sealed partial class LanguageTests
{
    /// <summary>
    /// Line spacing as a multiple of the font size. Choosing the size, measuring the height and
    /// judging the fit must share it, or the measured text would not be the one that was fitted.
    /// </summary>
    private const float LineHeight = 1.18f;

    // Each walk plays every screen once; the tests below share the three (at the largest text size).
    private static readonly Dictionary<Tongue, Lazy<(List<ShownText> Texts, List<ShownControl> Controls, List<string> Notes)>> Walks =
        Languages.All.ToDictionary(t => t, t => new Lazy<(List<ShownText>, List<ShownControl>, List<string>)>(() => ScreenWalk.Walk(t, 150)));

    /// <summary>
    /// Loaded on first use, so tests that measure no letters run without the fonts. Lazy keeps a
    /// thrown exception, so each test that needs the fonts fails with this same message.
    /// </summary>
    private static readonly Lazy<GlyphMeasure> Glyphs = new(() => GlyphMeasure.Load() ?? throw new InvalidOperationException("the DejaVu fonts are not installed"));

    /// <summary>
    /// Only the language part counts: region, encoding and "@" suffix make no difference, so
    /// "de_AT" and "de" are both German. A language the game lacks, a locale such as "C", an empty
    /// one and null fall back to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", Tongue.German)]
    [InlineData("de_AT", Tongue.German)]
    [InlineData("de", Tongue.German)]
    [InlineData("es_ES.UTF-8", Tongue.Spanish)]
    [InlineData("es_MX@euro", Tongue.Spanish)]
    [InlineData("en_GB.UTF-8", Tongue.English)]
    [InlineData("fr_FR.UTF-8", Tongue.English)]
    [InlineData("C.UTF-8", Tongue.English)]
    [InlineData("POSIX", Tongue.English)]
    [InlineData("", Tongue.English)]
    [InlineData(null, Tongue.English)]
    public void The_desktops_locale_names_the_language(string? locale, Tongue expected) =>
        Assert.Equal(expected, Languages.FromLocale(locale));

    /// <summary>
    /// Two sessions share one data folder and differ in locale; the second must follow the stored
    /// language, not its own locale.
    /// </summary>
    [Fact]
    public void The_first_start_takes_the_locales_language_and_later_starts_keep_it()
    {
        string folder = TempFolder.Create();
        GameSession first = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = folder, Locale = "es_ES.UTF-8", Assets = TestAssets.Shared });
        first.RunFrames(2);
        Assert.Equal("Jugar clásico", first.World.Find("classicButton")!.Get<Button>()!.Text);
        first.Shutdown();

        // The desktop speaks German now; the game stays with the language it started in.
        GameSession again = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = folder, Locale = "de_DE.UTF-8", Assets = TestAssets.Shared });
        again.RunFrames(2);
        // The stored code and the words on the button are checked apart, since either could be
        // right while the other is wrong.
        Assert.Equal("es", again.World.Prefs.GetString(Languages.Key));
        Assert.Equal("Jugar clásico", again.World.Find("classicButton")!.Get<Button>()!.Text);
        again.Shutdown();
    }

    /// <summary>
    /// Clicks through the whole round, English, German, Spanish and back to English, and then opens
    /// a second session to see that the last choice was kept.
    /// </summary>
    [Fact]
    public void The_language_button_goes_round_the_languages_rebuilding_the_title_with_its_options_open()
    {
        string folder = TempFolder.Create();
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = folder, Assets = TestAssets.Shared });
        session.RunFrames(2);
        ScreenWalk.Clicks(session, "optionsButton");
        var seen = new List<(string Button, string Back, string Stored)>();
        for (int i = 0; i < 3; i++)
        {
            // Read before the click, so row i shows the state after i clicks. The first row's
            // stored code is empty because nothing has been chosen yet.
            seen.Add((session.World.Find("languageButton")!.Get<Button>()!.Text, session.World.Find("optionsBack")!.Get<Button>()!.Text,
                session.World.Prefs.GetString(Languages.Key)));
            // The click rebuilds the title, so the elements are looked up by name again on every
            // pass; a reference kept from before would belong to the old title.
            ScreenWalk.Clicks(session, "languageButton");
            session.RunFrames(3);
            Assert.True(session.World.Find("optionsBack")?.Get<Button>()?.Visible, "the options are not open after the language changed");
        }
        Assert.Equal([("Language: English", "Back", ""), ("Sprache: Deutsch", "Zurück", "de"), ("Idioma: Español", "Volver", "es")], seen);
        // The third click comes back to English and stores "en" explicitly, which differs from the
        // empty value of a player who has not chosen.
        Assert.Equal("en", session.World.Prefs.GetString(Languages.Key));
        // The log keeps its own words whatever the player reads.
        Assert.DoesNotContain(session.World.Log.Lines, l => l.Text.Contains("Sprache", StringComparison.Ordinal) || l.Text.Contains("Idioma", StringComparison.Ordinal));
        session.Shutdown();
        GameSession later = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = folder, Assets = TestAssets.Shared });
        // No frame has run here: the stored language is already there once the session is created.
        Assert.Equal("en", later.World.Prefs.GetString(Languages.Key));
        later.Shutdown();
    }

    [Fact]
    public void A_damaged_store_is_told_on_screen_in_the_desktops_language_and_on_standard_error_in_english()
    {
        string folder = TempFolder.Create();
        // Not valid JSON, so no stored language can be read and the locale has to decide which
        // language the note is in.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ this is not a store");
        var errors = new StringWriter();
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Title", DataDir = folder, Locale = "de_DE.UTF-8", ErrorWriter = errors, Assets = TestAssets.Shared,
        });
        session.RunFrames(2);
        string note = Assert.Single(session.World.Notes.History);
        // Start and end are compared separately because the name of the kept file stands between
        // them.
        Assert.StartsWith("Dein gespeicherter Fortschritt war beschädigt, also beginnt das Spiel neu. Die beschädigte Datei bleibt als ", note);
        Assert.EndsWith(" im Datenordner.", note);
        Assert.Contains("Your saved progress was damaged, so the game starts afresh.", errors.ToString());
        session.Shutdown();
    }

    /// <summary>
    /// StorePlace.NoHomeNote goes in as a start note and comes out in Spanish, so the translation
    /// happens inside the session and the caller need not know the language.
    /// </summary>
    [Fact]
    public void The_note_about_a_missing_home_folder_is_in_the_desktops_language()
    {
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Title", Locale = "es_ES.UTF-8", StartNotes = [StorePlace.NoHomeNote], Assets = TestAssets.Shared,
        });
        session.RunFrames(2);
        Assert.StartsWith("No se encontró la carpeta personal", session.World.Notes.Current);
        session.Shutdown();
    }

    /// <summary>
    /// Leaves English out: the tables are keyed by the English texts, so English has no
    /// translations to check.
    /// </summary>
    public static TheoryData<Tongue> OtherLanguages() => [Tongue.German, Tongue.Spanish];

    public static TheoryData<Tongue> EveryLanguage() => [Tongue.English, Tongue.German, Tongue.Spanish];

    /// <summary>
    /// Holds a table to the rules a translation must keep: the same keys, no blank text, the same
    /// numbered places, the same ending space, and only letters the fonts have.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Each_table_has_every_text_with_its_places_and_only_letters_the_fonts_draw(Tongue tongue)
    {
        Words words = Words.For(tongue);
        var english = Words.German.Entries.Select(e => e.Key).ToHashSet();
        // Both sides are sorted, so the order of entries in a table does not matter, while a
        // missing or an extra key fails.
        Assert.Equal(english.Order(StringComparer.Ordinal), words.Entries.Select(e => e.Key).Order(StringComparer.Ordinal));
        foreach ((string key, string said) in words.Entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(said), $"\"{key}\" has no {tongue} text");
            Assert.Equal(Places(key), Places(said));
            Assert.Equal(key.EndsWith(' '), said.EndsWith(' ')); // a prefix before a number keeps its space
            // Goes by runes so that a character made of two chars is looked up whole. Line breaks
            // are removed first, as they are not drawn.
            foreach (System.Text.Rune letter in said.Replace("\n", "", StringComparison.Ordinal).EnumerateRunes())
                Assert.True(Glyphs.Value.Draws(letter.Value), $"the fonts do not draw '{letter}' of \"{said}\"");
        }
    }

    /// <summary>
    /// Tests the letters themselves, so the result does not depend on which of them the present
    /// texts happen to use.
    /// </summary>
    [Fact]
    public void The_fonts_draw_the_german_and_spanish_letters()
    {
        foreach (char letter in "äöüÄÖÜßñÑáéíóúÁÉÍÓÚ¿¡–…")
            Assert.True(Glyphs.Value.Draws(letter), $"the fonts do not draw '{letter}'");
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_walk_of_every_screen_finds_no_english_text_left(Tongue tongue)
    {
        (List<ShownText> english, _, List<string> englishNotes) = Walks[Tongue.English].Value;
        (List<ShownText> other, _, List<string> otherNotes) = Walks[tongue].Value;
        Words words = Words.For(tongue);
        // Texts that read the same in both: names, and words the language shares with English ("OK", "Arcade").
        var same = words.Entries.Where(e => e.Key == e.Value).Select(e => e.Key).ToHashSet();
        // Keyed by screen and element, so a word is only compared with what the same element shows
        // in English. A lookup gives an empty list for a key it lacks, so an element missing from
        // the English walk is not reported.
        var englishAt = english.ToLookup(t => (t.Screen, t.Element), t => t.Text);
        // A text is left over when it has words, is neither a name nor the same in both tables,
        // and stands unchanged on the same element in English. "Back" still on optionsBack would
        // be reported, "OK" would not if its entry reads the same. Notes have no element, so they
        // are compared with all English notes.
        var left = other
            .Where(t => HasWords(t.Text) && !same.Contains(t.Text) && !IsName(t.Text) && englishAt[(t.Screen, t.Element)].Contains(t.Text))
            .Select(t => $"{t.Screen}: {t.Element} \"{t.Text}\"")
            .Concat(otherNotes.Where(n => englishNotes.Contains(n) && HasWords(n)).Select(n => $"note \"{n}\""))
            .Distinct()
            .ToList();
        Assert.True(left.Count == 0, $"English left on the {tongue} screens:\n" + string.Join("\n", left));
        // The walk did see the screens it went through: a few of each.
        foreach (string screen in new[] { "title", "options", "assist", "controls", "climbers", "level grid", "level run", "pause", "game over", "level won", "arcade start", "daily over", "leaderboard", "leaderboard list", "replay", "credits" })
            Assert.True(other.Any(t => t.Screen == screen && HasWords(t.Text)), $"the walk saw no words on the {screen} screen");
        // Without a single note the comparison of notes above would pass while checking nothing.
        Assert.NotEmpty(otherNotes);
    }

    [Theory]
    [MemberData(nameof(EveryLanguage))]
    public void At_the_largest_text_size_every_text_fits_its_box_and_none_runs_into_another(Tongue tongue)
    {
        var layout = new TextLayout(Glyphs.Value);
        var faults = new List<string>();
        var drawn = new List<(ShownText Text, RectF Ink)>();
        foreach (ShownText shown in Walks[tongue].Value.Texts)
        {
            // The order matters: the size is chosen first, then the lines are broken at that size,
            // then width and height are measured from those lines.
            float size = layout.FitSize(shown.Text, shown.Box, shown.Size, 1.5f, shown.Bold, LineHeight);
            List<TextLine> lines = layout.LinesOnce(shown.Text, shown.Box.Width, size, shown.Bold);
            float width = lines.Max(l => l.Width), height = TextLayout.InkHeight(lines.Count, size, LineHeight);
            if (!layout.Fits(shown.Text, shown.Box, size, shown.Bold, LineHeight))
                faults.Add($"{shown.Screen}: {shown.Element} \"{shown.Text}\" takes {width:0} x {height:0} in a box of {shown.Box.Width:0} x {shown.Box.Height:0}");
            // Works out where the drawn text begins. For a box at 100 with width 200 and text 80
            // wide, left gives 100, right 300 - 80 = 220 and centred 100 + 120 / 2 = 160.
            float x = shown.Source is Label { Align: TextAlign.Left } || shown.Source is Slider or TextInput ? shown.Box.X
                : shown.Source is Label { Align: TextAlign.Right } ? shown.Box.Right - width : shown.Box.X + (shown.Box.Width - width) / 2f;
            drawn.Add((shown, new RectF(x, shown.Box.Y + (shown.Box.Height - height) / 2f, width, height)));
        }
        // Texts of one layer (a menu, a panel over it) must keep apart; a panel drawn over another covers it.
        foreach (IGrouping<(string, Entity?), (ShownText Text, RectF Ink)> screen in drawn.GroupBy(d => (d.Text.Screen, Layer(d.Text.Source.Entity))))
        {
            // Compares each pair once. Texts outside any pointer-blocking panel share the layer
            // null and form a group of their own.
            var texts = screen.ToList();
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    if (Overlap(texts[i].Ink, texts[j].Ink))
                        faults.Add($"{screen.Key.Item1}: \"{texts[i].Text.Text}\" ({texts[i].Text.Element}) runs into \"{texts[j].Text.Text}\" ({texts[j].Text.Element})");
        }
        // Nor may a text run under a control of its layer (a button in a card's corner).
        foreach ((ShownText text, RectF ink) in drawn)
            foreach (ShownControl control in Walks[tongue].Value.Controls)
                if (control.Screen == text.Screen && control.Source != text.Source && Layer(control.Source.Entity) == Layer(text.Source.Entity)
                    && !Holds(control.Source.Entity, text.Source.Entity) && Overlap(ink, control.Rect))
                    faults.Add($"{text.Screen}: \"{text.Text}\" ({text.Element}) runs under {control.Element}");
        // Faults are gathered and reported together, so one run shows all the places to mend in a
        // language.
        Assert.True(faults.Count == 0, $"{tongue} at 150%:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The panel that takes the pointer and holds this element: what is drawn with it, over what came before.</summary>
    private static Entity? Layer(Entity entity)
    {
        // Begins at the parent, so a blocking panel belongs to the layer beneath it and only what
        // it holds belongs to its own. The nearest such panel wins when they are nested.
        for (Entity? e = entity.Parent; e is not null; e = e.Parent)
            if (e.Get<Panel>() is { BlocksPointer: true }) return e;
        return null;
    }

    /// <summary>Whether the text belongs to the control (a card's button holding its name and picture).</summary>
    private static bool Holds(Entity control, Entity text)
    {
        // Begins at the text's own entity, unlike Layer, so a control and a text on the same
        // entity count as belonging together.
        for (Entity? e = text; e is not null; e = e.Parent)
            if (e == control) return true;
        return false;
    }

    /// <summary>
    /// Half a unit of contact is forgiven: with a ending at 10, b starting at 9.5 is still apart
    /// and at 9.4 overlaps. Both axes must overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>
    /// Sorted, so a translation may change the order of {0} and {1}, but may not drop, add or
    /// repeat one.
    /// </summary>
    private static string[] Places(string text) => [.. PlaceMark().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Keeps scores, times and single letters out of the comparison, as they read the same in every
    /// language.
    /// </summary>
    private static bool HasWords(string text) => WordMark().IsMatch(text);

    /// <summary>
    /// Names stay as they are in translation. "Ada" is the player name ScreenWalk.Start stores, so
    /// it appears on screens without being a word left in English.
    /// </summary>
    private static readonly HashSet<string> Names = ["Skyhop", "Tezar", "Olvane", "Kobrin", "Pimsy", "Zubo", "Welmar", "Ada"];

    // A name alone, or followed by a version number ("Skyhop 1.0.0").
    private static bool IsName(string text) => Names.Contains(text.Trim().TrimEnd(' ', '.', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9'));

    /// <summary>
    /// Matches a bare number in braces, such as {0}; a place with a format, such as {0:00}, is not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceMark();

    /// <summary>
    /// Two letters in a row, accented ones included: "OK" and "él" count as words, "5 m" does not.
    /// </summary>
    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex WordMark();
}
