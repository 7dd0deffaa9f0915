using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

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
        string? text = scoreInputField?.Text;
        if (string.IsNullOrEmpty(text))
        {
            errorText.Text = "Error: Could not post score to leaderboard. Please enter a value in the score input field.";
            return;
        }
        if (TryReadWhole(text, out long score)) PlayGamesController.PostToLeaderboard(World, score, ShowWhyNot);
        else errorText.Text = "Error: Could not post score to leaderboard. Please enter a valid score value.";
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
        if (TryReadWhole(text, out long distance)) PlayGamesController.PostDistanceToLeaderboard(World, distance, ShowWhyNot);
        else errorText.Text = "Error: Could not post distance to leaderboard. Please enter a valid distance value.";
    }

    /// <summary>
    /// A post the board turned down or never answered says why on the panel ("This board takes
    /// played runs only" on a shared board, which cannot check a typed number).
    /// </summary>
    private void ShowWhyNot(bool success)
    {
        if (!success && !Entity.IsDestroyed && World.GameServices.FailureText is { Length: > 0 } why) errorText.Text = why;
    }

    /// <summary>A signed 64-bit decimal: an optional sign, blanks around it allowed, nothing else.</summary>
    private static bool TryReadWhole(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
}
