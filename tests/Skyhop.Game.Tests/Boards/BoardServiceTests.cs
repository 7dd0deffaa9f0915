/*
 * Starts a board service for each test and talks to it over HTTP, either with raw posts, with the
 * game's own ServiceLeaderboard client, or with a whole game session run frame by frame. The tests
 * then read server.Store directly to see what was really kept, and server.Log to see what was
 * written down. A player is known by a key that lives in a data folder, so two folders act as two
 * machines. Runs are refused or held by the check handed to the server, since what matters here is
 * names, limits and failures rather than replays.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Skyhop.Board;
using Skyhop.Desktop;
using Skyhop.Desktop.Services;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Boards;

/// <summary>The board service over HTTP, on a real Redis server and on SQLite: names, limits, health and its log.</summary>
public sealed class BoardServiceTests
{
    /// <summary>
    /// The folder decides who the player is: the key file is kept there, so clients on the same
    /// folder are the same player and a new folder is a stranger.
    /// </summary>
    private static ServiceLeaderboard Player(BoardServer server, string folder) =>
        new(server.Address, new PlayerKey(folder), TimeSpan.FromSeconds(30));

    /// <summary>
    /// Posts with the key as a bearer token and returns the status with the answer's "reason", or
    /// "" when the answer has none. The answer must be JSON even when it is a refusal, or parsing
    /// throws and the test fails.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Reason)> Post(HttpClient http, string path, HttpContent body, string key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        using HttpResponseMessage response = await http.SendAsync(request);
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, answer.RootElement.TryGetProperty("reason", out JsonElement why) ? why.GetString()! : "");
    }

    /// <summary>
    /// The "is var" always matches and merely gives the JSON content a name inside one expression.
    /// Its text is then put into a StringContent, whose length is known before it is sent.
    /// </summary>
    private static StringContent Name(string name) => JsonContent.Create(new { name }) is var json ? new StringContent(json.ReadAsStringAsync().Result, System.Text.Encoding.UTF8, "application/json") : null!;

    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task The_first_key_owns_a_name_and_another_machine_cannot_take_it(string store)
    {
        await using BoardServer server = await BoardServer.Start(store, new RefusingCheck());
        string adaMachine = TempFolder.Create(), otherMachine = TempFolder.Create();
        using ServiceLeaderboard ada = Player(server, adaMachine);
        using ServiceLeaderboard other = Player(server, otherMachine);

        ada.Join("ada");
        // Spaces and capitals make no new name: " ADA " from the other machine meets the name that
        // "ada" already took.
        var taken = Assert.Throws<LeaderboardRefusedException>(() => other.Join(" ADA "));
        ada.Join("Ada"); // the owner signs in again, however the name is written
        other.Join("bo");

        Assert.Equal(BoardService.NameTaken, taken.Message);
        string key = File.ReadAllText(Path.Combine(adaMachine, PlayerKey.FileName));
        Assert.DoesNotContain(key, server.Log.ToString());
        // Hashing the key from ada's file gives Owner, which ties the name in the store to that
        // very file.
        Assert.Equal(SignInAnswer.Owner, await server.Store.SignIn(BoardServer.BoardId, "ada", "ada", PlayerSecret.Hash(key)));
        Assert.Equal(SignInAnswer.Taken, await server.Store.SignIn(BoardServer.BoardId, "ada", "ada", key)); // the key itself is not what is kept
    }

    /// <summary>
    /// Lets a test choose the service's day, so that the daily boards it accepts do not depend on
    /// when the test runs.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task The_days_daily_board_is_made_when_a_player_first_comes_and_other_days_are_not(string store)
    {
        // Half past midnight in UTC: a player still on the day before, or already on the next, finds their board too.
        await using BoardServer server = await BoardServer.Start(store, new RefusingCheck(), clock: new FixedClock(new DateTimeOffset(2026, 3, 1, 0, 30, 0, TimeSpan.Zero)));
        using var http = new HttpClient { BaseAddress = new Uri(server.Root) };

        foreach (string day in new[] { "2026-02-28", "2026-03-01", "2026-03-02" })
        {
            // No board was created for these days beforehand; OK means the sign-in itself made the
            // board. With the clock on 1 March, the day before and the day after are accepted too.
            var (status, _) = await Post(http, $"/boards/daily-{day}/players", Name("ada"), "ada's key of this machine");
            Assert.Equal(HttpStatusCode.OK, status);
        }
        // Two days ahead, the same day a year earlier, a date that does not exist and a word that
        // is no date: all four are answered like a board that was never made.
        foreach (string id in new[] { "daily-2026-03-03", "daily-2025-03-01", "daily-2026-02-30", "daily-today" })
        {
            var (status, reason) = await Post(http, $"/boards/{id}/players", Name("ada"), "ada's key of this machine");
            Assert.Equal((HttpStatusCode.NotFound, $"There is no board \"{id}\" on this service."), (status, reason));
        }
        using (HttpResponseMessage top = await http.GetAsync("/boards/daily-2026-03-01/top"))
            Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        // The refused ids are missing from the list, so asking for them made nothing. Sorting
        // keeps the test from relying on the order in which the store lists its boards.
        Assert.Equal(["classroom", "daily-2026-02-28", "daily-2026-03-01", "daily-2026-03-02"], (await server.Store.List()).Select(b => b.Id).Order());
        // A board made on demand guards its names like any other: ada's key took the name there
        // with the first sign-in.
        Assert.Equal(SignInAnswer.Taken, await server.Store.SignIn("daily-2026-03-01", "ada", "ada", PlayerSecret.Hash("another machine's key")));
    }

    /// <summary>
    /// Goes the whole way from the panel's text field through the client to the service and back to
    /// the label. The typed number is the largest a long can hold, so it is refused for being
    /// typed, not for failing to parse.
    /// </summary>
    [Fact]
    public async Task A_typed_score_is_refused_with_its_reason_on_the_panel_and_the_board_stays_empty()
    {
        await using BoardServer server = await BoardServer.Start("redis", new RefusingCheck());
        string data = TempFolder.Create();
        GameSession session = GameSession.Create(new SessionOptions
        {
            DataDir = data,
            Assets = TestAssets.Shared,
            Leaderboard = server.Address,
            Scene = Scenes.LeaderboardScenes.SignInName,
            ServicesCallLimit = TimeSpan.FromSeconds(30),
        });
        // Set before the first frame runs, so that the sign-in scene finds a name to sign in with.
        session.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");
        var client = Assert.IsType<GameServicesClient>(session.World.GameServices);
        Assert.True(Frames.Until(session, () => session.World.Scenes.CurrentName == "LeaderboardUI"), "the sign-in did not reach the panel");

        session.World.Find("scoreInputField")!.Require<Engine.Ui.TextInput>().Text = "9223372036854775807";
        session.World.Find("postScore")!.Require<Engine.Ui.Button>().Click();
        // The call is made off the frame; running frames until none is out lets its answer reach
        // the panel before the label is read.
        Assert.True(Frames.Until(session, () => client.CallsOut == 0));

        Assert.Equal(BoardService.PlayedRunsOnly, session.World.Find("errorText")!.Require<Engine.Ui.Label>().Text);
        Assert.Equal(["Unable to post new score to leaderboard"], session.World.Log.Errors);
        Assert.Empty(await server.Store.Top(BoardServer.BoardId, 10));
        session.Shutdown();
    }

    [Fact]
    public async Task A_name_taken_on_the_board_is_said_on_the_sign_in_panel()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new RefusingCheck());
        // Put straight into the store with another key, so the session's own new key cannot own
        // the name.
        await server.Store.SignIn(BoardServer.BoardId, "ada", "ada", PlayerSecret.Hash("the first machine's own key"));
        GameSession session = GameSession.Create(new SessionOptions
        {
            DataDir = TempFolder.Create(),
            Assets = TestAssets.Shared,
            Leaderboard = server.Address,
            Scene = Scenes.LeaderboardScenes.SignInName,
            ServicesCallLimit = TimeSpan.FromSeconds(30),
        });
        session.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "Ada ");
        var client = Assert.IsType<GameServicesClient>(session.World.GameServices);

        // These frames let the scene start its sign-in. Without them CallsOut could still be 0
        // from before the call, and the wait below would end too early.
        session.RunFrames(2);
        Assert.True(Frames.Until(session, () => client.CallsOut == 0));

        // A refused sign-in must not move on to the board's panel; the player stays here to choose
        // again.
        Assert.Equal(Scenes.LeaderboardScenes.SignInName, session.World.Scenes.CurrentName);
        Assert.Equal("Could not login to Google Play Games Services\n" + BoardService.NameTaken, session.World.Find("mainText")!.Require<Engine.Ui.Label>().Text);

        // The name panel comes back to choose another name, and OK signs in with it.
        Assert.True(session.World.Find("namePanel") is { ActiveInHierarchy: true }, "the player cannot choose another name");
        Assert.Equal("That name is taken: choose another name.", session.World.Find("nameHint")!.Require<Engine.Ui.Label>().Text);
        session.World.Find("nameField")!.Require<Engine.Ui.TextInput>().Text = "Ada B";
        session.World.Find("nameOk")!.Require<Engine.Ui.Button>().Click();
        Assert.True(Frames.Until(session, () => session.World.Scenes.CurrentName == "LeaderboardUI"), "the new name did not sign in");
        // The accepted name has replaced "Ada " in the preferences, so a later sign-in would use
        // the new one.
        Assert.Equal("Ada B", session.World.Prefs.GetString(PlayGamesController.PlayerNameKey));
        session.Shutdown();
    }

    /// <summary>
    /// The posts below are counted in order, so moving or adding one changes which limit answers.
    /// Ada's key posts four times against a limit of 3, and the address six times against a limit
    /// of 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task Each_limit_answers_with_what_was_too_much(string store)
    {
        var limits = new ServiceLimits { MaxReplayBytes = 1000, PostsPerKeyPerMinute = 3, PostsPerAddressPerMinute = 5 };
        await using BoardServer server = await BoardServer.Start(store, new RefusingCheck(), limits);
        using var http = new HttpClient { BaseAddress = new Uri(server.Root + "/") };
        string path = $"boards/{BoardServer.BoardId}/";
        const string Key = "a-key-of-the-tests-own-0001";

        Assert.Equal(HttpStatusCode.OK, (await Post(http, path + "players", Name("ada"), Key)).Status);
        // One byte over the limit of 1000. It is refused, yet counts as this key's second post.
        var large = await Post(http, path + "runs?name=ada", new ByteArrayContent(new byte[1001]), Key);
        var unknown = await Post(http, "boards/nowhere/players", Name("ada"), Key);   // posts 3 for this key
        // The key's fourth post, so its own limit answers. The address has made four posts by now
        // and still has one left.
        var perKey = await Post(http, path + "players", Name("ada"), Key);
        // The fifth post from this address, with a new key: still allowed, which shows that one
        // player's limit does not stop another.
        var otherKey = await Post(http, path + "players", Name("bo"), "a-key-of-the-tests-own-0002");
        // The sixth post from the address. The key is new, so the refusal can come from the
        // address limit alone; the post turned away for ada's key was counted here as well.
        var perAddress = await Post(http, path + "players", Name("cy"), "a-key-of-the-tests-own-0003");
        var read = await http.GetAsync(path + "top?n=5");

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "The replay is larger than this board takes (at most 1000 bytes)."), large);
        Assert.Equal((HttpStatusCode.NotFound, "There is no board \"nowhere\" on this service."), unknown);
        Assert.Equal(HttpStatusCode.TooManyRequests, perKey.Status);
        Assert.Equal("Too many posts from this player: this board takes at most 3 a minute from one player. Try again in a minute.", perKey.Reason);
        Assert.True(otherKey.Status == HttpStatusCode.OK, otherKey.Reason);
        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many posts from this address: this board takes at most 5 a minute from one address. Try again in a minute."), perAddress);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode); // reading the board is never limited
    }

    /// <summary>
    /// Four runs meet one worker and one place in the queue: the first is held, one waits, and the
    /// other two must be told at once that the service is busy.
    /// </summary>
    [Fact]
    public async Task Runs_beyond_the_workers_and_the_queue_are_told_to_try_again()
    {
        var check = new HeldCheck();
        await using BoardServer server = await BoardServer.Start("sqlite", check, new ServiceLimits { Workers = 1, QueueLength = 1 });
        using var http = new HttpClient { BaseAddress = new Uri(server.Root + "/") };
        string path = $"boards/{BoardServer.BoardId}/";
        const string Key = "a-key-of-the-tests-own-0001";
        // Signing in comes first, so that the runs are posted under a name this key owns.
        await Post(http, path + "players", Name("ada"), Key);

        Task<(HttpStatusCode, string)> first = Post(http, path + "runs?name=ada", new ByteArrayContent([1]), Key);
        // Waits until the worker is really inside the check. Posting the others sooner could let
        // one of them reach the worker first.
        Assert.True(check.Started.Wait(TimeSpan.FromSeconds(30)), "the first run never reached the worker");
        // With the one worker held, one of three more runs waits in the queue and two are turned away at once.
        var more = new List<Task<(HttpStatusCode, string)>>();
        // The bodies differ by their one byte, so none of these is a repeat of another run.
        for (byte i = 2; i <= 4; i++) more.Add(Post(http, path + "runs?name=ada", new ByteArrayContent([i]), Key));
        var turnedAway = new List<(HttpStatusCode, string)>();
        for (int i = 0; i < 2; i++)
        {
            // While the worker is held, the queued run cannot finish, so the first two answers to
            // come back must be the refusals. What stays in the list is the queued run.
            Task<(HttpStatusCode, string)> done = await Task.WhenAny(more);
            more.Remove(done);
            turnedAway.Add(await done);
        }
        // Must come after the two refusals are collected; once released, the queued run could
        // finish too and be mistaken for one of them.
        check.Release.Set();

        Assert.Equal([(HttpStatusCode.ServiceUnavailable, BoardService.Busy), (HttpStatusCode.ServiceUnavailable, BoardService.Busy)], turnedAway);
        // The held check ends with a refusal, and a run that was checked and refused is answered
        // with 422, unlike the 503 of a full service.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await first).Item1);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Assert.Single(more)).Item1); // the queued run was checked after all
    }

    [Fact]
    public async Task Health_answers_and_says_when_the_store_is_away_and_every_request_is_one_log_line()
    {
        using RedisServer redis = RedisServer.Start();
        // The server is given this test's own Redis, so that the test can stop the store while the
        // service keeps running.
        await using BoardServer server = await BoardServer.Start("redis", new RefusingCheck(), shared: redis);
        using var http = new HttpClient { BaseAddress = new Uri(server.Root + "/") };

        HttpResponseMessage up = await http.GetAsync("health");
        HttpResponseMessage top = await http.GetAsync($"boards/{BoardServer.BoardId}/top");
        redis.Stop();
        // The service itself still answers with the store gone; the 503 and its text tell which of
        // the two is away.
        HttpResponseMessage down = await http.GetAsync("health");
        HttpResponseMessage topDown = await http.GetAsync($"boards/{BoardServer.BoardId}/top");

        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Contains("does not answer", await down.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, topDown.StatusCode);
        string[] lines = server.Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Skips the first two words of a log line and compares the next three: method, path and
        // status. Four lines for four requests also shows that the failed ones are logged once
        // each.
        Assert.Equal(["GET /health 200", $"GET /boards/{BoardServer.BoardId}/top 200", "GET /health 503", $"GET /boards/{BoardServer.BoardId}/top 503"],
            lines.Select(l => string.Join(' ', l.Split(' ')[2..5])));
    }

    /// <summary>Holds every run until the test lets them go: a worker that is busy for as long as the test needs.</summary>
    private sealed class HeldCheck : IRunCheck
    {
        /// <summary>
        /// Set when a run has reached the worker. It stays set, so a later run passes through
        /// without changing it.
        /// </summary>
        public ManualResetEventSlim Started { get; } = new();

        /// <summary>
        /// Stays open once set, so one Set lets both the held run and the queued one through.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();

        /// <summary>
        /// Signals before it blocks, or the test would wait for a start it is never told of. The
        /// wait ends after a minute by itself, so a test that fails before Release does not hold
        /// the worker for good.
        /// </summary>
        public RunVerdict Check(ReadOnlySpan<byte> replay, long frameLimit)
        {
            Started.Set();
            Release.Wait(TimeSpan.FromMinutes(1));
            return RunVerdict.Refused("held");
        }
    }
}
