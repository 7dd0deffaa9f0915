/*
 * Checks what the share buttons and the store links hand to the platform and what the player is
 * told on screen. Each test builds its own game, runs a few frames, clicks buttons found by entity
 * name, and then reads the recording platform (clipboard text, number of writes, opened addresses)
 * together with the current note. The last test calls the link methods directly instead of going
 * through buttons.
 */
using Skyhop.Engine.Platform;
using Skyhop.Engine.Ui;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

public sealed class ShareAndLinkTests
{
    /// <summary>
    /// IsType accepts that exact class, so a game built on another platform fails here and not in a
    /// later assertion.
    /// </summary>
    private static RecordingPlatform Platform(TestGame game) => Assert.IsType<RecordingPlatform>(game.World.Platform);

    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    [Fact]
    public void Share_on_the_game_over_panel_copies_a_sentence_with_the_score_and_says_so_on_screen()
    {
        var game = new TestGame(SceneNumbers.Classic);
        game.Frames(2);
        game.PressPlay();
        game.Frames(5);
        // Set by hand before the run ends, so the expected sentence has a known number.
        game.Manager.score = 135;
        game.Manager.endGame();
        game.Frames(2);

        game.Click(ButtonNamed(game, "shareScore"));
        game.Click(ButtonNamed(game, "shareScore")); // a second press shares again

        string text = $"I just scored 135 points in Skyhop! Can you climb higher? {ServiceSettings.StorePage}";
        Assert.Equal(text, Platform(game).Clipboard);
        // Both presses copy the same text, so the clipboard alone could not show the second one;
        // the count does.
        Assert.Equal(2, Platform(game).ClipboardWrites);
        // The note shows the sentence with an ellipsis where the clipboard text has the store
        // address.
        Assert.Equal("Copied: I just scored 135 points in Skyhop! Can you climb higher? …", game.World.Notes.Current);
        Assert.True(game.Manager.isGameOver);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_titles_share_button_waits_for_a_best_score_and_then_shares_it()
    {
        var fresh = new TestGame(SceneNumbers.Title);
        fresh.Frames(2);
        // Without a best score the button is not in the scene at all, which is more than being
        // hidden.
        Assert.Null(fresh.World.Find("shareBest"));

        var played = new TestGame(SceneNumbers.Title);
        played.World.Prefs.SetInt("bestScore", 480);
        // The score was written after the game was built on this scene, so the scene is loaded
        // again to be set up with 480 in the preferences.
        played.World.Scenes.Load(SceneNumbers.Title);
        played.Frames(2);
        played.Click(ButtonNamed(played, "shareBest"));

        Assert.Equal($"My best in Skyhop is 480 points. Can you beat it? {ServiceSettings.StorePage}", Platform(played).Clipboard);
        Assert.StartsWith("Copied: My best in Skyhop is 480 points.", played.World.Notes.Current);
    }

    [Theory]
    [InlineData(SceneNumbers.Title)]
    [InlineData(SceneNumbers.Classic)]
    public void The_share_note_sits_where_it_hides_no_button(int scene)
    {
        var game = new TestGame(scene);
        game.World.Prefs.SetInt("bestScore", 480);
        game.World.Scenes.Load(scene);
        game.Frames(2);
        string button = "shareBest";
        // The title offers its share button from the best score set above; the classic scene needs
        // a run that has ended first.
        if (scene != SceneNumbers.Title)
        {
            game.PressPlay();
            game.Frames(5);
            game.Manager.endGame();
            game.Frames(2);
            button = "shareScore";
        }
        game.Click(ButtonNamed(game, button));
        Assert.StartsWith("Copied:", game.World.Notes.Current);

        // A note of two lines at most: about 100 units tall above its bottom.
        float bottom = game.World.Notes.CurrentBottom;
        // Y grows downwards. With the note's bottom at 900 it is taken to span 800 to 900: a
        // button from 850 to 910 fails, one that starts at 900 passes. Only heights are compared,
        // so a button beside the note at the same height fails too.
        foreach (Button other in game.World.Ui.Elements.OfType<Button>().Where(b => b.Visible))
            Assert.False(other.Rect.Y < bottom && other.Rect.Bottom > bottom - 100f, $"the note covers {other.Entity.Name}");
    }

    [Fact]
    public void The_options_open_the_store_page_the_makers_games_and_the_privacy_policy()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        game.Click(ButtonNamed(game, "optionsButton"));

        game.Click(ButtonNamed(game, "rateButton"));
        game.Click(ButtonNamed(game, "moreGamesButton"));
        game.Click(ButtonNamed(game, "privacyButton"));

        // The list is compared in order, so each button must open its own page, once.
        Assert.Equal([ServiceSettings.StorePage, ServiceSettings.DeveloperPage, ServiceSettings.PrivacyPolicyPage], Platform(game).OpenedUrls);
        Assert.Matches(@"^https://[^/]+/store/apps/details\?id=[a-z.]+$", ServiceSettings.StorePage);
        Assert.Matches(@"^https://[^/]+/store/apps/dev\?id=\d+$", ServiceSettings.DeveloperPage);
    }

    [Theory]
    [InlineData("rateButton", ServiceSettings.StorePage)]
    [InlineData("moreGamesButton", ServiceSettings.DeveloperPage)]
    [InlineData("privacyButton", ServiceSettings.PrivacyPolicyPage)]
    public void A_link_that_no_browser_opens_is_said_on_screen_with_its_address_and_copied(string button, string address)
    {
        var game = new TestGame(SceneNumbers.Title);
        // Switched off before the click, so that opening the address fails and the fallback runs.
        Platform(game).HasBrowser = false;
        game.Frames(2);
        game.Click(ButtonNamed(game, "optionsButton"));
        game.Click(ButtonNamed(game, button));
        game.Frames(1);

        Assert.Equal(address, Platform(game).Clipboard);
        Assert.Contains(address, game.World.Notes.Current);
        Assert.Contains("clipboard", game.World.Notes.Current);
        // A missing browser is told to the player and is not logged as an error.
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void A_link_a_browser_opens_says_nothing_and_leaves_the_clipboard_alone()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        game.Click(ButtonNamed(game, "optionsButton"));
        game.Click(ButtonNamed(game, "rateButton"));
        game.Frames(2);
        Assert.Null(game.World.Notes.Current);
        // The counterpart of the test above: copying is the fallback for a failed opening, not
        // part of every click.
        Assert.Equal(0, Platform(game).ClipboardWrites);
    }

    [Fact]
    public void RateUs_and_Rate_open_the_same_page_and_an_unset_body_is_the_store_address_without_an_id()
    {
        var game = new TestGame(SceneNumbers.Title);
        // Added to a bare entity, so no scene supplies a body and the text checked below comes
        // from the component itself.
        var links = game.World.CreateEntity("links").Add(new share());
        game.Frames(1);

        links.RateUs();
        links.Rate();
        links.OnAndroidTextSharingClick();
        game.Frames(1);

        // Two entries for three calls: the text sharing call opens no page and copies the body
        // instead.
        Assert.Equal([ServiceSettings.StorePage, ServiceSettings.StorePage], Platform(game).OpenedUrls);
        Assert.EndsWith("/store/apps/details?id=", links.body);
        Assert.Equal(links.body, Platform(game).Clipboard);
        Assert.Equal("Skyhop", links.Subject);
    }
}
