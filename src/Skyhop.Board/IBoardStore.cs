namespace Skyhop.Board;

/// <summary>What a host sets for a board when making it.</summary>
public sealed record BoardSettings(long FrameLimit)
{
    /// <summary>Half an hour of play at 60 frames a second.</summary>
    public const long DefaultFrameLimit = 60L * 60 * 30;

    public static BoardSettings Default { get; } = new(DefaultFrameLimit);
}

/// <summary>A board as "board list" shows it.</summary>
public sealed record BoardInfo(string Id, BoardSettings Settings, long Players, long Runs);

/// <summary>One line of a board: place (1 is the top), name, best checked score and the run that made it.</summary>
public sealed record BoardRow(long Rank, string Name, long Score, long Frames, string RunId);

/// <summary>
/// A checked run to keep: the player it is for, what replaying it reached, and the replay itself.
/// <paramref name="FirstOnly"/>: the player's first checked run is their line for good, as on a daily board.
/// </summary>
public sealed record CheckedRun(string NameKey, string RunId, long Score, long Frames, byte[] Replay, bool FirstOnly = false);

/// <summary>What keeping a checked run did: whether it is the player's new best, and the player's best and place now.</summary>
public sealed record KeptRun(bool NewBest, long Best, long Rank, string BestRunId);

public enum SignInAnswer { NewName, Owner, Taken }

/// <summary>
/// Where the boards live (Redis or SQLite). Every call may throw <see cref="StoreUnavailableException"/>
/// when the store does not answer; nothing is kept between calls, so any number of services can
/// share one store.
/// </summary>
public interface IBoardStore : IDisposable
{
    /// <summary>The store as it may be shown: never a password.</summary>
    string Description { get; }

    /// <summary>Answers when the store is reachable; throws otherwise.</summary>
    Task Ping();

    /// <summary>False when a board of that id is already there.</summary>
    Task<bool> CreateBoard(string id, BoardSettings settings);

    /// <summary>The board's settings, or null when there is no such board.</summary>
    Task<BoardSettings?> Settings(string id);

    Task<IReadOnlyList<BoardInfo>> List();

    /// <summary>Empties a board of its players and runs, keeping its settings; false when there is no such board.</summary>
    Task<bool> Reset(string id);

    /// <summary>Takes a player's line, name and replays off a board; false when the name is not there.</summary>
    Task<bool> RemovePlayer(string id, string nameKey);

    /// <summary>The first key to ask for a name owns it; the owner signs in again, anyone else is told it is taken.</summary>
    Task<SignInAnswer> SignIn(string id, string nameKey, string name, string keyHash);

    /// <summary>True when this key owns the name on this board.</summary>
    Task<bool> Owns(string id, string nameKey, string keyHash);

    /// <summary>
    /// Keeps a run when it beats the player's best (or, for a first-only run, when the player has none
    /// yet); a run already kept (the same replay posted again) changes nothing.
    /// </summary>
    Task<KeptRun> Keep(string id, CheckedRun run);

    /// <summary>The best <paramref name="count"/> lines; ties by who reached the score first.</summary>
    Task<IReadOnlyList<BoardRow>> Top(string id, int count);

    /// <summary>A player's own line, or null when they have no checked run there.</summary>
    Task<BoardRow?> Own(string id, string nameKey);

    /// <summary>A kept replay, or null.</summary>
    Task<byte[]?> Replay(string id, string runId);

    /// <summary>How many different runs the board took, each counted once however often it was posted.</summary>
    Task<long> RunsTaken(string id);
}

/// <summary>The store did not answer; the message says which store without a password.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
