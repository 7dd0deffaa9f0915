/*
 * Runs the HTTP service through which players sign in, post replays and read boards. Start builds
 * the web application, puts forwarded headers, logging and post limits in front of the routes, and
 * returns once it listens. The handlers run inside Guard, which turns a store failure into a 503,
 * and first ask Board whether the board exists; Health alone does neither. A posted run passes
 * ownership, size and the check queue before the store keeps it. Requests share the rate limiters,
 * the check queue and the log, which is written under a lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Skyhop.Engine.Diagnostics;
using Skyhop.Game.Services;

namespace Skyhop.Board;

/// <summary>How a service is started: where it listens, its certificate, its limits and the proxies it trusts.</summary>
public sealed record ServiceOptions
{
    /// <summary>http://HOST:PORT or https://HOST:PORT; port 0 takes a free one.</summary>
    public required Uri Listen { get; init; }

    /// <summary>
    /// When set, the listener speaks HTTPS whatever the scheme of Listen; null means plain HTTP.
    /// </summary>
    public X509Certificate2? Certificate { get; init; }

    public ServiceLimits Limits { get; init; } = new();

    /// <summary>Reverse proxies whose X-Forwarded-For names the player's address (for the per-address limit and the log).</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];
}

/// <summary>
/// The board service: players sign in with a name and their key, post their runs as replays, and
/// read the board. A run is kept only after it was played again here and reached what it claims;
/// each player keeps their best run, whose replay anyone may fetch. The service holds nothing
/// between requests: every answer comes from the store, so several services can share one.
/// </summary>
public sealed class BoardService : IAsyncDisposable
{
    /// <summary>
    /// The content type a kept replay is sent back with.
    /// </summary>
    public const string ReplayMediaType = "application/x-skyhop-replay";
    public const string PlayedRunsOnly = "This board takes played runs only";
    public const string NameTaken = PlayerName.Taken;
    /// <summary>
    /// Sent with a 503 when the check queue takes no more, so a client can tell "later" from a
    /// refused run.
    /// </summary>
    public const string Busy = "The board is busy checking other runs: try again in a moment";

    private readonly WebApplication _app;
    private readonly IBoardStore _store;
    private readonly CheckQueue _checks;
    private readonly ServiceLimits _limits;
    private readonly TextWriter _log;
    /// <summary>
    /// Requests end at the same time on several threads and a TextWriter makes no promise of thread
    /// safety, so each line is written under this lock.
    /// </summary>
    private readonly Lock _logGate = new();
    private readonly PartitionedRateLimiter<string> _perAddress;
    /// <summary>
    /// Partitioned by the hash of the player's key, so the limiter does not hold the key itself.
    /// </summary>
    private readonly PartitionedRateLimiter<string> _perKey;
    /// <summary>
    /// Decides which daily board is current; request times in the log do not use it.
    /// </summary>
    private readonly TimeProvider _clock;

    /// <summary>
    /// Private because an instance is of use only after Start has added the middleware and routes
    /// and filled in Address.
    /// </summary>
    private BoardService(WebApplication app, IBoardStore store, CheckQueue checks, ServiceLimits limits, TextWriter log, TimeProvider clock)
    {
        _clock = clock;
        _app = app;
        _store = store;
        _checks = checks;
        _limits = limits;
        _log = log;
        // The inner factory runs when an address is first seen; later posts from that address
        // share its limiter and its count.
        _perAddress = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address, _ => PerMinute(limits.PostsPerAddressPerMinute)));
        _perKey = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => PerMinute(limits.PostsPerKeyPerMinute)));
    }

    /// <summary>The address the service answers on (with the port it took when asked for port 0).</summary>
    public Uri Address { get; private set; } = null!;

    /// <param name="clock">The day the daily boards go by; the machine's clock when not given.</param>
    public static async Task<BoardService> Start(ServiceOptions options, IBoardStore store, IRunCheck check, TextWriter log, TimeProvider? clock = null)
    {
        ServiceLimits limits = options.Limits;
        // Empty arguments keep the framework from reading settings off a command line.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // Silences the framework's own logging, so the log holds what LogRequest writes.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The extra byte lets ReadReplay see an oversized body for itself. With a limit of
            // 1000, a body of 1001 bytes passes the server and is refused there; a longer one of
            // undeclared length makes the server throw a 413, which ReadReplay also handles.
            kestrel.Limits.MaxRequestBodySize = limits.MaxReplayBytes + 1;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // An unsuitable host throws an ArgumentException that comes out of Start.
            IPAddress host = ListenAddress(options.Listen);
            kestrel.Listen(host, options.Listen.Port, listen =>
            {
                if (options.Certificate is { } certificate) listen.UseHttps(certificate);
            });
        });
        WebApplication app = builder.Build();
        // The instance has to exist before the pipeline is built, since the middleware and
        // handlers are its own methods.
        var service = new BoardService(app, store, new CheckQueue(check, limits.Workers, limits.QueueLength), limits, log, clock ?? TimeProvider.System);
        // Must come before the log and the limits: it replaces the connection's address with the
        // forwarded one, and both read that address. Without proxies it is not added, and players
        // behind one would share a single count.
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            foreach (IPAddress proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        // Logging wraps the limiter, so posts turned away with a 429 are logged too.
        app.Use(service.LogRequest);
        app.Use(service.LimitPosts);
        service.Map(app);
        await app.StartAsync();
        // Read after the start, because only then has port 0 been replaced by the port actually
        // taken.
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.Address = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "localhost", StringComparison.Ordinal));
        return service;
    }

    /// <summary>Runs until the host stops the service (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdown() => _app.WaitForShutdownAsync();

    /// <summary>
    /// Stops the application first, because requests still running use the limiters. The store is
    /// not disposed here; it stays with whoever passed it to Start.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _perAddress.Dispose();
        _perKey.Dispose();
    }

    /// <summary>
    /// Sign-ins and runs are counted per address, then per player's key, each in windows of a
    /// minute; the answer says which of the two was used up. Reading the board is never limited.
    /// </summary>
    private async Task LimitPosts(HttpContext context, RequestDelegate next)
    {
        // Every POST counts, including one to /scores or to a board that does not exist, because
        // this runs before the handlers.
        if (!IsPost(context))
        {
            await next(context);
            return;
        }
        using RateLimitLease byAddress = await _perAddress.AcquireAsync(context.Connection.RemoteIpAddress?.ToString() ?? "", 1, context.RequestAborted);
        // With no queue the lease is granted or refused at once. Disposing it gives nothing back:
        // a permit returns only with the next window.
        if (!byAddress.IsAcquired)
        {
            await TooMany(context, $"Too many posts from this address: this board takes at most {_limits.PostsPerAddressPerMinute} a minute from one address. Try again in a minute.");
            return;
        }
        // A post without a readable key counts against its address alone, and the handler then
        // answers it. A post refused for its key has already used a permit of its address.
        if (PlayerSecret.FromHeader(context.Request.Headers.Authorization) is { } key)
        {
            using RateLimitLease byKey = await _perKey.AcquireAsync(PlayerSecret.Hash(key), 1, context.RequestAborted);
            if (!byKey.IsAcquired)
            {
                await TooMany(context, $"Too many posts from this player: this board takes at most {_limits.PostsPerKeyPerMinute} a minute from one player. Try again in a minute.");
                return;
            }
        }
        await next(context);
    }

    private static async Task TooMany(HttpContext context, string reason)
    {
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        // A full window in seconds, so it is the longest wait that can be needed.
        context.Response.Headers.RetryAfter = "60";
        await context.Response.WriteAsJsonAsync(new Refusal(reason), context.RequestAborted);
    }

    /// <summary>
    /// With 30 permits, the 31st post in a window is refused rather than held, and the next window
    /// starts again at 30.
    /// </summary>
    private static FixedWindowRateLimiterOptions PerMinute(int permits) =>
        new() { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

    private static bool IsPost(HttpContext context) => HttpMethods.IsPost(context.Request.Method);

    private static IPAddress ListenAddress(Uri listen) =>
        listen.Host == "localhost" ? IPAddress.Loopback
        : IPAddress.TryParse(listen.Host.Trim('[', ']'), out IPAddress? address) ? address
        : throw new ArgumentException($"--listen needs an IP address or localhost as its host, not \"{TextLimit.Cut(listen.Host)}\".");

    /// <summary>
    /// Parameters bind by name: id and runId come from the path, while name, n and player come from
    /// the query string.
    /// </summary>
    private void Map(WebApplication app)
    {
        app.MapGet("/health", Health);
        app.MapPost("/boards/{id}/players", SignIn);
        app.MapPost("/boards/{id}/runs", PostRun);
        // Refused outright, without a look at the board or the store.
        app.MapPost("/boards/{id}/scores", (string id) => Results.Json(new Refusal(PlayedRunsOnly), statusCode: StatusCodes.Status403Forbidden));
        app.MapGet("/boards/{id}/top", Top);
        app.MapGet("/boards/{id}/runs/{runId}", Replay);
    }

    /// <summary>
    /// Asks the store for a sign of life and catches its failure here instead of through Guard,
    /// because this answer carries a status and not a refusal.
    /// </summary>
    private async Task<IResult> Health()
    {
        try
        {
            await _store.Ping();
            return Results.Json(new { status = "ok", workers = _checks.Workers, queue = _checks.QueueLength });
        }
        catch (StoreUnavailableException)
        {
            return Results.Json(new { status = "unavailable", reason = "The board's store does not answer." }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private sealed record SignInRequest(string? Name);

    private sealed record Refusal(string Reason)
    {
        /// <summary>
        /// Serialised with the reason, so refusals carry accepted = false where a successful post
        /// carries accepted = true.
        /// </summary>
        public bool Accepted => false;
    }

    /// <summary>
    /// Claims a name on a board for a key, or confirms it. The store gets the name's key form for
    /// identity, its cleaned form for display and only the hash of the player's key.
    /// </summary>
    private Task<IResult> SignIn(string id, HttpContext context) => Guard(async () =>
    {
        if (await Board(id) is { } missing) return missing;
        if (PlayerSecret.FromHeader(context.Request.Headers.Authorization) is not { } key)
            return Results.Json(new Refusal("A sign-in needs the player's key."), statusCode: StatusCodes.Status401Unauthorized);
        SignInRequest? request;
        try
        {
            // Besides broken JSON, a wrong content type gives an InvalidOperationException and a
            // body over the server's limit a BadHttpRequestException; all of them are answered
            // with a 400.
            request = await context.Request.ReadFromJsonAsync<SignInRequest>(context.RequestAborted);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or BadHttpRequestException)
        {
            return Results.Json(new Refusal("A sign-in is {\"name\":\"...\"}."), statusCode: StatusCodes.Status400BadRequest);
        }
        string name = PlayerName.Clean(request?.Name);
        if (name.Length == 0) return Results.Json(new Refusal("A player needs a name."), statusCode: StatusCodes.Status400BadRequest);
        SignInAnswer answer = await _store.SignIn(id, PlayerName.Key(name), name, PlayerSecret.Hash(key));
        // Three outcomes: Taken is a 409, NewName is a first claim, and anything else is accepted
        // with newName = false.
        return answer == SignInAnswer.Taken
            ? Results.Json(new Refusal(NameTaken), statusCode: StatusCodes.Status409Conflict)
            : Results.Json(new { accepted = true, name, newName = answer == SignInAnswer.NewName });
    });

    /// <summary>
    /// The cheap tests come first: board, key and ownership are settled before the body is read,
    /// and the body's size before a worker plays the run. Score and frames come from the verdict,
    /// never from the client.
    /// </summary>
    private Task<IResult> PostRun(string id, string? name, HttpContext context) => Guard(async () =>
    {
        if (await Board(id) is { } missing) return missing;
        // Not null, because Board has just found or made this board.
        BoardSettings settings = (await _store.Settings(id))!;
        if (PlayerSecret.FromHeader(context.Request.Headers.Authorization) is not { } key)
            return Results.Json(new Refusal("A run needs the player's key."), statusCode: StatusCodes.Status401Unauthorized);
        string nameKey = PlayerName.Key(name);
        if (nameKey.Length == 0 || !await _store.Owns(id, nameKey, PlayerSecret.Hash(key)))
            return Results.Json(new Refusal("Sign in with that name first: this key does not own it here."), statusCode: StatusCodes.Status403Forbidden);
        byte[]? replay = await ReadReplay(context.Request, context.RequestAborted);
        if (replay is null)
            return Results.Json(new Refusal($"The replay is larger than this board takes (at most {_limits.MaxReplayBytes} bytes)."),
                statusCode: StatusCodes.Status413PayloadTooLarge);
        RunVerdict? verdict = await _checks.TryCheck(replay, settings.FrameLimit, context.RequestAborted);
        // Null means that the run was not checked at all, which is why it gets a 503 with a short
        // wait and not the 422 of a run that failed.
        if (verdict is null)
        {
            context.Response.Headers.RetryAfter = "2";
            return Results.Json(new Refusal(Busy), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        if (verdict.Refusal is { } why) return Results.Json(new Refusal(why), statusCode: StatusCodes.Status422UnprocessableEntity);
        KeptRun kept;
        try
        {
            kept = await _store.Keep(id, new CheckedRun(nameKey, PlayerSecret.RunId(nameKey, replay), verdict.Score, verdict.Frames, replay, FirstOnly: DailyBoards.IsDaily(id)));
        }
        catch (InvalidOperationException)
        {
            // The host took the player off the board while the run was being checked.
            return Results.Json(new Refusal("Sign in with that name first: it is no longer on this board."), statusCode: StatusCodes.Status403Forbidden);
        }
        // score is this run's and the rest describes the run kept. Posting 900 when 1200 is the
        // best gives score 900 and best 1200, with runId and replay pointing at the 1200 run.
        return Results.Json(new
        {
            accepted = true,
            score = verdict.Score,
            best = kept.Best,
            rank = kept.Rank,
            newBest = kept.NewBest,
            runId = kept.BestRunId,
            replay = ReplayPath(id, kept.BestRunId),
        });
    });

    private Task<IResult> Top(string id, int? n, string? player) => Guard(async () =>
    {
        if (await Board(id) is { } missing) return missing;
        // A missing n means 10; 0 or a negative number becomes 1, and anything above MaxTop
        // becomes MaxTop.
        int count = Math.Clamp(n ?? 10, 1, ServiceLimits.MaxTop);
        IReadOnlyList<BoardRow> top = await _store.Top(id, count);
        BoardRow? own = null;
        // The player's own row is fetched only when the list is full and they are not in it. If 10
        // were asked for and 7 came back, the list already holds everyone, so a missing player has
        // no row. Names are compared by key, since rows carry the display form.
        if (PlayerName.Key(player) is { Length: > 0 } key && top.Count == count && !top.Any(r => PlayerName.Key(r.Name) == key))
            own = await _store.Own(id, key);
        return Results.Json(new { board = id, rows = top.Select(r => Row(id, r)), own = own is null ? null : Row(id, own) });
    });

    private Task<IResult> Replay(string id, string runId) => Guard(async () =>
    {
        if (await Board(id) is { } missing) return missing;
        // Anything but lower-case hex of at most 64 characters is turned away before the store is
        // asked.
        if (runId.Length > 64 || !runId.All(char.IsAsciiHexDigitLower)) return Results.Json(new Refusal("There is no such run."), statusCode: 404);
        return await _store.Replay(id, runId) is { } bytes
            ? Results.Bytes(bytes, ReplayMediaType)
            : Results.Json(new Refusal("There is no such run on this board (only each player's best is kept)."), statusCode: 404);
    });

    private static object Row(string id, BoardRow row) =>
        new { rank = row.Rank, name = row.Name, score = row.Score, frames = row.Frames, runId = row.RunId, replay = ReplayPath(id, row.RunId) };

    /// <summary>
    /// Must keep the shape of the replay route in Map, or the links in the answers lead nowhere.
    /// The path has no host, so it also holds behind a proxy.
    /// </summary>
    private static string ReplayPath(string id, string runId) => $"/boards/{id}/runs/{runId}";

    /// <summary>Null when the board exists (the day's daily board is made here on first use); else the answer that says it does not.</summary>
    private async Task<IResult?> Board(string id)
    {
        // Comes first, so a malformed id never reaches the store.
        if (!BoardId.IsValid(id)) return NoBoard(id);
        if (await _store.Settings(id) is not null) return null;
        // A board's assisted list is made beside it, with its settings, when the first run played with helps comes.
        BoardSettings? settings = AssistedBoards.BoardOf(id) is { } board && !DailyBoards.IsDaily(id) ? await _store.Settings(board) : null;
        // An assisted list goes on with its board's settings, and today's daily board with the
        // defaults. An assisted list whose board is missing, or a past daily board that was never
        // made, gets the 404.
        if (settings is null && !DailyBoards.IsCurrent(id, _clock.GetUtcNow())) return NoBoard(id);
        // Two services may make it at once: the second finds it made, which is as good.
        await _store.CreateBoard(id, settings ?? BoardSettings.Default);
        return null;
    }

    private static IResult NoBoard(string id) =>
        Results.Json(new Refusal($"There is no board \"{TextLimit.Cut(id, 64)}\" on this service."), statusCode: StatusCodes.Status404NotFound);

    /// <summary>
    /// Null means too large, whereas an empty body gives an empty array and goes on to the check.
    /// </summary>
    private async Task<byte[]?> ReadReplay(HttpRequest request, CancellationToken cancel)
    {
        // ContentLength is null for a chunked body; the comparison is then false, and the loop
        // below does the counting.
        if (request.ContentLength > _limits.MaxReplayBytes) return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
            {
                buffer.Write(chunk, 0, read);
                // Tested after each chunk, so at most 16 KiB beyond the limit is ever buffered.
                if (buffer.Length > _limits.MaxReplayBytes) return null;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server stopped the body before the loop's own count did; the caller gives the
            // same answer for both.
            return null;
        }
        return buffer.ToArray();
    }

    /// <summary>A store that does not answer is said as such, never as a refusal of the run.</summary>
    private static async Task<IResult> Guard(Func<Task<IResult>> answer)
    {
        try
        {
            // Awaited inside the try: handing back the task itself would let its exception escape
            // the catch.
            return await answer();
        }
        catch (StoreUnavailableException)
        {
            return Results.Json(new Refusal("The board's store does not answer just now; try again later."), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>One line per request: when, who, what, the answer and how long it took.</summary>
    private async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            // In the finally block, so a request whose handler throws still leaves a line.
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // The path leaves out the query string, so the player names sent there stay out of the
            // log.
            string path = TextLimit.Cut(context.Request.Path.Value ?? "", 120);
            string line = string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {context.Connection.RemoteIpAddress} {context.Request.Method} {path} {context.Response.StatusCode} {ms:0.0} ms");
            lock (_logGate) _log.WriteLine(line);
        }
    }
}
