namespace Skyhop.Desktop.Services;

/// <summary>A board kept only while the program runs: for sessions that save nothing (no data folder).</summary>
public sealed class MemoryLeaderboard : ILeaderboardBoard
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Board, string Player), (long Score, long Reached)> _best = new();
    private long _reached;

    public string Description => "a board kept in memory";

    public void Join(string player)
    {
        lock (_gate) _names[PlayerKey.Of(player)] = PlayerKey.Clean(player);
    }

    public void Report(string board, string player, long score)
    {
        lock (_gate)
        {
            string key = PlayerKey.Of(player);
            _names.TryAdd(key, PlayerKey.Clean(player));
            if (_best.TryGetValue((board, key), out var old) && old.Score >= score) return;
            _best[(board, key)] = (score, ++_reached);
        }
    }

    public LeaderboardPage Read(string board, int count, string? player)
    {
        lock (_gate)
        {
            var ranked = _best.Where(e => e.Key.Board == board)
                .OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Reached)
                .Select((e, i) => (Key: e.Key.Player, Row: new LeaderboardRow(i + 1, _names[e.Key.Player], e.Value.Score)))
                .ToList();
            string? own = player is null ? null : PlayerKey.Of(player);
            LeaderboardRow? ownRow = ranked.FirstOrDefault(r => r.Key == own && r.Row.Rank > count).Row;
            return new LeaderboardPage(ranked.Take(count).Select(r => r.Row).ToList(), ownRow);
        }
    }

    public void Dispose() { }
}
