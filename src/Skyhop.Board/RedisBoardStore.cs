/*
 * Keeps boards in Redis over one shared connection; calls go through Do, which turns a lost
 * connection or a timeout into StoreUnavailableException. SignIn and Keep run as Lua scripts, so
 * no other client can act between their check and their write. A name must be signed in before
 * Keep accepts a run for it. Keep's script builds a sorted-set member from score, order and name
 * key, and Row takes it apart by fixed positions, so the script, the digit constants and
 * EncodeScore have to change together.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Skyhop.Board;

/// <summary>
/// The boards on a Redis server, shared by any number of services. Per board: one sorted set of
/// the players' best runs (every member has the set score 0, so the set keeps the order of the
/// members themselves, which spell the score and then when it was reached: exact, and equal
/// scores in the order they were reached), one hash from each name to its key's hash, shown name
/// and best run, and each best run's replay under a key of its own. Every change is one script,
/// so two services never see half of another's work.
/// </summary>
public sealed class RedisBoardStore : IBoardStore
{
    private const string Prefix = "skyhop:";
    /// <summary>
    /// A hash from board id to frame limit. A board exists exactly when it has a field here, which
    /// is why Reset leaves this hash alone.
    /// </summary>
    private const string BoardsKey = Prefix + "boards";
    /// <summary>
    /// Must equal both the width EncodeScore writes and the 16 characters KeepScript compares with
    /// string.sub.
    /// </summary>
    private const int ScoreDigits = 16;
    /// <summary>
    /// Must equal the %015d in KeepScript. The script stores 999999999999999 minus a counter, so
    /// the first best gets ...998 and the second ...997; read in descending order, the earlier of
    /// two equal scores comes first.
    /// </summary>
    private const int ReachedDigits = 15;

    // KEYS: top, players, seq, taken, new replay. ARGV: name key, encoded score, run id, frames, replay, replay key prefix, first only (1 or 0).
    private const string KeepScript = """
        local owner = redis.call('HGET', KEYS[2], 'k:' .. ARGV[1])
        if not owner then return {-1} end
        redis.call('SADD', KEYS[4], ARGV[3])
        local old = redis.call('HGET', KEYS[2], 'm:' .. ARGV[1])
        if old and (ARGV[7] == '1' or string.sub(old, 1, 16) >= ARGV[2]) then
            return {0, old, redis.call('ZREVRANK', KEYS[1], old), redis.call('HGET', KEYS[2], 'r:' .. ARGV[1])}
        end
        local seq = redis.call('INCR', KEYS[3])
        local member = ARGV[2] .. string.format('%015d', 999999999999999 - seq) .. ':' .. ARGV[1]
        if old then
            redis.call('ZREM', KEYS[1], old)
            local oldRun = redis.call('HGET', KEYS[2], 'r:' .. ARGV[1])
            if oldRun then redis.call('DEL', ARGV[6] .. oldRun) end
        end
        redis.call('ZADD', KEYS[1], 0, member)
        redis.call('SET', KEYS[5], ARGV[5])
        redis.call('HSET', KEYS[2], 'm:' .. ARGV[1], member, 'r:' .. ARGV[1], ARGV[3], 'f:' .. ARGV[1], ARGV[4])
        return {1, member, redis.call('ZREVRANK', KEYS[1], member), ARGV[3]}
        """;

    // KEYS: players. ARGV: name key, key hash, shown name. 1 new, 0 the owner again, -1 taken.
    private const string SignInScript = """
        local owner = redis.call('HGET', KEYS[1], 'k:' .. ARGV[1])
        if not owner then
            redis.call('HSET', KEYS[1], 'k:' .. ARGV[1], ARGV[2], 'n:' .. ARGV[1], ARGV[3])
            return 1
        end
        if owner == ARGV[2] then return 0 end
        return -1
        """;

    /// <summary>
    /// Kept after connecting because failure messages and Description need its password-free form.
    /// </summary>
    private readonly RedisAddress _address;
    private readonly ConnectionMultiplexer _connection;

    private RedisBoardStore(RedisAddress address, ConnectionMultiplexer connection)
    {
        _address = address;
        _connection = connection;
    }

    /// <summary>
    /// Connects to the server. A service keeps trying in the background when the server goes away
    /// and comes back; a call made while it is away fails at once with <see cref="StoreUnavailableException"/>.
    /// </summary>
    public static RedisBoardStore Connect(RedisAddress address, int timeoutMilliseconds = 5000)
    {
        // With AbortOnConnectFail off, Connect can return while the server is still unreachable,
        // and the failure then shows at the first call. FailFast makes commands fail during an
        // outage instead of queueing until the connection returns.
        var options = new ConfigurationOptions
        {
            EndPoints = { { address.Host, address.Port } },
            User = address.User,
            Password = address.Password,
            ConnectTimeout = timeoutMilliseconds,
            SyncTimeout = timeoutMilliseconds,
            AsyncTimeout = timeoutMilliseconds,
            AbortOnConnectFail = false,
            ConnectRetry = 1,
            ReconnectRetryPolicy = new LinearRetry(250),
            BacklogPolicy = BacklogPolicy.FailFast,
            ClientName = "skyhop-board",
        };
        try
        {
            return new RedisBoardStore(address, ConnectionMultiplexer.Connect(options));
        }
        catch (RedisConnectionException e)
        {
            throw new StoreUnavailableException(Why(address, e));
        }
    }

    public string Description => _address.Display;

    public Task Ping() => Do(db => db.PingAsync());

    /// <summary>
    /// When.NotExists lets the server do the check and the write in one step, so of two services
    /// making the same board one gets true, and the first frame limit stays.
    /// </summary>
    public Task<bool> CreateBoard(string id, BoardSettings settings) =>
        Do(db => db.HashSetAsync(BoardsKey, id, settings.FrameLimit.ToString(CultureInfo.InvariantCulture), When.NotExists));

    public Task<BoardSettings?> Settings(string id) => Do(async db =>
    {
        RedisValue limit = await db.HashGetAsync(BoardsKey, id);
        return limit.IsNull ? null : new BoardSettings(long.Parse((string)limit!, CultureInfo.InvariantCulture));
    });

    public Task<IReadOnlyList<BoardInfo>> List() => Do<IReadOnlyList<BoardInfo>>(async db =>
    {
        var boards = new List<BoardInfo>();
        // Redis returns hash fields in no useful order, so they are sorted by id here. The two
        // counts below are separate requests for each board, so they are not one snapshot while
        // runs are coming in.
        foreach (HashEntry entry in (await db.HashGetAllAsync(BoardsKey)).OrderBy(e => (string)e.Name!, StringComparer.Ordinal))
        {
            string id = entry.Name!;
            // Counts players with a kept run; someone who has only signed in has no member in this
            // set.
            long players = await db.SortedSetLengthAsync(TopKey(id));
            long runs = await db.SetLengthAsync(TakenKey(id));
            boards.Add(new BoardInfo(id, new BoardSettings(long.Parse((string)entry.Value!, CultureInfo.InvariantCulture)), players, runs));
        }
        return boards;
    });

    public Task<bool> Reset(string id) => Do(async db =>
    {
        if (!await db.HashExistsAsync(BoardsKey, id)) return false;
        var keys = new List<RedisKey> { TopKey(id), PlayersKey(id), SeqKey(id), TakenKey(id) };
        // The replay keys can be found only through the "r:" fields of the players hash, so they
        // are gathered before that hash is deleted. Deleting it also frees the names for whichever
        // key signs in next.
        foreach (HashEntry field in await db.HashGetAllAsync(PlayersKey(id)))
            if (((string)field.Name!).StartsWith("r:", StringComparison.Ordinal)) keys.Add(RunKey(id, field.Value!));
        await db.KeyDeleteAsync([.. keys]);
        return true;
    });

    public Task<bool> RemovePlayer(string id, string nameKey) => Do(async db =>
    {
        RedisValue[] fields = await db.HashGetAsync(PlayersKey(id), [Field('k', nameKey), Field('m', nameKey), Field('r', nameKey)]);
        // The owner field decides whether the name is there, so a player who signed in but has no
        // run can be removed too.
        if (fields[0].IsNull) return false;
        // Commands queued on a transaction complete only once ExecuteAsync sends them, so their
        // tasks are discarded; awaiting one before that would never finish. The taken set is not
        // touched, so RunsTaken still counts the player's runs.
        ITransaction write = db.CreateTransaction();
        if (!fields[1].IsNull) _ = write.SortedSetRemoveAsync(TopKey(id), fields[1]);
        if (!fields[2].IsNull) _ = write.KeyDeleteAsync(RunKey(id, fields[2]!));
        _ = write.HashDeleteAsync(PlayersKey(id), new[] { 'k', 'n', 'm', 'r', 'f' }.Select(kind => Field(kind, nameKey)).ToArray());
        return await write.ExecuteAsync();
    });

    public Task<SignInAnswer> SignIn(string id, string nameKey, string name, string keyHash) => Do(async db =>
    {
        var answer = (long)await db.ScriptEvaluateAsync(SignInScript, [PlayersKey(id)], [nameKey, keyHash, name]);
        return answer switch { 1 => SignInAnswer.NewName, 0 => SignInAnswer.Owner, _ => SignInAnswer.Taken };
    });

    /// <summary>
    /// A missing field converts to a null string, which Matches answers with false.
    /// </summary>
    public Task<bool> Owns(string id, string nameKey, string keyHash) => Do(async db =>
        PlayerSecret.Matches(await db.HashGetAsync(PlayersKey(id), Field('k', nameKey)), keyHash));

    public Task<KeptRun> Keep(string id, CheckedRun run) => Do(async db =>
    {
        // The scripts read keys and values by position, so both lists must keep the order given
        // above KeepScript. The run id is added to the taken set before scores are compared, so a
        // run that loses still counts as taken.
        var answer = (RedisResult[])(await db.ScriptEvaluateAsync(KeepScript,
            [TopKey(id), PlayersKey(id), SeqKey(id), TakenKey(id), RunKey(id, run.RunId)],
            [run.NameKey, EncodeScore(run.Score), run.RunId, run.Frames, run.Replay, RunPrefix(id), run.FirstOnly ? 1 : 0]))!;
        long kind = (long)answer[0];
        // The script returns -1 before it writes anything, so a refused run leaves no trace.
        if (kind < 0) throw new InvalidOperationException("a run came for a name nobody signed in with");
        string member = (string)answer[1]!;
        // For a run that is not a new best, the script returns the old member: with a best of 500,
        // posting 300 gives false, 500, the current place and the old run id. ZREVRANK counts from
        // 0, hence the 1 added.
        return new KeptRun(kind == 1, DecodeScore(member.AsSpan(0, ScoreDigits)), (long)answer[2] + 1, (string)answer[3]!);
    });

    public Task<IReadOnlyList<BoardRow>> Top(string id, int count) => Do<IReadOnlyList<BoardRow>>(async db =>
    {
        // Both ends of the range are inclusive: a count of 10 asks for 0 to 9. Descending order
        // puts the highest encoded score first.
        RedisValue[] members = await db.SortedSetRangeByRankAsync(TopKey(id), 0, count - 1, Order.Descending);
        var rows = new List<BoardRow>(members.Length);
        for (int i = 0; i < members.Length; i++) rows.Add(await Row(db, id, members[i]!, i + 1));
        return rows;
    });

    public Task<BoardRow?> Own(string id, string nameKey) => Do(async db =>
    {
        RedisValue member = await db.HashGetAsync(PlayersKey(id), Field('m', nameKey));
        if (member.IsNull) return null;
        long? index = await db.SortedSetRankAsync(TopKey(id), member, Order.Descending);
        // The member can leave the set between the two reads, when the player is removed or
        // reaches a new best; the rank is then null and so is the answer.
        return index is { } place ? await Row(db, id, member!, place + 1) : (BoardRow?)null;
    });

    /// <summary>
    /// Finds a replay only while it is some player's best: Keep stores no replay for a losing run
    /// and deletes the one a new best replaces.
    /// </summary>
    public Task<byte[]?> Replay(string id, string runId) => Do(async db => (byte[]?)await db.StringGetAsync(RunKey(id, runId)));

    public Task<long> RunsTaken(string id) => Do(db => db.SetLengthAsync(TakenKey(id)));

    public void Dispose() => _connection.Dispose();

    /// <summary>The whole signed range in 16 hex digits whose text order is the number order.</summary>
    public static string EncodeScore(long score) =>
        ((ulong)score ^ 0x8000_0000_0000_0000UL).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Undoes EncodeScore by flipping the sign bit back. 500 is written "80000000000001f4", 0 is
    /// "8000000000000000" and -1 is "7fffffffffffffff", so negative scores sort below zero as text.
    /// </summary>
    public static long DecodeScore(ReadOnlySpan<char> digits) =>
        (long)(ulong.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) ^ 0x8000_0000_0000_0000UL);

    private static async Task<BoardRow> Row(IDatabase db, string id, string member, long rank)
    {
        // The name key starts at position 16 + 15 + 1 = 32, after the colon. Cutting by position
        // rather than searching for a colon keeps a name key that contains one whole.
        string nameKey = member[(ScoreDigits + ReachedDigits + 1)..];
        RedisValue[] fields = await db.HashGetAsync(PlayersKey(id), [Field('n', nameKey), Field('f', nameKey), Field('r', nameKey)]);
        // The fields are read after the member, so a player removed in between has none left; the
        // row then shows the name key, 0 frames and an empty run id.
        return new BoardRow(rank, fields[0].IsNull ? nameKey : (string)fields[0]!, DecodeScore(member.AsSpan(0, ScoreDigits)),
            fields[1].IsNull ? 0 : (long)fields[1], (string?)fields[2] ?? "");
    }

    private async Task<T> Do<T>(Func<IDatabase, Task<T>> work)
    {
        try
        {
            // The await has to stay inside the try: returning the task directly would let its
            // failure pass the catch below.
            return await work(_connection.GetDatabase());
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
        {
            throw new StoreUnavailableException(Why(_address, e), e);
        }
    }

    private Task Do(Func<IDatabase, Task> work) => Do<bool>(async db =>
    {
        await work(db);
        return true;
    });

    /// <summary>Only the kind of failure: the library's own text may quote the configuration.</summary>
    private static string Why(RedisAddress address, Exception e) =>
        e is RedisConnectionException { FailureType: ConnectionFailureType.AuthenticationFailure }
            ? $"the Redis store at {address.Display} refused the password"
            : e is RedisTimeoutException
                ? $"the Redis store at {address.Display} did not answer in time"
                : $"the Redis store at {address.Display} does not answer";

    /// <summary>
    /// Fields in one players hash: k is the owner's key hash, n the shown name, m the member in the
    /// sorted set, r the best run's id and f its frames. The scripts spell the same "k:" form
    /// themselves, so a change here must be made there too.
    /// </summary>
    private static RedisValue Field(char kind, string nameKey) => $"{kind}:{nameKey}";

    private static RedisKey TopKey(string id) => $"{Prefix}b:{id}:top";

    private static RedisKey PlayersKey(string id) => $"{Prefix}b:{id}:players";

    private static RedisKey SeqKey(string id) => $"{Prefix}b:{id}:seq";

    private static RedisKey TakenKey(string id) => $"{Prefix}b:{id}:taken";

    /// <summary>
    /// Passed to KeepScript as well, which appends the replaced run's id to delete its replay; only
    /// the script knows that id at that moment.
    /// </summary>
    private static string RunPrefix(string id) => $"{Prefix}b:{id}:run:";

    private static RedisKey RunKey(string id, string runId) => RunPrefix(id) + runId;
}
