using Skyhop.Board;
using Skyhop.Desktop.Services;
using Skyhop.Game.Services;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// A real board service for a test: Kestrel on a free port of 127.0.0.1, on a store of the test's
/// own (a Redis server or an SQLite file), with one board made by the host's own command.
/// </summary>
internal sealed class BoardServer : IAsyncDisposable
{
    public const string BoardId = "classroom";

    private readonly BoardService _service;
    private readonly RedisServer? _redis;
    private readonly bool _ownsRedis;

    private BoardServer(BoardService service, IBoardStore store, RedisServer? redis, bool ownsRedis, StringWriter log)
    {
        _service = service;
        Store = store;
        _redis = redis;
        _ownsRedis = ownsRedis;
        Log = log;
    }

    public IBoardStore Store { get; }

    /// <summary>What the service logged: one line a request.</summary>
    public StringWriter Log { get; }

    public string Root => _service.Address.ToString().TrimEnd('/');

    /// <summary>The board's address as a player gives it to the game.</summary>
    public string Board => $"{Root}/boards/{BoardId}";

    public BoardAddress Address => BoardAddress.TryParse(Board, out BoardAddress? address, out string? error) ? address : throw new InvalidOperationException(error);

    public static TheoryData<string> Stores => new() { "redis", "sqlite" };

    /// <summary>A service on a store of the given kind ("redis" or "sqlite"), or on an existing Redis server shared with other services.</summary>
    public static async Task<BoardServer> Start(string kind, IRunCheck check, ServiceLimits? limits = null, RedisServer? shared = null, TimeProvider? clock = null)
    {
        RedisServer? redis = kind == "redis" ? shared ?? RedisServer.Start() : null;
        IBoardStore store = redis is not null
            ? RedisBoardStore.Connect(RedisAddress.TryParse(redis.Address, out RedisAddress? at, out _) ? at : throw new InvalidOperationException())
            : new SqliteBoardStore(Path.Combine(TempFolder.Create(), "boards.db"));
        await store.CreateBoard(BoardId, BoardSettings.Default);
        var log = new StringWriter();
        BoardService service = await BoardService.Start(new ServiceOptions { Listen = new Uri("http://127.0.0.1:0"), Limits = limits ?? new ServiceLimits() },
            store, check, TextWriter.Synchronized(log), clock);
        return new BoardServer(service, store, redis, ownsRedis: shared is null, log);
    }

    public async ValueTask DisposeAsync()
    {
        await _service.DisposeAsync();
        Store.Dispose();
        if (_ownsRedis) _redis?.Dispose();
    }
}
