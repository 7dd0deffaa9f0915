using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>The leaderboard panel: post the typed score or distance, or show the board.</summary>
public sealed class UIController : Behaviour
{
    public TextInput scoreInputField = null!;
    public TextInput distanceField = null!;
    public Label errorText = null!;

    protected override void OnStarted() => errorText.Text = "";

    public void OnButtonPostToLeaderboard()
    {
        World.Log.Write("Posting score to leaderboard");
        errorText.Text = "";
        errorText.Color = Art.Palette.Bad;
        string? text = scoreInputField?.Text;
        if (string.IsNullOrEmpty(text))
        {
            errorText.Text = Words.Of(World)["Error: Could not post score to leaderboard. Please enter a value in the score input field."];
            return;
        }
        if (TryReadWhole(text, out long score)) PlayGamesController.PostToLeaderboard(World, score, success => SayPosted(score, success));
        else errorText.Text = Words.Of(World)["Error: Could not post score to leaderboard. Please enter a valid score value."];
    }

    public void OnButtonShowLeaderboard()
    {
        World.Log.Write("Showing leaderboard");
        PlayGamesController.ShowLeaderboardUI(World);
    }

    public void OnButtonPostDistanceToLeaderboard()
    {
        World.Log.Write("Posting distance to leaderboard");
        string? text = distanceField?.Text;
        if (string.IsNullOrEmpty(text)) return;
        errorText.Color = Art.Palette.Bad;
        if (TryReadWhole(text, out long distance)) PlayGamesController.PostDistanceToLeaderboard(World, distance, success => SayPosted(distance, success));
        else errorText.Text = Words.Of(World)["Error: Could not post distance to leaderboard. Please enter a valid distance value."];
    }

    /// <summary>
    /// What became of a post, under the buttons. A board that turned it down says why ("This board
    /// takes played runs only" on a shared board, which cannot check a typed number).
    /// </summary>
    private void SayPosted(long value, bool success)
    {
        if (Entity.IsDestroyed) return;
        string number = value.ToString(CultureInfo.InvariantCulture);
        Words words = Words.Of(World);
        errorText.Text = success ? words.Format("Posted {0}", number)
            : World.GameServices.FailureText is { Length: > 0 } why ? words[why]
            : words.Format("Could not post {0}: the leaderboard did not take it. Try again later.", number);
        errorText.Color = success ? Art.Palette.Good : Art.Palette.Bad;
    }

    /// <summary>A signed 64-bit decimal: an optional sign, blanks around it allowed, nothing else.</summary>
    private static bool TryReadWhole(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
}
