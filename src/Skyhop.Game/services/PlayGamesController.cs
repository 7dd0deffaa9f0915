using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>
/// Signs the player in to the game services as soon as its scene starts and, once signed in,
/// opens the scene "LeaderboardUI"; a failed sign-in leaves a red message. Its static operations
/// report to and show the game's leaderboard; the world they act in is passed along, since the
/// game keeps no global services.
/// </summary>
public sealed class PlayGamesController : Behaviour
{
    public const string PlayerNameKey = "playerName";

    public required Label mainText;

    /// <summary>Asks for another name when the board says this one is someone else's.</summary>
    public PlayerNamePanel? names;

    protected override void OnStarted() => AuthenticateUser();

    private void AuthenticateUser()
    {
        IGameServices services = World.GameServices;
        services.SetDebugLog(true);
        services.Activate();
        services.Authenticate(World.Prefs.GetString(PlayerNameKey), success =>
        {
            if (success)
            {
                World.Log.Write("Logged in to Google Play Games Services");
                // The player may have gone back to the title while the answer was on its way.
                if (!Entity.IsDestroyed) World.Scenes.Load("LeaderboardUI");
            }
            else
            {
                World.Log.Error("Unable to sign in to Google Play Games Services");
                // The board's own reason ("That name is taken", "The board at ... did not answer.") goes below.
                Words words = Words.Of(World);
                mainText.Text = services.FailureText is { Length: > 0 } why
                    ? words["Could not login to Google Play Games Services"] + "\n" + words[why]
                    : words["Could not login to Google Play Games Services"];
                if (services.FailureText == PlayerName.Taken && !Entity.IsDestroyed) names?.AskAgain(words.Format("{0}: choose another name.", words[PlayerName.Taken]));
                mainText.Color = Palette.Bad;
            }
        });
    }

    /// <summary>Posts a score; <paramref name="done"/>, if given, hears whether the board took it.</summary>
    public static void PostToLeaderboard(World world, long newScore, Action<bool>? done = null) =>
        world.GameServices.ReportScore(newScore, GPGSIds.leaderboard_score_count, success =>
        {
            if (success) world.Log.Write("Posted new score to leaderboard");
            else world.Log.Error("Unable to post new score to leaderboard");
            done?.Invoke(success);
        });

    /// <summary>Posts a distance; <paramref name="done"/>, if given, hears whether the board took it.</summary>
    public static void PostDistanceToLeaderboard(World world, long newdistance, Action<bool>? done = null) =>
        world.GameServices.ReportScore(newdistance, GPGSIds.leaderboard_score_count, success =>
        {
            if (success) world.Log.Write("Posted new distance to leaderboard");
            else world.Log.Write("Unable to post new distance to leaderboard");
            done?.Invoke(success);
        });

    /// <summary>
    /// Posts a finished run's replay for the player who signed in on this machine (nobody signed in:
    /// nothing is sent). The board plays it again before it keeps the score; a board that does not
    /// answer gets the run later, and the player is told why on screen.
    /// </summary>
    /// <param name="assisted">The run was played with helps: it goes to the board's assisted list.</param>
    public static void PostRunToLeaderboard(World world, byte[] replay, bool assisted = false)
    {
        string player = world.Prefs.GetString(PlayerNameKey);
        if (PlayerName.Clean(player).Length == 0) return;
        world.Log.Write("Posting run to leaderboard");
        string board = assisted ? AssistedBoards.IdFor(GPGSIds.leaderboard_score_count) : GPGSIds.leaderboard_score_count;
        world.GameServices.ReportRun(player, replay, board, success =>
        {
            if (success)
            {
                world.Log.Write("Posted run to leaderboard");
                return;
            }
            world.Log.Write("Unable to post run to leaderboard");
            if (world.GameServices.FailureText is { Length: > 0 } why) world.Notes.Show(Words.Of(world).Format("Your run did not reach the leaderboard: {0}", Words.Of(world)[why]), RunNoteSeconds);
        });
    }

    /// <summary>How long the note about a run that did not reach the board stays.</summary>
    public const float RunNoteSeconds = 6f;

    public static void ShowLeaderboardUI(World world) =>
        world.GameServices.ShowLeaderboardUI(GPGSIds.leaderboard_score_count);
}
