namespace Skyhop.Game.Services;

/// <summary>The game's leaderboard id, from the deployment's settings.</summary>
public static class GPGSIds
{
    public const string leaderboard_score_count = ServiceSettings.LeaderboardId;
}
