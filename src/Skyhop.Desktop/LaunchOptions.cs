using Skyhop.Engine.Input;

namespace Skyhop.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions(
    string Scene,
    bool Headless,
    int? Frames,
    string? Screenshot,
    string? DataDir,
    ulong Seed,
    bool Bot,
    ScriptedKeys? Keys,
    bool Log,
    string? Leaderboard = null,
    string? ReplayFile = null,
    string? RecordFile = null,
    DateOnly? DailyDate = null)
{
    /// <summary>The replay read from <see cref="ReplayFile"/>, once it has been read.</summary>
    public Game.Replays.Replay? Replay { get; init; }

    /// <summary>The shared board chosen by --leaderboard or SKYHOP_LEADERBOARD; null for the embedded one.</summary>
    public Services.BoardAddress? SharedBoard { get; init; }

    /// <summary>The window's size at the start (--window); null for the game's own 540 x 960.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}

/// <summary>What "leaderboard show" was asked for.</summary>
public sealed record LeaderboardShowOptions(int Top, string? Leaderboard, string? DataDir);

/// <summary>What "leaderboard submit" was asked for.</summary>
public sealed record LeaderboardSubmitOptions(string ReplayFile, string? Name, string? Leaderboard, string? DataDir);
