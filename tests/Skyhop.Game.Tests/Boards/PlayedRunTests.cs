/*
 * Takes recorded or bot-played runs through the path a player's run takes: a client or game
 * session posts the replay, the service plays it again, and the store keeps the score with the
 * replay's bytes. The tests then read the board back through the client, the store, the command
 * line or the game's own screen. Runs that could not be posted wait as files in the data folder,
 * and several tests start a second game on that folder to see them sent. The same folder also
 * holds the player's key, so it must be reused wherever the same player comes back.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Skyhop.Board;
using Skyhop.Desktop;
using Skyhop.Desktop.Services;
using Skyhop.Game.Replays;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Boards;

/// <summary>Played runs on a real board service, checked by playing them again: on Redis and on SQLite.</summary>
public sealed class PlayedRunTests
{
    /// <summary>
    /// Longer than the client's usual answer should need, because the service plays the run through
    /// before it answers a post.
    /// </summary>
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns a client that is already signed in. Join throws when the name belongs to another
    /// key, so a test that gets past this line owns the name. The caller disposes the client.
    /// </summary>
    private static ServiceLeaderboard Player(BoardServer server, string folder, string name)
    {
        var player = new ServiceLeaderboard(server.Address, new PlayerKey(folder), Patient);
        player.Join(name);
        return player;
    }

    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task A_played_run_lands_with_its_replay_and_the_same_run_posted_again_counts_once(string store)
    {
        await using BoardServer server = await BoardServer.Start(store, new ReplayRunCheck(TestAssets.Shared));
        // Classic(7) gives a finished run as replay bytes, with the score it claims inside; the
        // board's answer is compared with that claim.
        byte[] run = RecordedRuns.Classic(7);
        int claimed = Replay.Read(run).Claimed.Score;
        using ServiceLeaderboard ada = Player(server, TempFolder.Create(), "ada");

        RunAnswer first = ada.PostRun(GPGSIds.leaderboard_score_count, "ada", run);
        // The same bytes once more. The answer must carry the first post's RunId and no new best,
        // and the store must count one run, so sending again after a lost answer does no harm.
        RunAnswer again = ada.PostRun(GPGSIds.leaderboard_score_count, "ada", run);
        LeaderboardPage page = ada.Read(GPGSIds.leaderboard_score_count, 10, "ada");

        Assert.True(claimed > 0, "the bot scored nothing");
        Assert.Equal((claimed, claimed, 1L, true), (first.Score, first.Best, first.Rank, first.NewBest));
        Assert.Equal((claimed, false, first.RunId), (again.Best, again.NewBest, again.RunId));
        LeaderboardRow row = Assert.Single(page.Top);
        Assert.Equal((1L, "ada", (long)claimed, false, first.RunId), (row.Rank, row.Name, row.Score, row.Typed, row.RunId));
        // The board gives back the posted bytes unchanged, which is what lets the run be played
        // again from there.
        Assert.Equal(run, ada.ReadReplay(GPGSIds.leaderboard_score_count, first.RunId)); // anyone can watch it
        Assert.Equal(1, await server.Store.RunsTaken(BoardServer.BoardId));
    }

    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task A_daily_board_keeps_each_players_first_run_of_the_day_and_not_a_better_one_after(string store)
    {
        await using BoardServer server = await BoardServer.Start(store, new ReplayRunCheck(TestAssets.Shared));
        // Sorted by claimed score, so runs[0] is the lower one. Posting it first is what tells
        // "keeps the first" apart from "keeps the best"; with the order turned round both rules
        // would give the same board.
        byte[][] runs = [.. new[] { RecordedRuns.Classic(7), RecordedRuns.Classic(11) }.OrderBy(r => Replay.Read(r).Claimed.Score)];
        int low = Replay.Read(runs[0]).Claimed.Score, high = Replay.Read(runs[1]).Claimed.Score;
        // Guards the test itself: with equal scores it would pass whichever run was kept.
        Assert.True(low < high, "the two runs scored the same");
        // The game names the day's board beside its own; the player signs in there with the first run.
        string day = DailyBoards.IdFor(DateOnly.FromDateTime(DateTime.UtcNow));
        using ServiceLeaderboard ada = Player(server, TempFolder.Create(), "ada");
        using ServiceLeaderboard bo = Player(server, TempFolder.Create(), "bo");

        // The id passed here picks the board: a daily id goes to that day's board on the same
        // service, although the client's address names another.
        RunAnswer first = ada.PostRun(day, "ada", runs[0]);
        RunAnswer practice = ada.PostRun(day, "ada", runs[1]);
        RunAnswer bos = bo.PostRun(day, "bo", runs[1]);

        Assert.Equal((low, true), (first.Best, first.NewBest));
        // The later run is checked and its own score is told, but Best and RunId still point to
        // the first run.
        Assert.Equal((high, low, false, first.RunId), (practice.Score, practice.Best, practice.NewBest, practice.RunId));
        Assert.Equal((high, true), (bos.Best, bos.NewBest));
        LeaderboardPage page = ada.Read(day, 10, null);
        // Rows go by score and not by time: bo posted last and stands first.
        Assert.Equal([("bo", (long)high), ("ada", (long)low)], page.Top.Select(r => (r.Name, r.Score)));
        Assert.Equal(runs[0], ada.ReadReplay(day, first.RunId));
        Assert.Equal($"{server.Root}/boards/{day}/runs/{first.RunId}", ada.ReplayAddress(day, first.RunId));
        Assert.Empty(ada.Read(GPGSIds.leaderboard_score_count, 10, null).Top); // the game's own board is another
    }

    /// <summary>
    /// The rule holds without a service too. Both local boards get the same check, and the same two
    /// runs are posted to a daily board and to the game's own, so the two rules can be compared
    /// side by side.
    /// </summary>
    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void This_machines_daily_board_keeps_each_players_first_run_too(string kind)
    {
        byte[][] runs = [.. new[] { RecordedRuns.Classic(7), RecordedRuns.Classic(11) }.OrderBy(r => Replay.Read(r).Claimed.Score)];
        var check = new ReplayRunCheck(TestAssets.Shared);
        using ILeaderboardBoard board = kind == "sqlite" ? new SqliteLeaderboard(TempFolder.Create(), check) : new MemoryLeaderboard(check);
        // A fixed day will do here, since the local board is asked by id and takes the run
        // whatever today's date is.
        string day = DailyBoards.IdFor(new DateOnly(2026, 3, 1));

        RunAnswer first = board.PostRun(day, "ada", runs[0]);
        RunAnswer practice = board.PostRun(day, "ada", runs[1]);
        RunAnswer classic = board.PostRun(GPGSIds.leaderboard_score_count, "ada", runs[0]);
        RunAnswer better = board.PostRun(GPGSIds.leaderboard_score_count, "ada", runs[1]);

        // The second run is no new best, and its Best equals the first run's, although it scored
        // at least as much.
        Assert.Equal((true, false, first.Best), (first.NewBest, practice.NewBest, practice.Best));
        Assert.Equal(Replay.Read(runs[0]).Claimed.Score, Assert.Single(board.Read(day, 10, null).Top).Score);
        Assert.Equal((true, true), (classic.NewBest, better.NewBest)); // the game's own board keeps the best
        Assert.Equal(Replay.Read(runs[1]).Claimed.Score, Assert.Single(board.Read(GPGSIds.leaderboard_score_count, 10, null).Top).Score);
    }

    /// <summary>
    /// Pairs the name of a cheat with words its refusal must contain. The names are matched in the
    /// test below, and a name without a case there posts the run unchanged, as "too long" does on
    /// purpose.
    /// </summary>
    public static TheoryData<string, string> Cheats => new()
    {
        { "more points", "does not reach what it claims: it claims" },
        { "another build", "recorded by another build of the game" },
        { "cut", "cut short" },
        { "not a replay", "not a Skyhop replay" },
        { "too long", "too long for this board" },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task A_run_that_does_not_hold_is_refused_with_its_reason_and_nothing_lands(string cheat, string reason)
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared));
        // This run is honest; the board is what differs. With a limit of 60 frames, a whole run is
        // more than it takes.
        if (cheat == "too long") await server.Store.CreateBoard("short", new BoardSettings(60));
        byte[] run = RecordedRuns.Classic(7);
        // The first case claims 100 points more than the inputs earn, the second changes nothing
        // but the build, the third loses its last nine bytes, and the fourth is plain digits with
        // no replay around them.
        byte[] posted = cheat switch
        {
            "more points" => RecordedRuns.Edited(run, c => c with { Score = c.Score + 100 }),
            "another build" => RecordedRuns.Edited(run, c => c, buildId: "someone-elses-build"),
            "cut" => run[..^9],
            "not a replay" => "9223372036854775807"u8.ToArray(),
            _ => run,
        };
        // The client is bound to one board by its address, so the "short" board needs an address
        // of its own.
        var address = BoardAddress.TryParse(cheat == "too long" ? $"{server.Root}/boards/short" : server.Board, out BoardAddress? a, out _) ? a : null;
        using var ada = new ServiceLeaderboard(address!, new PlayerKey(TempFolder.Create()), Patient);
        ada.Join("ada");

        // The game's own leaderboard id means the board in the client's address, which is "short"
        // in the "too long" case.
        var refused = Assert.Throws<LeaderboardRefusedException>(() => ada.PostRun(GPGSIds.leaderboard_score_count, "ada", posted));

        Assert.Contains(reason, refused.Message);
        Assert.Empty(ada.Read(GPGSIds.leaderboard_score_count, 10, null).Top);
    }

    /// <summary>
    /// The two services share nothing but the Redis server, so whatever one shows of the other's
    /// posts must have gone through the store.
    /// </summary>
    [Fact]
    public async Task Two_services_on_one_redis_server_answer_with_the_same_board()
    {
        using RedisServer redis = RedisServer.Start();
        var check = new ReplayRunCheck(TestAssets.Shared);
        await using BoardServer one = await BoardServer.Start("redis", check, shared: redis);
        await using BoardServer two = await BoardServer.Start("redis", check, shared: redis);
        string adaMachine = TempFolder.Create();
        using ServiceLeaderboard adaOnOne = Player(one, adaMachine, "ada");
        using ServiceLeaderboard boOnTwo = Player(two, TempFolder.Create(), "bo");

        adaOnOne.PostRun(GPGSIds.leaderboard_score_count, "ada", RecordedRuns.Classic(7));
        boOnTwo.PostRun(GPGSIds.leaderboard_score_count, "bo", RecordedRuns.Classic(11));
        // The same folder as on the first service means the same key; the client below gets a new
        // folder and so a strange key.
        using var adaOnTwo = new ServiceLeaderboard(two.Address, new PlayerKey(adaMachine), Patient);
        using var otherOnTwo = new ServiceLeaderboard(two.Address, new PlayerKey(TempFolder.Create()), Patient);
        adaOnTwo.Join("ada"); // ada's key owns the name on every service of the store

        // The two pages are asked of different services and must agree in rows and order. The
        // count of 2 that follows rules out that they agree by both being empty.
        Assert.Equal(adaOnOne.Read(GPGSIds.leaderboard_score_count, 10, null), boOnTwo.Read(GPGSIds.leaderboard_score_count, 10, null), new PageComparer());
        Assert.Equal(2, boOnTwo.Read(GPGSIds.leaderboard_score_count, 10, null).Top.Count);
        Assert.Equal(BoardService.NameTaken, Assert.Throws<LeaderboardRefusedException>(() => otherOnTwo.Join("ada")).Message);
    }

    /// <summary>
    /// Follows one run through a failure: the post fails, the run stays as a file, the store
    /// returns, and the next sign-in sends it. At the end the file must be gone and the board must
    /// hold the run once.
    /// </summary>
    [Fact]
    public async Task A_stopped_redis_is_said_plainly_and_the_run_the_game_kept_lands_once_it_is_back()
    {
        using RedisServer redis = RedisServer.Start(keep: true);
        await using BoardServer server = await BoardServer.Start("redis", new ReplayRunCheck(TestAssets.Shared), shared: redis);
        string data = TempFolder.Create();
        // Leaves ada's key in the data folder and her name on the board while the store still
        // answers. The client is closed at once; nothing else is needed of it.
        using (ServiceLeaderboard signedIn = Player(server, data, "ada")) { } // an earlier game signed in here
        // Before the game starts, so that its post cannot slip through.
        redis.Stop();

        GameSession game = GameSession.Create(new SessionOptions
        {
            DataDir = data, Assets = TestAssets.Shared, Leaderboard = server.Address, Scene = "Classic", Bot = true, Seed = 7, ServicesCallLimit = Patient,
        });
        game.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");
        var client = Assert.IsType<GameServicesClient>(game.World.GameServices);
        // The bot has to play the run to its end before anything is posted, hence the much larger
        // limit on the wait.
        Assert.True(Frames.Until(game, () => game.World.Log.Contains("Unable to post run to leaderboard"), 30_000), "the run's post did not fail");
        int score = game.Replays.Last!.Claimed.Score; // the file itself is written off the frame, maybe later

        // Two messages in one: the client names the board it asked, and the service's own reason
        // follows, so the player learns that the store is away and not the service.
        Assert.StartsWith($"The board at {server.Board} did not answer: The board's store does not answer", client.FailureText);
        Assert.Contains(game.World.Notes.History, note => note.StartsWith("Your run did not reach the leaderboard", StringComparison.Ordinal));
        // One file, so the failed run was kept, and kept once.
        Assert.Single(Directory.GetFiles(Path.Combine(data, UnsentRuns.FolderName)));

        redis.StartAgain();
        // Asks for health until the service reaches its store again, up to 600 times with 50 ms
        // between, about 30 seconds. Signing in sooner could fail for the old reason.
        using (var http = new HttpClient())
            for (int i = 0; i < 600 && (await http.GetAsync(server.Root + "/health")).StatusCode != HttpStatusCode.OK; i++) await Task.Delay(50);
        game.World.Scenes.Load(Scenes.LeaderboardScenes.SignInName); // the next sign-in posts what waits
        // Both conditions are needed: the scene changes when the sign-in is through, but the
        // waiting run may still be on its way.
        Assert.True(Frames.Until(game, () => game.World.Scenes.CurrentName == "LeaderboardUI" && client.CallsOut == 0), "the sign-in did not finish");
        game.Shutdown();

        BoardRow row = Assert.Single(await server.Store.Top(BoardServer.BoardId, 10));
        Assert.Equal(("ada", (long)score), (row.Name, row.Score));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, UnsentRuns.FolderName)));
        // One run taken in all: the attempt during the stop left nothing behind that would count.
        Assert.Equal(1, await server.Store.RunsTaken(BoardServer.BoardId));
    }

    /// <summary>
    /// The game is closed between sending a run and hearing the answer. The run must already be on
    /// disk by then, and the next game must send it.
    /// </summary>
    [Fact]
    public async Task A_run_still_on_its_way_when_the_game_ends_is_kept_and_posted_by_the_next_game()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared));
        // Stands between the game and the service and holds things up for three seconds, which
        // leaves time to close the game with the post still out.
        using var slow = new SlowProxy(new Uri(server.Root).Port, TimeSpan.FromSeconds(3));
        string data = TempFolder.Create();
        using (ServiceLeaderboard signedIn = Player(server, data, "ada")) { }
        Assert.True(BoardAddress.TryParse($"http://127.0.0.1:{slow.Port}/boards/{BoardServer.BoardId}", out BoardAddress? slowBoard, out _));
        GameSession first = GameSession.Create(new SessionOptions
        {
            DataDir = data, Assets = TestAssets.Shared, Leaderboard = slowBoard, Scene = "Classic", Bot = true, Seed = 7, ServicesCallLimit = Patient,
        });
        first.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");
        // Waits for "Posting" and not "Posted": the post has begun, and no answer has come.
        Assert.True(Frames.Until(first, () => first.World.Log.Contains("Posting run to leaderboard"), 30_000), "the run did not end");
        first.Shutdown(); // closed while the board is still busy with the post

        // Without an answer the game cannot know that the run landed, so the file must still be
        // there.
        Assert.Single(Directory.GetFiles(Path.Combine(data, UnsentRuns.FolderName)));
        // Goes to the service directly, without the proxy. It sets no player name; the name comes
        // from the data folder it shares with the first game.
        GameSession next = GameSession.Create(new SessionOptions
        {
            DataDir = data, Assets = TestAssets.Shared, Leaderboard = server.Address, Scene = Scenes.LeaderboardScenes.SignInName, ServicesCallLimit = Patient,
        });
        var client = Assert.IsType<GameServicesClient>(next.World.GameServices);
        Assert.True(Frames.Until(next, () => next.World.Scenes.CurrentName == "LeaderboardUI" && client.CallsOut == 0), "the next sign-in did not finish");
        next.Shutdown();

        // One row, even if the delayed post gets through as well, since the same run posted twice
        // counts once.
        BoardRow row = Assert.Single(await server.Store.Top(BoardServer.BoardId, 10));
        Assert.Equal(("ada", (long)first.Replays.Last!.Claimed.Score), (row.Name, row.Score));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, UnsentRuns.FolderName)));
    }

    /// <summary>
    /// A kept run remembers which board it was meant for. Two runs wait here, one for the day and
    /// one for the game's own board, and one sign-in must send both to the right place.
    /// </summary>
    [Fact]
    public async Task A_run_kept_for_the_days_board_is_posted_there_by_the_next_game()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared));
        string data = TempFolder.Create();
        using (ServiceLeaderboard signedIn = Player(server, data, "ada")) { } // an earlier game signed in here
        // Taken from today's date in UTC, because this service runs on the real clock and would
        // not make a board for a day far from it.
        string day = DailyBoards.IdFor(DateOnly.FromDateTime(DateTime.UtcNow));
        byte[] daily = RecordedRuns.Classic(7), classic = RecordedRuns.Classic(11);
        var unsent = new UnsentRuns(data); // as that game left them when the board did not answer
        // Kept with the day's id; the next one is kept without an id and so goes to the game's own
        // board.
        unsent.Keep(daily, day);
        unsent.Keep(classic);

        GameSession next = GameSession.Create(new SessionOptions
        {
            DataDir = data, Assets = TestAssets.Shared, Leaderboard = server.Address, Scene = Scenes.LeaderboardScenes.SignInName, ServicesCallLimit = Patient,
        });
        next.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");
        var client = Assert.IsType<GameServicesClient>(next.World.GameServices);
        Assert.True(Frames.Until(next, () => next.World.Scenes.CurrentName == "LeaderboardUI" && client.CallsOut == 0), "the sign-in did not finish");
        next.Shutdown();

        // Different runs were kept for the two boards, so a mix-up would show in the scores, and a
        // run sent to both would break Single.
        Assert.Equal(Replay.Read(daily).Claimed.Score, Assert.Single(await server.Store.Top(day, 10)).Score);
        Assert.Equal(Replay.Read(classic).Claimed.Score, Assert.Single(await server.Store.Top(BoardServer.BoardId, 10)).Score);
        Assert.Empty(unsent.Waiting());
    }

    /// <summary>
    /// Being over the limit says nothing against the run, so it is treated like a board that did
    /// not answer and is kept, unlike a run whose check failed.
    /// </summary>
    [Fact]
    public async Task A_run_turned_away_by_the_posts_limit_is_kept_to_be_posted_later()
    {
        // With one post a minute allowed, signing in uses it up and the run's post is the one too
        // many.
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared), new ServiceLimits { PostsPerKeyPerMinute = 1 });
        string data = TempFolder.Create();
        GameSession game = GameSession.Create(new SessionOptions
        {
            DataDir = data, Assets = TestAssets.Shared, Leaderboard = server.Address, Scene = "Classic", Bot = true, Seed = 7, ServicesCallLimit = Patient,
        });
        game.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");
        var client = Assert.IsType<GameServicesClient>(game.World.GameServices);

        Assert.True(Frames.Until(game, () => game.World.Log.Contains("Unable to post run to leaderboard"), 30_000), "the run's post was not turned away");
        game.Shutdown();

        Assert.Contains("Too many posts from this player", client.FailureText);
        Assert.Single(Directory.GetFiles(Path.Combine(data, UnsentRuns.FolderName)));
        // The post was stopped before the run could count, so the kept file is the only copy that
        // can still land.
        Assert.Empty(await server.Store.Top(BoardServer.BoardId, 10));
    }

    /// <summary>
    /// Runs the commands in this process and reads their output as another program would: one JSON
    /// object on a line, and the exit code for yes or no.
    /// </summary>
    [Fact]
    public async Task Leaderboard_submit_posts_a_recorded_run_as_one_json_line_and_show_gives_its_replay_address()
    {
        await using BoardServer server = await BoardServer.Start("redis", new ReplayRunCheck(TestAssets.Shared));
        string data = TempFolder.Create();
        string file = Path.Combine(data, "run.skyreplay"), cheat = Path.Combine(data, "cheat.skyreplay");
        File.WriteAllBytes(file, RecordedRuns.Classic(7));
        // The inputs of an honest run with a claimed score of 999,999, which playing them again
        // does not reach.
        File.WriteAllBytes(cheat, RecordedRuns.Edited(RecordedRuns.Classic(11), c => c with { Score = 999_999 }));

        (int exit, JsonElement answer) Submit(params string[] args)
        {
            var stdout = new StringWriter();
            int code = App.Run(["leaderboard", "submit", .. args, "--leaderboard", server.Board, "--data-dir", data], stdout, new StringWriter());
            // Single fails if the command prints more or less than one line. Clone copies the
            // element out, so it does not depend on the document it was parsed from.
            return (code, JsonDocument.Parse(Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))).RootElement.Clone());
        }
        var (taken, yes) = Submit(file, "--name", "ada");
        var (refused, no) = Submit(cheat);
        var show = new StringWriter();
        App.Run(["leaderboard", "show", "--leaderboard", server.Board], show, new StringWriter());

        Assert.Equal(0, taken);
        Assert.True(yes.GetProperty("accepted").GetBoolean());
        Assert.Equal((Replay.Read(RecordedRuns.Classic(7)).Claimed.Score, 1), (yes.GetProperty("score").GetInt32(), yes.GetProperty("rank").GetInt32()));
        Assert.Equal(1, refused);
        Assert.False(no.GetProperty("accepted").GetBoolean());
        Assert.Contains("does not reach what it claims", no.GetProperty("reason").GetString());
        // Parsing takes exactly one JSON value, so a second row for the refused run would make
        // this line throw.
        JsonElement line = JsonDocument.Parse(show.ToString().Trim()).RootElement;
        Assert.Equal("ada", line.GetProperty("name").GetString());
        string replay = line.GetProperty("replay").GetString()!;
        Assert.StartsWith(server.Board + "/runs/", replay);
        using var http = new HttpClient();
        // The printed address works by itself: a plain client without a key gets the same bytes
        // that were submitted.
        Assert.Equal(File.ReadAllBytes(file), await http.GetByteArrayAsync(replay));
        // The board named by the environment instead of --leaderboard.
        Desktop.ProgramRun named = await Task.Run(() => Desktop.DesktopProcess.Run(["leaderboard", "show"],
            new Dictionary<string, string?> { [BoardAddress.EnvironmentVariable] = server.Board }));
        // The same output as with --leaderboard, so the variable really chose the board. It is run
        // as a process of its own, which keeps the variable out of the other tests.
        Assert.Equal((0, show.ToString().Trim()), (named.ExitCode, named.Stdout.Trim()));
    }

    /// <summary>
    /// No Leaderboard is given, so the game posts to the SQLite board inside its own data folder,
    /// and the test opens that board afterwards.
    /// </summary>
    [Fact]
    public void A_run_played_to_its_end_lands_on_the_embedded_board_unmarked_and_watchable()
    {
        string data = TempFolder.Create();
        GameSession game = GameSession.Create(new SessionOptions { DataDir = data, Assets = TestAssets.Shared, Scene = "Classic", Bot = true, Seed = 7 });
        game.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "ada");

        Assert.True(Frames.Until(game, () => game.World.Log.Contains("Posted run to leaderboard"), 30_000), "the run was not posted");
        int score = game.Replays.Last!.Claimed.Score;
        // The game is shut down before its database is opened a second time below.
        game.Shutdown();

        using var board = new SqliteLeaderboard(data);
        LeaderboardRow row = Assert.Single(board.Read(GPGSIds.leaderboard_score_count, 10, null).Top);
        // Typed is false: a run that came with its replay is not marked as a score entered by
        // hand.
        Assert.Equal(("ada", (long)score, false), (row.Name, row.Score, row.Typed));
        Assert.Equal(game.Replays.Last.ToBytes(), board.ReadReplay(GPGSIds.leaderboard_score_count, row.RunId!));
    }

    /// <summary>Another player, bo, signs in and opens the board's screen, which lists one kept run with its Watch.</summary>
    private static (GameSession Game, GameServicesClient Client) BoardScreenWithOneRun(BoardServer server)
    {
        // The new data folder gives bo a key of his own, so the run he sees belongs to another
        // player.
        GameSession game = GameSession.Create(new SessionOptions
        {
            DataDir = TempFolder.Create(), Assets = TestAssets.Shared, Leaderboard = server.Address, Scene = Scenes.LeaderboardScenes.SignInName, ServicesCallLimit = Patient,
        });
        game.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "bo");
        var client = Assert.IsType<GameServicesClient>(game.World.GameServices);
        Assert.True(Frames.Until(game, () => game.World.Scenes.CurrentName == "LeaderboardUI"));
        Click(game, game.World.Find("showLeaderboard")!.Require<Engine.Ui.Button>());
        // The rows arrive after the screen opens, so frames are run until the one Watch button is
        // there; callers may then use WatchButtons[0].
        Assert.True(Frames.Until(game, () => client.Screen.WatchButtons.Count == 1), "the board's line has no Watch");
        return (game, client);
    }

    /// <summary>
    /// Watching plays the run in a world of its own: game.Shown is what is on the screen, while
    /// game.World waits behind it on the board's panel. That is why the test asks one for the
    /// replay and the other for the way back.
    /// </summary>
    [Fact]
    public async Task A_top_run_is_watched_from_the_board_screen_and_escape_goes_back_to_the_board()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared));
        byte[] run = RecordedRuns.Classic(7);
        using (ServiceLeaderboard ada = Player(server, TempFolder.Create(), "ada")) ada.PostRun(GPGSIds.leaderboard_score_count, "ada", run);
        (GameSession game, GameServicesClient client) = BoardScreenWithOneRun(server);

        Click(game, client.Screen.WatchButtons[0]);
        Assert.True(Frames.Until(game, () => game.Watching is not null), "Watch played nothing");
        // Gives the replay time to climb, as the score is expected to be above zero below.
        game.RunFrames(300);

        Assert.Equal("Classic", game.Shown.Scenes.CurrentName);
        Assert.EndsWith("points\nby ada", game.Shown.Find("replayStatus")!.Require<Engine.Ui.Label>().Text);
        Assert.True(SkyhopGame.Summarize(game.Shown)!.Value.Score > 0, "the watched run does not climb");
        // Pressed for one frame and let go in the next, so the game sees a single key press.
        game.World.Input.SetKey("escape", true);
        game.RunFrame();
        game.World.Input.SetKey("escape", false);
        game.RunFrame();
        Assert.Null(game.Watching);
        Assert.Equal("LeaderboardUI", game.World.Scenes.CurrentName);
        // The scene alone would not show this: the list lies over the panel, and closing it would
        // leave the scene's name the same.
        Assert.True(client.Screen.IsOpen, "the board's screen was left");
        game.Shutdown();
    }

    /// <summary>
    /// The replay arrives whole, but it cannot be played the same by this build, so the game must
    /// stay on the board and say so.
    /// </summary>
    [Fact]
    public async Task A_kept_run_of_another_build_is_not_watched_and_the_board_screen_says_why_in_a_line()
    {
        // A board that outlived an update of the game keeps runs the game can no longer play the same.
        await using BoardServer server = await BoardServer.Start("sqlite", new RefusingCheck());
        byte[] old = RecordedRuns.Edited(RecordedRuns.Classic(7), c => c, buildId: "last-years-build");
        await server.Store.SignIn(BoardServer.BoardId, "ada", "ada", PlayerSecret.Hash("ada's key from last year"));
        // Written straight into the store, because the service would have its check refuse this
        // run. The RunId is made from the name and the bytes, so the row looks like one the
        // service kept.
        await server.Store.Keep(BoardServer.BoardId, new CheckedRun("ada", PlayerSecret.RunId("ada", old), 500, 900, old));
        (GameSession game, GameServicesClient client) = BoardScreenWithOneRun(server);

        Click(game, client.Screen.WatchButtons[0]);
        Assert.True(Frames.Until(game, () => client.Screen.Status.Length > 0), "Watch said nothing");

        Assert.Null(game.Watching);
        // The player gets one short line; the name of the other build goes to the log, which is
        // checked next.
        Assert.Equal("Cannot watch this run: the replay was recorded by another build of the game.", client.Screen.Status);
        Assert.Contains(game.World.Log.Lines, line => line.Text.StartsWith("Cannot watch run", StringComparison.Ordinal) && line.Text.Contains("last-years-build"));
        game.Shutdown();
    }

    /// <summary>
    /// Presses and lets go in the middle of the element, with a frame after each, because the game
    /// reads the pointer once a frame and must see it both down and up.
    /// </summary>
    private static void Click(GameSession game, Engine.Ui.UiElement element)
    {
        game.World.Input.SetPointer(0, true, element.ScreenRect.Center);
        game.RunFrame();
        game.World.Input.SetPointer(0, false, element.ScreenRect.Center);
        game.RunFrame();
    }

    /// <summary>
    /// Compares the rows of Top one by one and in order, so two lists read from different services
    /// can be equal. Both pages must be there; null is not handled.
    /// </summary>
    private sealed class PageComparer : IEqualityComparer<LeaderboardPage>
    {
        public bool Equals(LeaderboardPage? x, LeaderboardPage? y) => x!.Top.SequenceEqual(y!.Top) && Equals(x.Own, y.Own);

        /// <summary>
        /// Equal pages have equally many rows, so this agrees with Equals; pages that differ may
        /// share a number, which is allowed.
        /// </summary>
        public int GetHashCode(LeaderboardPage page) => page.Top.Count;
    }
}
