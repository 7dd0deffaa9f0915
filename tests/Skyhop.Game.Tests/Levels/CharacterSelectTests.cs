/*
 * Checks the character selection that opens over the title scene: which cards are open, what a
 * locked card shows, and where cards, keys and buttons lead. Most tests start from OpenSelection,
 * which builds a game on a given preference store and clicks through from the start panel; they
 * then click or press keys and read the world, its scene index and its log. Whether a card is open
 * depends on integer keys in that store, so tests set keys before opening the screen or write them
 * while it is up.
 */
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

public class CharacterSelectTests
{
    /// <summary>
    /// The names are also the stems of entity names: "Button", "Lock" and "Hint" are appended to
    /// find a card's parts.
    /// </summary>
    private static readonly string[] Characters = ["Tezar", "Olvane", "Kobrin", "Pimsy"];

    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    /// <summary>
    /// Leaves the game on the selection panel with the start panel hidden. Find answers null for a
    /// hidden panel, which is how the tests here tell which one is showing. Without a store passed
    /// in, the game is built with null preferences.
    /// </summary>
    private static TestGame OpenSelection(PreferenceStore? prefs = null)
    {
        var game = new TestGame(SceneNumbers.Title, preferences: prefs);
        game.Frames(2);
        Assert.Null(game.World.Find("levelselectorcanvas")); // hidden until the Levels button is pressed
        game.Click(ButtonNamed(game, "levelsButton"));
        Assert.NotNull(game.World.Find("levelselectorcanvas"));
        Assert.Null(game.World.Find("startcanvas"));
        return game;
    }

    [Theory]
    [InlineData("", "Tezar")]
    [InlineData("olvanebuttonison=1", "Tezar Olvane")]
    [InlineData("olvanebuttonison=1 kobrinbuttonison=1", "Tezar Olvane Kobrin")]
    [InlineData("olvanebuttonison=1 kobrinbuttonison=1 pimsybuttonison=1", "Tezar Olvane Kobrin Pimsy")]
    [InlineData("olvanebuttonison=2 kobrinbuttonison=-1 pimsybuttonison=0", "Tezar")]
    [InlineData("pimsybuttonison=1", "Tezar Pimsy")] // each button reads its own key only
    public void Each_character_opens_only_when_its_own_key_holds_exactly_1(string keys, string open)
    {
        TestGame game = OpenSelection(LevelPrefs.With(keys));
        game.Frames(1);
        foreach (string name in Characters)
        {
            // The open list is split into whole names, so the second case expects Tezar and Olvane
            // open and the other two disabled.
            bool expected = open.Split(' ').Contains(name);
            Button card = ButtonNamed(game, name + "Button");
            Assert.Equal(expected, card.Clickable);
            Assert.Equal(expected ? ButtonState.Normal : ButtonState.Disabled, card.State);
            // Tezar is expected open in all the cases, so there is no lock or hint to look for.
            if (name == "Tezar") continue;
            Assert.Equal(!expected, game.World.Find(name + "Lock") is not null); // the lock and its hint show only while locked
            Assert.Equal(!expected, game.World.Find(name + "Hint") is not null);
        }
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void A_locked_card_says_what_opens_it_and_ignores_clicks()
    {
        TestGame game = OpenSelection();
        // The hints form a chain: each locked character is opened by the sixth level of the one
        // before.
        Assert.Equal("Win Tezar's level 6", game.World.Find("OlvaneHint")!.Require<Label>().Text);
        Assert.Equal("Win Olvane's level 6", game.World.Find("KobrinHint")!.Require<Label>().Text);
        Assert.Equal("Win Kobrin's level 6", game.World.Find("PimsyHint")!.Require<Label>().Text);

        game.Click(ButtonNamed(game, "OlvaneButton"));
        game.Frames(2);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
        Assert.True(game.World.Log.Count("At least script is working....") >= 4); // Olvane's button reports every frame
    }

    [Theory]
    [InlineData("Tezar", SceneNumbers.TezarLevels, "Tezar manager is opener....")]
    [InlineData("Olvane", SceneNumbers.OlvaneLevels, "Olvane manager is opener ....")]
    [InlineData("Kobrin", SceneNumbers.KobrinLevels, "Kobrin manager is opener....")]
    [InlineData("Pimsy", SceneNumbers.PimsyLevels, "Pimsy manager is opener ....")]
    public void An_open_card_opens_its_characters_grid(string character, int scene, string logged)
    {
        TestGame game = OpenSelection(LevelPrefs.With("olvanebuttonison=1 kobrinbuttonison=1 pimsybuttonison=1"));
        game.Click(ButtonNamed(game, character + "Button"));
        // The index is read with no further frame, so the click alone must carry the scene change
        // through.
        Assert.Equal(scene, game.World.Scenes.CurrentIndex);
        Assert.True(game.World.Log.Contains(logged));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void A_key_written_while_the_screen_is_open_opens_the_card_for_good()
    {
        TestGame game = OpenSelection();
        // The same button object is kept throughout, so the later checks show this card changing
        // state, not a rebuilt one.
        Button olvane = ButtonNamed(game, "OlvaneButton");
        Assert.False(olvane.Clickable);
        // Written to the live store after the screen opened; one frame must be enough for the card
        // to notice.
        game.World.Prefs.SetInt("olvanebuttonison", 1);
        game.Frames(1);
        Assert.True(olvane.Clickable);
        Assert.Null(game.World.Find("OlvaneLock"));
        game.World.Prefs.SetInt("olvanebuttonison", 0);
        game.Frames(2);
        Assert.True(olvane.Clickable); // never locked again while the screen is open
    }

    [Fact]
    public void An_open_card_saves_the_store_so_a_character_key_written_by_a_win_becomes_durable()
    {
        string folder = TempFolder.Create();
        // The game gets this very store object, so the unsaved key is visible to the card although
        // nothing has been flushed yet.
        var prefs = PreferenceStore.Open(folder, new Log());
        prefs.SetInt("olvanebuttonison", 1); // as the sixth-level finish line leaves it: written, not saved
        TestGame game = OpenSelection(prefs);
        game.Frames(1);
        // Without this wait the second store could read the folder before the write has reached
        // it.
        prefs.Flush(); // the save is written on the store's own thread

        // A second store on the same folder sees what is on disk, not the first one's memory.
        var reread = PreferenceStore.Open(folder, new Log());
        Assert.Equal(1, reread.GetInt("olvanebuttonison"));
        // This key was never written; it reads as 0, so opening Olvane's card has not opened
        // Kobrin's.
        Assert.Equal(0, reread.GetInt("kobrinbuttonison"));
    }

    [Fact]
    public void Keyboard_alone_reaches_the_selection_picks_Tezar_and_Escape_goes_back_to_the_start()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        // Two steps of focus from the title's starting state land on the Levels button; adding a
        // focusable control before it would break this count.
        game.PressKey("tab");
        game.PressKey("tab");
        Assert.Same(ButtonNamed(game, "levelsButton"), game.World.Ui.KeyboardFocus);
        game.PressKey("return");
        Assert.NotNull(game.World.Find("levelselectorcanvas"));

        game.PressKey("escape");
        // Escape closes only the panel: the start panel returns and the scene index stays on the
        // title.
        Assert.Null(game.World.Find("levelselectorcanvas"));
        Assert.NotNull(game.World.Find("startcanvas"));
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);

        game.Click(ButtonNamed(game, "levelsButton"));
        game.PressKey("return"); // Tezar is the selection's main button
        Assert.Equal(SceneNumbers.TezarLevels, game.World.Scenes.CurrentIndex);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_mouse_goes_back_to_the_start_panel_with_the_back_button()
    {
        TestGame game = OpenSelection();
        game.Click(ButtonNamed(game, "levelSelectBack"));
        Assert.Null(game.World.Find("levelselectorcanvas"));
        Assert.NotNull(game.World.Find("startcanvas"));
        Assert.NotNull(game.World.Find("titleHeading"));
        Assert.Equal(1, game.World.Scenes.LoadCount); // no scene was loaded: the panels switched in place
    }

    [Fact]
    public void The_classic_button_beside_back_opens_the_classic_climb()
    {
        TestGame game = OpenSelection();
        game.Click(ButtonNamed(game, "levelSelectClassic"));
        Assert.Equal(SceneNumbers.Classic, game.World.Scenes.CurrentIndex);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
