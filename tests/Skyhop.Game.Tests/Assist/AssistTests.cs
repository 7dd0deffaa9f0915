/*
 * Plays the game without a window to check the helps a player can switch on: slower speed, wide
 * landing, rescue from the first fall, high contrast and less motion. Most tests write preferences
 * or click through the options, run frames one at a time, often with the bot playing, and then
 * read the world, the log or the replay. Loops that wait for an outcome have a frame limit, so a
 * run that never gets there ends in a failed assertion. Seeds are fixed where two runs must be
 * comparable.
 */
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Assist;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Assist;

public sealed class AssistTests
{
    /// <summary>A session on a data folder whose store already holds these helps, as a player who set them earlier.</summary>
    private static GameSession Start(string scene, Assists assists, ulong seed = 1, bool bot = false)
    {
        string folder = TempFolder.Create();
        // The file is written before the session is created, so that the session finds it in its
        // data folder. Switches are stored as 1 or 0 among the whole numbers.
        File.WriteAllText(Path.Combine(folder, "preferences.json"),
            $"{{\"ints\": {{\"{Assists.SpeedKey}\": {assists.SpeedPercent}, \"{Assists.WideLandingKey}\": {(assists.WideLanding ? 1 : 0)}, \"{Assists.RescueKey}\": {(assists.FirstFallRescue ? 1 : 0)}}}}}");
        return GameSession.Create(new SessionOptions { Scene = scene, Seed = seed, Bot = bot, DataDir = folder, Assets = TestAssets.Shared });
    }

    /// <summary>
    /// Presses and releases at the centre of the element, with a frame after each so that the game
    /// sees two separate pointer states. The element must exist and be visible, so the panel
    /// holding it has to be opened first.
    /// </summary>
    private static void Click(GameSession session, string name)
    {
        UiElement element = session.World.Find(name)!.Get<UiElement>()!;
        Assert.True(element.Visible, name + " is not on screen");
        session.World.Input.SetPointer(0, true, element.ScreenRect.Center);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, element.ScreenRect.Center);
        session.RunFrame();
    }

    private static string TextOf(GameSession session, string name) => session.World.Find(name)!.Get<Button>()!.Text;

    [Fact]
    public async Task On_a_board_service_a_run_with_helps_goes_to_the_boards_assisted_list_and_one_without_to_the_board()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new ReplayRunCheck(TestAssets.Shared));
        // Plays one bot run to its end under the given name and helps, keeps running frames until
        // the log reports the post, and returns the score. Each call uses its own data folder, so
        // the two players share nothing but the server.
        int PostedRun(string player, Assists assists)
        {
            string folder = TempFolder.Create();
            File.WriteAllText(Path.Combine(folder, "preferences.json"),
                $"{{\"ints\": {{\"{Assists.SpeedKey}\": {assists.SpeedPercent}, \"{Assists.WideLandingKey}\": {(assists.WideLanding ? 1 : 0)}, \"{Assists.RescueKey}\": {(assists.FirstFallRescue ? 1 : 0)}}}, "
                + $"\"strings\": {{\"{PlayGamesController.PlayerNameKey}\": \"{player}\"}}}}");
            GameSession session = GameSession.Create(new SessionOptions
            {
                Scene = "Classic", Bot = true, DataDir = folder, Leaderboard = server.Address, Assets = TestAssets.Shared, ServicesCallLimit = TimeSpan.FromSeconds(60),
            });
            RunManager run = RunManager.FindIn(session.World)!;
            // First wait: up to 40,000 frames for the run to end. Posting is waited for
            // separately, because it goes through the service and finishes some frames later.
            for (int i = 0; i < 40_000 && !run.isGameOver; i++) session.RunFrame();
            Assert.True(run.isGameOver);
            for (int i = 0; i < 60_000 && !session.World.Log.Lines.Any(l => l.Text == "Posted run to leaderboard"); i++) session.RunFrame();
            // On failure the message gathers the errors and leaderboard lines from the log, since
            // a bare timeout would not show which side refused.
            Assert.True(session.World.Log.Lines.Any(l => l.Text == "Posted run to leaderboard"),
                player + ": " + string.Join(" | ", session.World.Log.Lines.Where(l => l.IsError || l.Text.Contains("eaderboard", StringComparison.Ordinal)).Select(l => l.Text)) + " / " + session.World.GameServices.FailureText);
            int score = run.score;
            session.Shutdown();
            return score;
        }
        int ada = PostedRun("Ada", Assists.None);
        int bo = PostedRun("Bo", new Assists(60, WideLanding: false, FirstFallRescue: true));

        // Comparing whole lists shows both halves of the rule: the expected run is on this board,
        // and the other player's run is not.
        Assert.Equal([("Ada", (long)ada)], (await server.Store.Top(BoardServer.BoardId, 10)).Select(r => (r.Name, r.Score)));
        Assert.Equal([("Bo", (long)bo)], (await server.Store.Top(AssistedBoards.IdFor(BoardServer.BoardId), 10)).Select(r => (r.Name, r.Score)));
        // The assisted list must follow the same settings as the board it belongs to, and both
        // must exist.
        Assert.Equal((await server.Store.Settings(BoardServer.BoardId))!, (await server.Store.Settings(AssistedBoards.IdFor(BoardServer.BoardId)))!);
    }

    [Fact]
    public void The_assist_panel_changes_each_help_and_keeps_it_in_the_store()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Assets = TestAssets.Shared });
        session.RunFrames(2);
        Click(session, "optionsButton");
        Click(session, "assistButton");
        Assert.Equal("Game speed: 100%", TextOf(session, "assistSpeed"));
        // Clicks step the speed from 100 to 80 to 60 and then back to 100, which the last click
        // below checks.
        Click(session, "assistSpeed");
        Assert.Equal("Game speed: 80%", TextOf(session, "assistSpeed"));
        Click(session, "assistSpeed");
        Click(session, "assistWideLanding");
        Click(session, "assistRescue");
        Assert.Equal("Game speed: 60%", TextOf(session, "assistSpeed"));
        Assert.Equal("Wide landing: on", TextOf(session, "assistWideLanding"));
        Assert.Equal("No floor on the first fall: on", TextOf(session, "assistRescue"));
        // Reads the store and not the button texts, so a panel that changed its labels without
        // saving would fail.
        Assert.Equal(new Assists(60, true, true), Assists.Read(session.World.Prefs));
        // Round again: the slowest speed is followed by the game as it is.
        Click(session, "assistSpeed");
        Assert.Equal(100, Assists.Read(session.World.Prefs).SpeedPercent);
        Click(session, "assistBack");
        Assert.True(session.World.Find("optionsBack")!.Get<Button>()!.Visible);
        session.Shutdown();
    }

    /// <summary>
    /// The expected steps are 60 times the speed: 80% of 60 is 48. A step stays one sixtieth of a
    /// second, so slowing the game means taking fewer steps, not shorter ones.
    /// </summary>
    [Theory]
    [InlineData(100, 60)]
    [InlineData(80, 48)]
    [InlineData(60, 36)]
    public void Game_speed_slows_the_clock_against_real_time_in_steps_of_one_sixtieth(int speed, int stepsInASecond)
    {
        GameSession session = Start("Classic", new Assists(speed, false, false));
        // The window's first frame is owed one step, to show a picture at once; the second starts the count.
        for (int i = session.StepsFor(0); i > 0; i--) session.RunFrame();
        double before = session.World.Clock.TimePrecise;
        int steps = 0;
        // One second of real time, as the window's loop hands it over, frame by frame.
        for (int frame = 0; frame < 60; frame++)
        {
            // Below full speed some frames owe no step: at 60%, 60 frames share 36 steps. The sum
            // is therefore checked after the whole second, not frame by frame.
            int owed = session.StepsFor(1.0 / 60.0);
            for (int i = 0; i < owed; i++) session.RunFrame();
            steps += owed;
        }
        Assert.Equal(stepsInASecond, steps);
        // At 60% the game clock moves 36 / 60 = 0.6 seconds during one real second, compared to
        // four decimals.
        Assert.Equal(stepsInASecond / 60.0, session.World.Clock.TimePrecise - before, 4);
        session.Shutdown();
    }

    [Fact]
    public void A_slow_run_with_every_help_ends_saying_so_and_its_replay_carries_them_and_plays_exactly()
    {
        var assists = new Assists(60, true, true);
        GameSession session = Start("Classic", assists, seed: 3, bot: true);
        Replay? finished = null;
        // Keeps the first finished replay, even if the event is raised again, and its arrival ends
        // the loop below.
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < 20_000 && finished is null; i++) session.RunFrame();
        Assert.NotNull(finished);
        Label note = session.World.Find("assistNote")!.Get<Label>()!;
        Assert.True(note.Visible);
        Assert.Equal("Assists: speed 60%, wide landing, rescue bounce", note.Text);
        session.Shutdown();

        // Goes through bytes and back, so the helps are shown to survive in the stored form and
        // not just in memory.
        Replay replay = Replay.Read(finished!.ToBytes());
        Assert.Equal(assists, replay.Assists);
        Assert.True(replay.Claimed.GameOver);
        // Plays the replay again and compares the state reached with the one claimed. Helps that
        // were lost or applied differently would make the two part.
        ReplayCheckOutcome outcome = ReplayCheck.Run(replay, frameLimit: 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {replay.Claimed}, parted at {outcome.FirstDivergedStep}");
    }

    [Fact]
    public void A_run_without_helps_shows_no_assist_note()
    {
        GameSession session = Start("Classic", Assists.None, seed: 3, bot: true);
        Replay? finished = null;
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < 20_000 && finished is null; i++) session.RunFrame();
        // The note must not exist at all here; a hidden one would fail too.
        Assert.Null(session.World.Find("assistNote"));
        Assert.Equal(Assists.None, finished!.Assists);
        session.Shutdown();
    }

    [Fact]
    public void The_floor_throws_the_character_back_up_once_and_ends_the_run_the_second_time()
    {
        // The same bot on the same tower: without the help its run ends when it first falls to the floor
        // (the first seed whose run ends so, not on an enemy).
        ulong seed = 0;
        // After the search this holds the number of frames the chosen plain run took to end,
        // because the loop stops counting once the game is over. The helped run is then advanced
        // by the same number.
        int frames = 0;
        float fellAt = 0f;
        for (ulong tried = 3; tried < 12 && seed == 0; tried++)
        {
            GameSession plain = Start("Classic", Assists.None, seed: tried, bot: true);
            RunManager plainRun = RunManager.FindIn(plain.World)!;
            frames = 0;
            while (!plainRun.isGameOver && frames++ < 20_000) plain.RunFrame();
            // This log line picks out a run that ended by a fall. Storing the seed ends the
            // search, so frames and fellAt both belong to that run.
            if (plain.World.Log.Contains("MUSIC NUMBER 5 IS PLAYED PROBABLY GAME OVER.....")) (seed, fellAt) = (tried, plainRun.player.Entity.Position.Y);
            plain.Shutdown();
        }
        // Zero marks that no seed was found, which is unambiguous because the search starts at 3.
        Assert.NotEqual(0UL, seed);

        GameSession session = Start("Classic", new Assists(100, false, true), seed: seed, bot: true);
        RunManager run = RunManager.FindIn(session.World)!;
        // Seed, bot and speed match the plain run, so after the same number of frames the
        // character has reached the floor that ended the other one.
        for (int i = 0; i < frames; i++) session.RunFrame();
        Assert.True(run.RescueUsed, "the floor never caught the character");
        Assert.False(run.isGameOver);
        session.RunFrames(20);
        // Twenty frames after the catch the character must be more than 2 units above the height
        // where the plain run ended.
        Assert.True(run.player.Entity.Position.Y > fellAt + 2f, "the rescue did not throw the character up");
        for (int i = 0; i < 40_000 && !run.isGameOver; i++) session.RunFrame();
        Assert.True(run.isGameOver, "the second fall did not end the run");
        Assert.Equal("Assists: rescue bounce", session.World.Find("assistNote")!.Get<Label>()!.Text);
        session.Shutdown();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_character_coming_down_just_past_a_tiles_edge_lands_only_with_the_wide_landing(bool wide, bool lands)
    {
        var prefs = Engine.Storage.PreferenceStore.InMemory(new Engine.Diagnostics.Log());
        new Assists(100, wide, false).WriteTo(prefs);
        var game = new TestGame(preferences: prefs);
        game.Frames(2);
        game.PressPlay();
        Entity character = game.Character;
        // Without gravity, the downward speed set below is not changed by falling, and a change in
        // it points to the landing.
        character.Require<Engine.Physics.Body>().GravityScale = 0f;
        Entity tile = game.World.ActiveEntities.First(e => e.Get<Tile>() is { tileType: 0 } && e.Position.Y > 3f);
        // Half widths of the tile picture and of the character's collider; added together they put
        // the two edge to edge, and the extra 0.1 leaves a gap.
        float tileHalf = TestAssets.Shared.Tiles[0].Size.X / 2f;
        float characterHalf = character.Require<Engine.Physics.BoxCollider>().Size.X / 2f;
        // A tenth of a unit clear of the tile's drawn edge.
        character.SetActive(false);
        character.Position = tile.Position + new System.Numerics.Vector3(tileHalf + characterHalf + 0.1f, 0f, 0f);
        character.SetActive(true);
        character.Require<Engine.Physics.Body>().Velocity = new System.Numerics.Vector2(0f, -3f);
        game.Frames(1);
        // The character was moving down at 3, so an upward speed above 10 after one frame means
        // that it landed and was thrown up.
        Assert.Equal(lands, character.Require<Engine.Physics.Body>().Velocity.Y > 10f);
    }
}

public sealed class ReadabilityTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_less_motion_the_clouds_stay_still_in_a_climb(bool reducedMotion, bool cloudsMove)
    {
        string folder = TempFolder.Create();
        // Sets just the one preference under test; seed and bot are the same in both cases, so the
        // climb is comparable.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), $"{{\"ints\": {{\"{Readability.ReducedMotionKey}\": {(reducedMotion ? 1 : 0)}}}}}");
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Classic", Seed = 3, Bot = true, DataDir = folder, Assets = TestAssets.Shared });
        session.RunFrames(2);
        Entity cloud = session.World.Find("Cloud0")!;
        System.Numerics.Vector3 before = cloud.LocalPosition;
        session.RunFrames(120);
        // Without this check a bot that stayed on the ground would leave the clouds still and let
        // the reduced case pass for the wrong reason.
        Assert.True(RunManager.FindIn(session.World)!.player.Entity.Position.Y > 3f, "the bot did not climb");
        // Movement up to 0.05 units counts as standing still.
        Assert.Equal(cloudsMove, System.Numerics.Vector3.Distance(before, cloud.LocalPosition) > 0.05f);
        session.Shutdown();
    }

    [Fact]
    public void The_assist_panel_switches_the_look_and_keeps_it()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Assets = TestAssets.Shared });
        session.RunFrames(2);
        // The order is the path through the menus: the first two clicks open the panel, and the
        // last two press switches that are found on it.
        foreach (string name in new[] { "optionsButton", "assistButton", "assistHighContrast", "assistReducedMotion" })
        {
            UiElement element = session.World.Find(name)!.Get<UiElement>()!;
            session.World.Input.SetPointer(0, true, element.ScreenRect.Center);
            session.RunFrame();
            session.World.Input.SetPointer(0, false, element.ScreenRect.Center);
            session.RunFrame();
        }
        Assert.Equal("High contrast: on", session.World.Find("assistHighContrast")!.Get<Button>()!.Text);
        Assert.Equal("Less motion: on", session.World.Find("assistReducedMotion")!.Get<Button>()!.Text);
        // Reads the look back from the store, so the new button texts alone are not enough.
        Assert.Equal(new Readability(true, true), Readability.Read(session.World.Prefs));
        session.Shutdown();
    }
}
