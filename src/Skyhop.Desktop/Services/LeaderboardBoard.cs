namespace Skyhop.Desktop.Services;

/// <summary>
/// One line of a board: the place (1 is the top), the player's name and their best score. A typed
/// score (kept only on the board of this machine) is marked; a played one has the id of its run,
/// whose replay anyone may watch.
/// </summary>
public sealed record LeaderboardRow(long Rank, string Name, long Score, bool Typed = false, string? RunId = null);

/// <summary>The top of a board, and the asking player's own line when it is further down (or null).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardRow> Top, LeaderboardRow? Own);

/// <summary>What a board said to a played run it took: the score it reached, the player's best and place now.</summary>
public sealed record RunAnswer(long Score, long Best, long Rank, bool NewBest, string RunId);

/// <summary>
/// Where the scores are kept. Every call blocks and may throw; the game-services client runs them
/// off the main thread, one after another, with a time limit. A board keeps each player's best
/// score; equal scores rank by who reached theirs first.
/// </summary>
public interface ILeaderboardBoard : IDisposable
{
    /// <summary>What the board is, for messages: never holds a secret.</summary>
    string Description { get; }

    /// <summary>Gets ready to answer (loads what it needs); sends nothing of the player's.</summary>
    void Prepare() { }

    /// <summary>Makes sure the board answers and knows the player's name; a name owned by another player is refused.</summary>
    void Join(string player);

    /// <summary>A typed score: kept (marked as typed) when it beats the player's best, or refused by a board that takes played runs only.</summary>
    void Report(string board, string player, long score);

    /// <summary>A played run: the board plays the replay again and keeps the score it reaches.</summary>
    RunAnswer PostRun(string board, string player, byte[] replay);

    /// <summary>The best <paramref name="count"/> lines, and <paramref name="player"/>'s own line if it is not among them.</summary>
    LeaderboardPage Read(string board, int count, string? player);

    /// <summary>The replay of a kept run.</summary>
    byte[] ReadReplay(string board, string runId);

    /// <summary>Where a kept run's replay can be fetched from, for "leaderboard show".</summary>
    string ReplayAddress(string board, string runId);
}

/// <summary>The board did not answer (or could not be used); the message is the player's to read and holds no secret.</summary>
public sealed class LeaderboardUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The board answered no, with its reason ("That name is taken", "This board takes played runs only", ...).</summary>
public sealed class LeaderboardRefusedException(string reason) : Exception(reason);
