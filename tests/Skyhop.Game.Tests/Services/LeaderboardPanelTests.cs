using Skyhop.Engine.Platform;
using Skyhop.Engine.Ui;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>The "LeaderboardUI" panel's buttons as a player presses them, against a client that records the calls.</summary>
public sealed class LeaderboardPanelTests
{
    private const string ValueMissing = "Error: Could not post score to leaderboard. Please enter a value in the score input field.";
    private const string BadScore = "Error: Could not post score to leaderboard. Please enter a valid score value.";
    private const string BadDistance = "Error: Could not post distance to leaderboard. Please enter a valid distance value.";

    private static TestGame Panel()
    {
        var game = new TestGame(SceneNumbers.LeaderboardUI);
        game.Frames(1);
        return game;
    }

    private static RecordingGameServices Services(TestGame game) => Assert.IsType<RecordingGameServices>(game.World.GameServices);

    private static T Find<T>(TestGame game, string name) where T : Engine.Core.Component => game.World.Find(name)!.Require<T>();

    [Theory]
    [InlineData(null, "score", "42", 42L, "")]
    [InlineData(null, "score", " 42 ", 42L, "")]
    [InlineData(null, "score", "-7", -7L, "")]
    [InlineData(null, "score", "9223372036854775807", long.MaxValue, "")]
    [InlineData(null, "score", "4.5", null, BadScore)]
    [InlineData(null, "score", "abc", null, BadScore)]
    [InlineData(null, "score", "9223372036854775808", null, BadScore)]
    [InlineData(null, "score", "-9223372036854775809", null, BadScore)]
    [InlineData(null, "score", "", null, ValueMissing)]
    [InlineData("abc", "score", "42", 42L, "")] // a good score clears the earlier error
    [InlineData(null, "distance", "120", 120L, "")]
    [InlineData(null, "distance", " -3 ", -3L, "")]
    [InlineData(null, "distance", "4.5", null, BadDistance)]
    [InlineData(null, "distance", "", null, "")]
    [InlineData("", "distance", "", null, ValueMissing)]   // an empty distance keeps the earlier error
    [InlineData("4.5", "distance", "12", 12L, BadScore)]   // and so does a good one: only the score button clears it
    public void Each_button_posts_a_whole_number_or_says_what_is_wrong(string? scoreFirst, string button, string typed, long? posted, string error)
    {
        TestGame game = Panel();
        TextInput score = Find<TextInput>(game, "scoreInputField");
        TextInput distance = Find<TextInput>(game, "distanceField");
        if (scoreFirst is not null)
        {
            score.Text = scoreFirst;
            game.Click(Find<Button>(game, "postScore"));
        }
        Services(game).Reports.Clear();

        (button == "score" ? score : distance).Text = typed;
        game.Click(Find<Button>(game, button == "score" ? "postScore" : "postDistance"));

        Assert.Equal(posted is { } value ? [(GPGSIds.leaderboard_score_count, value)] : [], Services(game).Reports);
        Assert.Equal(error, Find<Label>(game, "errorText").Text);
        Assert.True(game.World.Log.Contains(button == "score" ? "Posting score to leaderboard" : "Posting distance to leaderboard"));
    }

    [Theory]
    [InlineData("postScore", true, "Posted new score to leaderboard", false)]
    [InlineData("postScore", false, "Unable to post new score to leaderboard", true)]
    [InlineData("postDistance", true, "Posted new distance to leaderboard", false)]
    [InlineData("postDistance", false, "Unable to post new distance to leaderboard", false)]
    public void The_outcome_of_a_post_goes_to_the_log_and_on_screen(string button, bool success, string line, bool isError)
    {
        TestGame game = Panel();
        Find<TextInput>(game, button == "postScore" ? "scoreInputField" : "distanceField").Text = "5";
        game.Click(Find<Button>(game, button));

        Services(game).AnswerAll(success);

        Assert.Contains(game.World.Log.Lines, l => l.Text == line && l.IsError == isError);
        Assert.Equal(isError ? 1 : 0, game.World.Log.ErrorCount);
        string said = Find<Label>(game, "errorText").Text;
        if (success) Assert.Equal("Posted 5", said);
        else Assert.StartsWith("Could not post 5:", said);
    }

    [Fact]
    public void Show_works_without_any_value_typed()
    {
        TestGame game = Panel();

        game.Click(Find<Button>(game, "showLeaderboard"));

        Assert.Equal([GPGSIds.leaderboard_score_count], Services(game).ShownLeaderboards);
        Assert.True(game.World.Log.Contains("Showing leaderboard"));
        Assert.Empty(Services(game).Reports);
    }

    [Fact]
    public void A_sign_in_asks_the_name_once_and_signs_in_under_it()
    {
        var game = new TestGame(SceneNumbers.SignIn);
        game.Frames(2);
        Assert.True(game.World.Find("namePanel") is { ActiveInHierarchy: true });
        Assert.Null(Services(game).SignedInAs);

        game.Click(Find<Button>(game, "nameOk")); // nothing typed yet
        Assert.Equal("Type a name first: it goes on the leaderboard.", Find<Label>(game, "nameHint").Text);
        Assert.Null(Services(game).SignedInAs);

        Find<TextInput>(game, "nameField").Text = "  Ada Lovelace ";
        game.Click(Find<Button>(game, "nameOk"));
        game.Frames(1);

        Assert.Equal("Ada Lovelace", game.World.Prefs.GetString("playerName"));
        Assert.Equal("Ada Lovelace", Services(game).SignedInAs);
        Assert.True(Services(game).DebugLog && Services(game).Activated);
        Assert.Null(game.World.Find("namePanel"));
        Assert.Equal(Game.Scenes.LeaderboardScenes.SignInName, game.World.Scenes.CurrentName);

        Services(game).AnswerAll(true);
        game.Frames(1);
        Assert.Equal("LeaderboardUI", game.World.Scenes.CurrentName);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
