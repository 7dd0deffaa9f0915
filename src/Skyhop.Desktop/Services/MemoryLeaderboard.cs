/*
 * Keeps each player's best score per board in dictionaries, so nothing outlasts the object. Typed
 * scores and checked replays both end in Keep, which stores the entry if it counts as better and
 * answers with the player's standing. Places are not stored: Ranked sorts the board's entries
 * afresh for each read and each kept score. One lock guards the names, the bests and the counter.
 */
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>A board kept only while the program runs: for sessions that save nothing (no data folder).</summary>
public sealed class MemoryLeaderboard(IRunCheck? check = null) : ILeaderboardBoard
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Board, string Player), (long Score, long Reached, string? RunId, byte[]? Replay)> _best = new();
    /// <summary>
    /// Grows by one with each stored best, giving ties an order without a clock.
    /// </summary>
    private long _reached;

    public string Description => "a board kept in memory";

    public void Join(string player)
    {
        lock (_gate) _names[PlayerName.Key(player)] = PlayerName.Clean(player);
    }

    public void Report(string board, string player, long score) => Keep(board, player, score, null, null);

    public RunAnswer PostRun(string board, string player, byte[] replay)
    {
        if (check is null) throw new LeaderboardRefusedException("This board cannot play runs again.");
        RunVerdict verdict = check.Check(replay, long.MaxValue);
        if (verdict.Refusal is { } why) throw new LeaderboardRefusedException(why);
        // The id is the first 24 hex digits of the replay's SHA-256, so identical bytes get the
        // same id.
        return Keep(board, player, verdict.Score, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(replay))[..24], replay);
    }

    public LeaderboardPage Read(string board, int count, string? player)
    {
        lock (_gate)
        {
            var ranked = Ranked(board);
            string? own = player is null ? null : PlayerName.Key(player);
            // With count 10, a player placed 11th gets a row here, while one placed 10th is
            // already in the top and gets null.
            LeaderboardRow? ownRow = ranked.FirstOrDefault(r => r.Key == own && r.Row.Rank > count).Row;
            return new LeaderboardPage(ranked.Take(count).Select(r => r.Row).ToList(), ownRow);
        }
    }

    public byte[] ReadReplay(string board, string runId)
    {
        lock (_gate)
            return _best.Values.FirstOrDefault(v => v.RunId == runId).Replay ?? throw new LeaderboardRefusedException("That run is no longer on the board.");
    }

    public string ReplayAddress(string board, string runId) => $"memory:{board}/{runId}";

    public void Dispose() { }

    private RunAnswer Keep(string board, string player, long score, string? runId, byte[]? replay)
    {
        lock (_gate)
        {
            string key = PlayerName.Key(player);
            // Ranked looks up every player's name, so one must exist before an entry is stored; a
            // name set by Join stays.
            _names.TryAdd(key, PlayerName.Clean(player));
            // A daily board keeps each player's first run of the day.
            bool better = !_best.TryGetValue((board, key), out var old) || (old.Score < score && !DailyBoards.IsDaily(board));
            if (better) _best[(board, key)] = (score, ++_reached, runId, replay);
            var mine = Ranked(board).First(r => r.Key == key).Row;
            return new RunAnswer(score, mine.Score, mine.Rank, better, mine.RunId ?? "");
        }
    }

    /// <summary>
    /// Call with the lock held. Equal scores get separate places, earliest first: 900, 900, 700
    /// rank 1, 2, 3.
    /// </summary>
    private List<(string Key, LeaderboardRow Row)> Ranked(string board) =>
        _best.Where(e => e.Key.Board == board)
            .OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Reached)
            .Select((e, i) => (e.Key.Player, new LeaderboardRow(i + 1, _names[e.Key.Player], e.Value.Score, e.Value.RunId is null, e.Value.RunId)))
            .ToList();
}
