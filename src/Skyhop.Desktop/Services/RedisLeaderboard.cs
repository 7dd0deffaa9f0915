using System.Globalization;
using StackExchange.Redis;

namespace Skyhop.Desktop.Services;

/// <summary>
/// A board shared by several machines on one Redis server: one sorted set per leaderboard id and
/// the players' names in a hash. Every member of the set has the set score 0, so the set is kept
/// in the order of the members themselves, which spell out the whole 64-bit score followed by
/// when it was reached: exact for every long, and equal scores in the order they were reached.
/// </summary>
public sealed class RedisLeaderboard : ILeaderboardBoard
{
    /// <summary>How long the board waits for the server; the game itself gives up sooner (see the services client).</summary>
    public const int TimeoutMilliseconds = 5000;
    private const string Prefix = "skyhop:";
    private const string NamesKey = Prefix + "names";
    private const string CounterKey = Prefix + "reached";
    private const int ScoreDigits = 16;
    private const int ReachedDigits = 15;

    // Keeps a new best only when it beats the old one; the old member leaves the set.
    private const string ReportScript = """
        redis.call('HSETNX', KEYS[3], ARGV[1], ARGV[3])
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old and string.sub(old, 1, 16) >= ARGV[2] then return 0 end
        local reached = redis.call('INCR', KEYS[4])
        local member = ARGV[2] .. string.format('%015d', 999999999999999 - reached) .. ':' .. ARGV[1]
        if old then redis.call('ZREM', KEYS[1], old) end
        redis.call('ZADD', KEYS[1], 0, member)
        redis.call('HSET', KEYS[2], ARGV[1], member)
        return 1
        """;

    private readonly LeaderboardAddress _address;
    private readonly object _gate = new();
    private ConnectionMultiplexer? _connection;

    private readonly int _timeoutMilliseconds;

    public RedisLeaderboard(LeaderboardAddress address, int timeoutMilliseconds = TimeoutMilliseconds)
    {
        _address = address;
        _timeoutMilliseconds = timeoutMilliseconds;
    }

    public string Description => _address.Display;

    public string Hide(string text) => _address.Hide(text);

    public void Prepare() => Database();

    public void Join(string player) =>
        Database().HashSet(NamesKey, PlayerKey.Of(player), PlayerKey.Clean(player));

    public void Report(string board, string player, long score) =>
        Database().ScriptEvaluate(ReportScript,
            [BoardKey(board), BestKey(board), NamesKey, CounterKey],
            [PlayerKey.Of(player), EncodeScore(score), PlayerKey.Clean(player)]);

    public LeaderboardPage Read(string board, int count, string? player)
    {
        IDatabase db = Database();
        RedisValue[] members = db.SortedSetRangeByRank(BoardKey(board), 0, count - 1, Order.Descending);
        var top = new List<LeaderboardRow>(members.Length);
        RedisValue[] names = members.Length == 0 ? [] : db.HashGet(NamesKey, Array.ConvertAll(members, m => (RedisValue)KeyOf(m)));
        for (int i = 0; i < members.Length; i++)
            top.Add(new LeaderboardRow(i + 1, NameOr(names[i], KeyOf(members[i])), ScoreOf(members[i])));
        if (player is null || top.Count < count) return new LeaderboardPage(top, null);

        string key = PlayerKey.Of(player);
        RedisValue own = db.HashGet(BestKey(board), key);
        if (own.IsNull) return new LeaderboardPage(top, null);
        long? index = db.SortedSetRank(BoardKey(board), own, Order.Descending);
        if (index is not { } place || place < count) return new LeaderboardPage(top, null);
        return new LeaderboardPage(top, new LeaderboardRow(place + 1, NameOr(db.HashGet(NamesKey, key), key), ScoreOf(own)));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }

    /// <summary>The whole signed range in 16 hex digits whose text order is the number order.</summary>
    public static string EncodeScore(long score) =>
        ((ulong)score ^ 0x8000_0000_0000_0000UL).ToString("x16", CultureInfo.InvariantCulture);

    public static long DecodeScore(ReadOnlySpan<char> digits) =>
        (long)(ulong.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) ^ 0x8000_0000_0000_0000UL);

    private static long ScoreOf(RedisValue member) => DecodeScore(((string)member!).AsSpan(0, ScoreDigits));

    private static string KeyOf(RedisValue member) => ((string)member!)[(ScoreDigits + ReachedDigits + 1)..];

    private static string NameOr(RedisValue name, string key) => name.IsNull ? key : (string)name!;

    private static RedisKey BoardKey(string board) => Prefix + "board:" + board;

    private static RedisKey BestKey(string board) => Prefix + "best:" + board;

    private IDatabase Database()
    {
        lock (_gate)
        {
            if (_connection is { IsConnected: true }) return _connection.GetDatabase();
            _connection?.Dispose();
            _connection = null;
            var options = new ConfigurationOptions
            {
                EndPoints = { { _address.Host, _address.Port } },
                User = _address.User,
                Password = _address.Password,
                ConnectTimeout = _timeoutMilliseconds,
                SyncTimeout = _timeoutMilliseconds,
                AsyncTimeout = _timeoutMilliseconds,
                ConnectRetry = 0,
                AbortOnConnectFail = true,
                // A board needs one plain connection: no second one for subscriptions, and none of the
                // questions about the server's setup, so a connection is ready after a single exchange.
                CommandMap = CommandMap.Create(["SUBSCRIBE", "UNSUBSCRIBE", "PSUBSCRIBE", "PUNSUBSCRIBE", "CLUSTER", "CONFIG", "INFO", "CLIENT", "ECHO"], available: false),
            };
            try
            {
                _connection = ConnectionMultiplexer.Connect(options);
            }
            catch (RedisConnectionException e)
            {
                // Only the kind of failure is passed on: the library's own text may quote the configuration.
                string why = e.FailureType == ConnectionFailureType.AuthenticationFailure ? "the password was refused" : "nothing answers there";
                throw new LeaderboardUnavailableException($"{_address.Display}: {why}");
            }
            return _connection.GetDatabase();
        }
    }
}

/// <summary>The board did not answer; the message never holds a password.</summary>
public sealed class LeaderboardUnavailableException(string message) : Exception(message);
