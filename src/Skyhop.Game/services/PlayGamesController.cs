using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;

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

    public Label mainText = null!;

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
                mainText.Text = "Could not login to Google Play Games Services";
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

    public static void ShowLeaderboardUI(World world) =>
        world.GameServices.ShowLeaderboardUI(GPGSIds.leaderboard_score_count);
}
