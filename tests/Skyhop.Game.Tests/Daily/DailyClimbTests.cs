/*
 * Plays the daily climb in headless sessions and checks which tower a date gives, which run counts
 * for that date's board, and how streaks and dates are shown and parsed. Sessions are stepped
 * frame by frame, mostly with the bot playing, up to a frame limit. What must outlast a session,
 * such as the player's name, the counted score and the streak, travels through a shared data
 * folder, so one session is shut down before the next opens it. Boards are then read directly from
 * their store.
 */
using Skyhop.Desktop;
using Skyhop.Desktop.Services;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Assist;
using Skyhop.Game.Daily;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Daily;

public sealed class DailyClimbTests
{
    /// <summary>
    /// Sessions get this as their current day, so results do not depend on the real date; the
    /// literal 2026-03-14 in ids and messages below must match it.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 3, 14);

    /// <summary>
    /// A null date leaves the day to the session's own Today; a null folder sets no data directory.
    /// </summary>
    private static GameSession Start(string scene, DateOnly? date, ulong seed = 1, bool bot = false, string? folder = null) =>
        GameSession.Create(new SessionOptions
        {
            Scene = scene, DailyDate = date, Seed = seed, Bot = bot, DataDir = folder, Today = () => Today, Assets = TestAssets.Shared,
        });

    /// <summary>Where every tile of the run's first stack stands and which kind it is, bottom first.</summary>
    private static List<(int Kind, float X, float Y)> Layout(World world)
    {
        var tiles = new List<(int, float, float)>();
        foreach (Entity entity in world.ActiveEntities)
            if (entity.Get<Tile>() is { } tile) tiles.Add((tile.tileType, entity.Position.X, entity.Position.Y));
        // Sorting by height makes two lists comparable whatever order the world hands out its
        // entities.
        tiles.Sort((a, b) => a.Item3.CompareTo(b.Item3));
        return tiles;
    }

    private static List<(int Kind, float X, float Y)> LayoutOf(DateOnly date, ulong seed)
    {
        GameSession session = Start("Daily", date, seed);
        session.RunFrames(2);
        List<(int, float, float)> layout = Layout(session.World);
        session.Shutdown();
        // Guards the comparisons: two empty or barely built towers would otherwise count as the
        // same.
        Assert.True(layout.Count >= 20, $"only {layout.Count} tiles");
        return layout;
    }

    [Fact]
    public void Two_daily_runs_on_one_date_climb_the_same_tower_and_another_date_a_different_one()
    {
        // Different launch seeds: the tower comes from the day alone.
        var first = LayoutOf(new DateOnly(2026, 3, 14), seed: 1);
        // Only the launch seed differs from the first run, so equal layouts show that it has no
        // say; the third run keeps seed 1 and changes the day.
        var second = LayoutOf(new DateOnly(2026, 3, 14), seed: 99);
        var nextDay = LayoutOf(new DateOnly(2026, 3, 15), seed: 1);

        Assert.Equal(first, second);
        Assert.NotEqual(first, nextDay);
    }

    [Fact]
    public void A_daily_run_from_the_title_button_climbs_todays_tower_and_its_replay_plays_it_again_on_another_day()
    {
        GameSession session = Start("Title", date: null, bot: true);
        session.RunFrames(2);
        UiElement button = session.World.Find("dailyButton")!.Get<UiElement>()!;
        // A click takes two frames: pressed in one, released over the same spot in the next.
        session.World.Input.SetPointer(0, true, button.ScreenRect.Center);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, button.ScreenRect.Center);
        Replay? finished = null;
        // Subscribed before the run is played out; only the first finished replay is kept if the
        // event is raised again.
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < 20_000 && finished is null; i++) session.RunFrame();
        session.Shutdown();

        Assert.NotNull(finished);
        Assert.Equal(DailyClimb.SceneName, finished!.SceneName);
        // No date was passed at launch, so this day can only have come from the session's Today.
        Assert.Equal("2026-03-14", finished.Day);
        // The check runs today, not on the day of the run: the replay brings its day.
        ReplayCheckOutcome outcome = ReplayCheck.Run(Replay.Read(finished.ToBytes()), frameLimit: 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {finished.Claimed}, parted at {outcome.FirstDivergedStep}");
    }

    /// <summary>Plays a daily run with the bot to its game over and hands back the session, still open.</summary>
    private static GameSession PlayToTheEnd(string folder, ulong seed, DateOnly date)
    {
        // The same folder across calls is what lets a later run see that an earlier one was
        // counted.
        GameSession session = Start("Daily", date, seed, bot: true, folder: folder);
        RunManager run = RunManager.FindIn(session.World)!;
        for (int i = 0; i < 20_000 && !run.isGameOver; i++) session.RunFrame();
        Assert.True(run.isGameOver);
        // Callers read the note straight away, so a few frames are played past the game over
        // first.
        session.RunFrames(5);
        return session;
    }

    private static string Note(GameSession session) => session.World.Find("dailyNote")!.Get<Label>()!.Text;

    /// <summary>
    /// A substring match, so a line for the same day's assisted list would satisfy it too.
    /// </summary>
    private static bool Posted(GameSession session) => session.World.Log.Lines.Any(l => l.Text.Contains("Posted the daily run to daily-2026-03-14", StringComparison.Ordinal));

    [Fact]
    public void The_days_board_takes_the_first_finished_run_only_and_later_runs_are_practice()
    {
        string folder = TempFolder.Create();
        // A short session stores the name in the folder's preferences, and shutting it down lets
        // the later sessions start with it.
        GameSession name = Start("Title", null, folder: folder);
        name.World.Prefs.SetString(PlayGamesController.PlayerNameKey, "Ada");
        name.Shutdown();

        GameSession first = PlayToTheEnd(folder, seed: 1, Today);
        // The one score that the note, the board and the stored record must all agree on below.
        int counted = RunManager.FindIn(first.World)!.score;
        Assert.Equal($"Today's run: {counted} counts for the board of 2026-03-14", Note(first));
        // The board plays the run again before it keeps it: that takes the worker a while.
        for (int i = 0; i < 60_000 && !Posted(first); i++) first.RunFrame();
        Assert.True(Posted(first), string.Join(" | ", first.World.Log.Lines.Select(l => l.Text).TakeLast(8)));
        first.Shutdown();

        // Another launch the same day, on another tower seed's luck: practice, kept nowhere.
        GameSession again = PlayToTheEnd(folder, seed: 7, Today);
        // The note quotes the first run's score, not the one just reached, so it must come from
        // the folder.
        Assert.Equal($"Practice: today's counted run scored {counted}", Note(again));
        // Gives a wrongly started post some frames to show up in the log before its absence is
        // checked.
        again.RunFrames(60);
        Assert.False(Posted(again));
        again.Shutdown();
        // A past day's tower, played today, is practice too.
        GameSession past = PlayToTheEnd(folder, seed: 1, Today.AddDays(-3));
        Assert.Equal("Practice: the 2026-03-11 tower counts only on its day", Note(past));
        past.Shutdown();

        using var board = new SqliteLeaderboard(folder);
        // Read once the sessions are closed: exactly one row, though three runs were finished in
        // this folder.
        LeaderboardPage page = board.Read(DailyClimb.BoardId(Today, assisted: false), 10, "Ada");
        Assert.Equal([("Ada", (long)counted)], page.Top.Select(row => (row.Name, row.Score)).ToArray());
        Assert.Empty(board.Read(DailyClimb.BoardId(Today, assisted: true), 10, null).Top);
        // Taken from the second run's session, so it shows that practice did not overwrite the
        // counted score.
        Assert.Equal(counted, again.World.Prefs.GetInt(DailyRecord.ScoreKey));
        // Two finished runs on one day still make a streak of one.
        Assert.Equal(1, DailyRecord.Streak(again.World.Prefs, Today));
    }

    /// <summary>
    /// With the clock at noon UTC on the 14th, the 15th is still current but the 17th is not,
    /// though its id is well formed. An id with another suffix, no date or an impossible date such
    /// as 30 February is no daily board at all, and so never current.
    /// </summary>
    [Theory]
    [InlineData("daily-2026-03-14", true, true)]
    [InlineData("daily-2026-03-14-assist", true, true)]
    [InlineData("daily-2026-03-15-assist", true, true)]   // tomorrow's, for a player a time zone ahead
    [InlineData("daily-2026-03-17-assist", true, false)]
    [InlineData("daily-2026-03-14-assisted", false, false)]
    [InlineData("daily-assist", false, false)]
    [InlineData("daily-2026-02-30-assist", false, false)]
    public void A_days_assisted_list_is_a_daily_board_of_that_day(string id, bool daily, bool current)
    {
        Assert.Equal(daily, DailyBoards.IsDaily(id));
        Assert.Equal(current, DailyBoards.IsCurrent(id, new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero)));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A player's counted run of today's tower on a shared board, with the helps the player chose; its score once posted.</summary>
    private static int PostedSharedRun(BoardServer server, string player, Assists assists)
    {
        // A new folder for each player, so that each one's run is the first of the day there and
        // counts.
        string folder = TempFolder.Create();
        // Written before the session is created, so that it starts with the player's name; doubled
        // braces are literal ones in the interpolated string.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), $"{{\"strings\": {{\"{PlayGamesController.PlayerNameKey}\": \"{player}\"}}}}");
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Title", DailyDate = Today, Bot = true, DataDir = folder, Today = () => Today, Leaderboard = server.Address, Assets = TestAssets.Shared,
            ServicesCallLimit = TimeSpan.FromSeconds(60),
        });
        // The session opens on the title so that the helps are in the preferences before the daily
        // scene loads and the run begins.
        assists.WriteTo(session.World.Prefs);
        session.World.Scenes.Load(DailyClimb.SceneName);
        session.RunFrames(2);
        RunManager run = RunManager.FindIn(session.World)!;
        for (int i = 0; i < 40_000 && !run.isGameOver; i++) session.RunFrame();
        Assert.True(run.isGameOver);
        // The helps decide the expected list: with any on, the id ends in -assist. The log line is
        // compared whole, so a post to the other list does not pass.
        string posted = "Posted the daily run to " + DailyClimb.BoardId(Today, assists.AnyOn);
        for (int i = 0; i < 60_000 && !session.World.Log.Lines.Any(l => l.Text == posted); i++) session.RunFrame();
        Assert.True(session.World.Log.Lines.Any(l => l.Text == posted), string.Join(" | ", session.World.Log.Lines.Select(l => l.Text).TakeLast(8)));
        int score = run.score;
        session.Shutdown();
        return score;
    }

    [Fact]
    public async Task On_a_board_service_the_days_counted_runs_go_to_the_days_board_and_an_assisted_one_to_its_own_list()
    {
        // The service's clock stands on the same day as the sessions' Today, so the day's board is
        // current when the runs arrive.
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared),
            clock: new FixedClock(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero)));
        int ada = PostedSharedRun(server, "Ada", Assists.None);
        int bo = PostedSharedRun(server, "Bo", new Assists(80, WideLanding: true, FirstFallRescue: false));

        // Comparing whole lists shows both that each run reached its own list and that it did not
        // leak into the other.
        Assert.Equal([("Ada", (long)ada)], (await server.Store.Top("daily-2026-03-14", 10)).Select(row => (row.Name, row.Score)).ToArray());
        Assert.Equal([("Bo", (long)bo)], (await server.Store.Top("daily-2026-03-14-assist", 10)).Select(row => (row.Name, row.Score)).ToArray());
    }

    /// <summary>
    /// Traced for the 14th: the 12th and 13th give 2, since a day not yet played does not break the
    /// streak. The 11th, 13th and 14th give 2, because the gap on the 12th ends the count. The 11th
    /// and 12th give 0, as neither today nor yesterday was played. The 14th twice gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2026-03-12", "2026-03-13", "2026-03-14" }, "2026-03-14", 3)]
    [InlineData(new[] { "2026-03-12", "2026-03-13" }, "2026-03-14", 2)]
    [InlineData(new[] { "2026-03-11", "2026-03-13", "2026-03-14" }, "2026-03-14", 2)]
    [InlineData(new[] { "2026-03-11", "2026-03-12" }, "2026-03-14", 0)]
    [InlineData(new[] { "2026-03-14", "2026-03-14" }, "2026-03-14", 1)]
    public void The_streak_counts_days_in_a_row_with_a_finished_run(string[] playedOn, string today, int streak)
    {
        var prefs = Engine.Storage.PreferenceStore.InMemory(new Engine.Diagnostics.Log());
        foreach (string day in playedOn)
        {
            // ParseDay gives null for text that is not a day, so a mistyped row would throw here.
            DateOnly date = DailyClimb.ParseDay(day)!.Value;
            DailyRecord.Finish(prefs, date, date, 100);
        }
        Assert.Equal(streak, DailyRecord.Streak(prefs, DailyClimb.ParseDay(today)!.Value));
    }

    /// <summary>
    /// Offsets count from Today. The prompt to play appears when the streak stands but today is
    /// missing; a last run three days back has lost it, so the plain invitation is shown. One day
    /// takes the singular.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 0 }, "Daily streak: 2 days")]
    [InlineData(new[] { -2, -1 }, "Daily streak: 2 days - play today!")]
    [InlineData(new[] { -1 }, "Daily streak: 1 day - play today!")]
    [InlineData(new[] { -3 }, "Daily climb: a new tower every day")]
    public void The_title_shows_the_streak_of_days_played(int[] daysAgo, string shown)
    {
        string folder = TempFolder.Create();
        GameSession setup = Start("Title", null, folder: folder);
        // Each run is recorded with the same date for both date arguments, in the order of the
        // row.
        foreach (int ago in daysAgo) DailyRecord.Finish(setup.World.Prefs, Today.AddDays(ago), Today.AddDays(ago), 50);
        setup.Shutdown();

        // A second session on the same folder, so the label can only show what was stored.
        GameSession title = Start("Title", null, folder: folder);
        title.RunFrames(2);
        Assert.Equal(shown, title.World.Find("lblDailyStreak")!.Get<Label>()!.Text);
        title.Shutdown();
    }

    /// <summary>
    /// The first value has the right shape but names no real day; the second is a real day in
    /// another shape. Both must be answered with the expected format.
    /// </summary>
    [Theory]
    [InlineData("--date", "2026-02-30")]
    [InlineData("--date", "14.03.2026")]
    public void A_date_that_is_not_a_day_is_refused_with_its_format(string option, string value)
    {
        var result = new SkyhopCommandLine().Parse(["--scene", "Daily", option, value]);
        Assert.Contains(result.Errors, e => e.Message.Contains("YYYY-MM-DD", StringComparison.Ordinal));
    }

    [Fact]
    public void A_date_without_the_daily_scene_is_refused()
    {
        // The date itself is valid, so the error can only come from pairing it with another scene.
        var result = new SkyhopCommandLine().Parse(["--scene", "Classic", "--date", "2026-03-14"]);
        Assert.Contains(result.Errors, e => e.Message.Contains("--scene Daily", StringComparison.Ordinal));
    }
}
