using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Skyhop.Desktop.Services;

/// <summary>
/// A board on a board service, over HTTPS. The player's key goes with each sign-in and run and
/// nowhere else; the service says yes or no with its reason, and a service that does not answer
/// is said as such, never as a refusal. The game's leaderboard is the board the address names; any
/// other board the game asks for (the daily climb's "daily-YYYY-MM-DD") is the board of that id on
/// the same service, where the player signs in before their first run.
/// </summary>
public sealed class ServiceLeaderboard : ILeaderboardBoard
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly BoardAddress _address;
    private readonly PlayerKey _key;
    private readonly HttpClient _http;

    public ServiceLeaderboard(BoardAddress address, PlayerKey key, TimeSpan? timeout = null)
    {
        _address = address;
        _key = key;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout ?? DefaultTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false, // the key goes to the board named, nowhere else
        };
        _http = new HttpClient(handler) { BaseAddress = address.Service, Timeout = timeout ?? DefaultTimeout };
    }

    public string Description => _address.Display;

    public BoardAddress Address => _address;

    /// <summary>Opens the connection (and its TLS) while the game starts, so the first call does not wait for it.</summary>
    public void Prepare() => Send(HttpMethod.Get, "health", null, withKey: false, allowUnavailable: true);

    public void Join(string player) => SignIn(_address.Board, player);

    private void SignIn(string board, string player) =>
        Send(HttpMethod.Post, $"boards/{board}/players", Json(new Dictionary<string, string> { ["name"] = player }), withKey: true);

    /// <summary>The board of the service a leaderboard of the game is.</summary>
    private string BoardOf(string leaderboardId) =>
        leaderboardId == Game.Services.GPGSIds.leaderboard_score_count ? _address.Board
        : leaderboardId == Game.Services.AssistedBoards.IdFor(Game.Services.GPGSIds.leaderboard_score_count) ? Game.Services.AssistedBoards.IdFor(_address.Board)
        : BoardAddress.IsBoardId(leaderboardId) ? leaderboardId
        : throw new LeaderboardRefusedException($"\"{Engine.Diagnostics.TextLimit.Cut(leaderboardId, 64)}\" is not a board of a board service.");

    public void Report(string board, string player, long score) =>
        Send(HttpMethod.Post, $"boards/{BoardOf(board)}/scores",
            Json(new Dictionary<string, string> { ["name"] = player, ["score"] = score.ToString(CultureInfo.InvariantCulture) }), withKey: true);

    public RunAnswer PostRun(string board, string player, byte[] replay)
    {
        var body = new ByteArrayContent(replay);
        body.Headers.ContentType = new MediaTypeHeaderValue("application/x-skyhop-replay");
        string id = BoardOf(board);
        // Signed in on the game's board already; names are kept board by board.
        if (id != _address.Board) SignIn(id, player);
        using JsonDocument answer = Send(HttpMethod.Post, $"boards/{id}/runs?name={Uri.EscapeDataString(player)}", body, withKey: true)!;
        JsonElement root = answer.RootElement;
        return new RunAnswer(root.GetProperty("score").GetInt64(), root.GetProperty("best").GetInt64(), root.GetProperty("rank").GetInt64(),
            root.GetProperty("newBest").GetBoolean(), root.GetProperty("runId").GetString()!);
    }

    public LeaderboardPage Read(string board, int count, string? player)
    {
        string query = $"boards/{BoardOf(board)}/top?n={count.ToString(CultureInfo.InvariantCulture)}"
            + (player is null ? "" : "&player=" + Uri.EscapeDataString(player));
        using JsonDocument answer = Send(HttpMethod.Get, query, null, withKey: false)!;
        var top = answer.RootElement.GetProperty("rows").EnumerateArray().Select(Row).ToList();
        JsonElement own = answer.RootElement.GetProperty("own");
        return new LeaderboardPage(top, own.ValueKind == JsonValueKind.Object ? Row(own) : null);
    }

    public byte[] ReadReplay(string board, string runId)
    {
        using HttpResponseMessage response = Exchange(HttpMethod.Get, $"boards/{BoardOf(board)}/runs/{Uri.EscapeDataString(runId)}", null, withKey: false);
        if (!response.IsSuccessStatusCode) throw Refusal(response);
        return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }

    public string ReplayAddress(string board, string runId) =>
        $"{_address.Service.GetLeftPart(UriPartial.Authority)}/boards/{BoardOf(board)}/runs/{runId}";

    public void Dispose() => _http.Dispose();

    private static LeaderboardRow Row(JsonElement row) => new(
        row.GetProperty("rank").GetInt64(), row.GetProperty("name").GetString() ?? "", row.GetProperty("score").GetInt64(),
        Typed: false, RunId: row.GetProperty("runId").GetString());

    private static ByteArrayContent Json(Dictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach ((string name, string value) in values) json.WriteString(name, value);
            json.WriteEndObject();
        }
        var content = new ByteArrayContent(buffer.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }

    private JsonDocument? Send(HttpMethod method, string path, HttpContent? body, bool withKey, bool allowUnavailable = false)
    {
        try
        {
            using HttpResponseMessage response = Exchange(method, path, body, withKey);
            if (!response.IsSuccessStatusCode) throw Refusal(response);
            return JsonDocument.Parse(response.Content.ReadAsStream());
        }
        catch (LeaderboardUnavailableException) when (allowUnavailable)
        {
            return null;
        }
    }

    private HttpResponseMessage Exchange(HttpMethod method, string path, HttpContent? body, bool withKey)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body };
        if (withKey) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _key.Secret());
        try
        {
            return _http.Send(request, HttpCompletionOption.ResponseContentRead);
        }
        catch (HttpRequestException e) when (e.InnerException is System.Security.Authentication.AuthenticationException)
        {
            throw new LeaderboardUnavailableException($"The board at {_address.Display} showed a certificate this computer does not trust.", e);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            throw new LeaderboardUnavailableException(DidNotAnswer, e);
        }
    }

    private string DidNotAnswer => $"The board at {_address.Display} did not answer.";

    /// <summary>
    /// The service's own reason. A busy service, one whose store is away, or one that says "too many
    /// posts just now" did not answer this time: what was sent is worth sending again later.
    /// </summary>
    private Exception Refusal(HttpResponseMessage response)
    {
        string reason = "";
        try
        {
            using JsonDocument answer = JsonDocument.Parse(response.Content.ReadAsStream());
            if (answer.RootElement.TryGetProperty("reason", out JsonElement why)) reason = why.GetString() ?? "";
        }
        catch (JsonException) { }
        if (response.StatusCode is HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout
            or HttpStatusCode.InternalServerError or HttpStatusCode.TooManyRequests)
            return new LeaderboardUnavailableException(reason.Length > 0 ? $"The board at {_address.Display} did not answer: {reason}" : DidNotAnswer);
        if (reason.Length == 0) reason = $"The board at {_address.Display} answered {(int)response.StatusCode} {response.ReasonPhrase}.";
        return new LeaderboardRefusedException(Engine.Diagnostics.TextLimit.Cut(reason, 200));
    }
}
