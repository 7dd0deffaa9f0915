using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Desktop.Services;

/// <summary>Which board the game uses: --leaderboard, else SKYHOP_LEADERBOARD, else the embedded one in the data folder.</summary>
public static class LeaderboardChoice
{
    /// <summary>The shared board's address asked for, or null for the embedded board; false with a message when it cannot be read.</summary>
    public static bool TryResolve(string? option, string? environment, out LeaderboardAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        error = null;
        string? text = !string.IsNullOrWhiteSpace(option) ? option : environment;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (LeaderboardAddress.TryParse(text, out address, out string? why)) return true;
        string source = !string.IsNullOrWhiteSpace(option) ? "--leaderboard" : LeaderboardAddress.EnvironmentVariable;
        error = $"{source}: {why}";
        return false;
    }

    public static ILeaderboardBoard Open(LeaderboardAddress? address, string dataDir) =>
        address is null ? new SqliteLeaderboard(dataDir) : new RedisLeaderboard(address);
}
