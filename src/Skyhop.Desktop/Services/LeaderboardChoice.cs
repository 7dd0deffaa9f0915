using System.Diagnostics.CodeAnalysis;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>Which board the game uses: --leaderboard, else SKYHOP_LEADERBOARD, else the embedded one in the data folder.</summary>
public static class LeaderboardChoice
{
    /// <summary>The shared board's address asked for, or null for the embedded board; false with a message when it cannot be read.</summary>
    public static bool TryResolve(string? option, string? environment, out BoardAddress? address, [NotNullWhen(false)] out string? error)
    {
        address = null;
        error = null;
        string? text = !string.IsNullOrWhiteSpace(option) ? option : environment;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (BoardAddress.TryParse(text, out address, out string? why)) return true;
        string source = !string.IsNullOrWhiteSpace(option) ? "--leaderboard" : BoardAddress.EnvironmentVariable;
        error = $"{source}: {why}";
        return false;
    }

    /// <summary>The shared board when one is named, else the embedded one in the data folder, else one in memory (nothing saved).</summary>
    public static ILeaderboardBoard Open(BoardAddress? address, string? dataDir, IRunCheck? check, TimeSpan? timeout = null) =>
        address is not null ? new ServiceLeaderboard(address, new PlayerKey(dataDir), timeout)
        : dataDir is not null ? new SqliteLeaderboard(dataDir, check)
        : new MemoryLeaderboard(check);
}
