/*
 * Plays whole game sessions in process to check the watching of kept runs and the ghost of the
 * best run. EndedRun and LostRun let the bot play until the run's summary says lost or won; Click
 * and Tap then act as the player, with press and release in separate frames. While a replay is
 * watched, session.Shown is the replay's world and session.World stays the player's own, which
 * stands still but still takes the input. A best run reaches a later session through a shared data
 * folder, and the earlier session is shut down before the next one starts.
 */
using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Replays;

/// <summary>"Watch" on the run-end panels, "Watch best" on the title, and the ghost of the best run, played as a player would.</summary>
public sealed class WatchAndGhostTests
{
    /// <summary>
    /// With no data folder the session still holds its last run in Library, which is enough to
    /// watch it from the run-end panel.
    /// </summary>
    private static GameSession Start(string scene, ulong seed = 1, bool bot = false, string? dataDir = null) =>
        GameSession.Create(new SessionOptions { Scene = scene, Seed = seed, Bot = bot, DataDir = dataDir, Assets = TestAssets.Shared });

    /// <summary>
    /// The centre is read before the press and used for the release too, so the click stays on one
    /// spot even if the element moves in between. It takes two frames, which tests that count
    /// frames must allow for.
    /// </summary>
    private static void Click(GameSession session, UiElement element)
    {
        Vector2 at = element.ScreenRect.Center;
        session.World.Input.SetPointer(0, true, at);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, at);
        session.RunFrame();
    }

    /// <summary>
    /// The key is held for exactly one frame, so the game sees a press in one frame and a release
    /// in the next.
    /// </summary>
    private static void Tap(GameSession session, string key)
    {
        session.World.Input.SetKey(key, true);
        session.RunFrame();
        session.World.Input.SetKey(key, false);
        session.RunFrame();
    }

    private static Button ButtonNamed(World world, string name) => world.Find(name)!.Require<Button>();

    /// <summary>A bot run of the classic climb played to its game over, with the bot then taken off the keys.</summary>
    private static GameSession LostRun(ulong seed, string? dataDir = null) => EndedRun("Classic", seed, dataDir);

    /// <summary>
    /// A world with no run to summarize, where Summarize gives null, counts as not ended.
    /// </summary>
    private static bool Ended(World world) => SkyhopGame.Summarize(world) is { } run && (run.GameOver || run.Won);

    /// <summary>A bot run of the scene played to its end, a fall or the finish line, and 30 frames more on its panel.</summary>
    private static GameSession EndedRun(string scene, ulong seed, string? dataDir = null)
    {
        GameSession session = Start(scene, seed, bot: true, dataDir: dataDir);
        // The cap turns a bot that never finishes into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 9000 && !Ended(session.World); i++) session.RunFrame();
        Assert.True(Ended(session.World), "the bot's run did not end");
        session.RunFrames(30);
        return session;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Watch_on_the_game_over_panel_plays_the_run_just_ended_to_its_end_and_Back_returns_to_the_panel(int width, int height)
    {
        GameSession session = LostRun(3);
        // The window may have been resized since: the replay fills the game area it is watched in.
        session.World.Screen.SetSize(width, height);
        Replay last = session.Library.Last!;
        // Taken before watching, to prove after Back that the player's finished run was left as it
        // was.
        RunSummary before = SkyhopGame.Summarize(session.World)!.Value;

        var speaker = (Engine.Audio.RecordingAudioDevice)session.World.Audio.Device;
        Click(session, ButtonNamed(session.World, "watchButton"));
        Assert.NotNull(session.Watching);
        // Read after the click, whose two frames are the last in which this clock may move until
        // the replay has been watched.
        long playerFrames = session.World.Clock.FrameCount;
        long soundsBefore = speaker.PlayCount;
        var replayMusic = session.Shown.Find("Music")!.Require<Engine.Audio.AudioSource>();
        Assert.NotSame(session.World, session.Shown);
        Assert.Equal($"Replay: Classic Climb, {last.Claimed.Score} points", session.Shown.Find("replayStatus")!.Require<Label>().Text);
        // The player leans on the keys meanwhile: the replay plays on its own input all the same.
        session.World.Input.SetKey("left", true);
        // The loop allows 30 frames beyond the recorded steps, so a replay that fails to end is
        // caught by the assertion below and does not hang.
        for (int i = 0; i < last.Steps + 30 && !session.Watching!.Ended; i++) session.RunFrame();
        session.World.Input.SetKey("left", false);

        Assert.True(session.Watching!.Ended);
        Assert.Equal((width, height), (session.Shown.Screen.Width, session.Shown.Screen.Height));
        RunSummary watched = SkyhopGame.Summarize(session.Shown)!.Value;
        Assert.Equal(last.Claimed.Score, watched.Score);
        Assert.Equal(last.Claimed.Height, watched.Height);
        Assert.True(watched.GameOver);
        Assert.StartsWith("Replay ended", session.Shown.Find("replayStatus")!.Require<Label>().Text);
        // The player's world has not advanced by a single frame while the replay played.
        Assert.Equal(playerFrames, session.World.Clock.FrameCount);
        // The replay's jumps are heard on the player's speaker; its music, which would play over the player's, is not.
        Assert.True(speaker.PlayCount > soundsBefore + 5, $"{speaker.PlayCount - soundsBefore} sounds");
        // A looping sound stands for music here. A loop at volume zero is allowed; one that can be
        // heard is not.
        Assert.DoesNotContain(speaker.History.Skip((int)Math.Min(soundsBefore, 1024)), s => s.Loop && s.Volume > 0f);

        // The replay's music source does run in its own world, though it is not heard, so leaving
        // must stop it.
        Assert.True(replayMusic.IsPlaying);
        Tap(session, "escape");
        Assert.False(replayMusic.IsPlaying);
        Assert.Null(session.Watching);
        Assert.Same(session.World, session.Shown);
        // Compares the summaries by their values: watching changed nothing in the run the panel
        // reports on.
        Assert.Equal(before, SkyhopGame.Summarize(session.World));
        Assert.True(session.World.Find("GameOverPanel")!.ActiveInHierarchy);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void A_watched_replay_does_not_introduce_again_what_the_player_has_met()
    {
        GameSession session = LostRun(3);
        // The run told the player about the tiles, items and enemies it met for the first time.
        var told = session.World.Notes.History.Where(note => note.Contains(':') || note.Contains('+')).ToHashSet();
        // An empty set would let the last assertion pass without having tested anything.
        Assert.NotEmpty(told);

        Click(session, ButtonNamed(session.World, "watchButton"));
        for (int i = 0; i < session.Library.Last!.Steps + 30 && !session.Watching!.Ended; i++) session.RunFrame();

        Assert.True(session.Watching!.Ended);
        Assert.Equal(session.Library.Last!.Claimed.Score, SkyhopGame.Summarize(session.Shown)!.Value.Score);
        Assert.DoesNotContain(session.Shown.Notes.History, told.Contains);
    }

    [Fact]
    public void Watch_on_a_levels_win_panel_plays_the_won_run_to_its_finish_and_Back_returns_to_the_panel()
    {
        GameSession session = EndedRun("level01", 2);
        // EndedRun is content with a fall as well, so the win has to be confirmed before the win
        // panel is looked at.
        Assert.True(SkyhopGame.Summarize(session.World)!.Value.Won);
        Replay last = session.Library.Last!;
        Assert.True(last.Claimed.Won);
        // The panel is reached through its button and held on to, so the very same panel can be
        // checked after Back.
        Entity winPanel = session.World.Find("watchButton")!.Parent!;
        Assert.True(winPanel.ActiveInHierarchy);

        Click(session, ButtonNamed(session.World, "watchButton"));
        Assert.NotNull(session.Watching);
        for (int i = 0; i < last.Steps + 30 && !session.Watching!.Ended; i++) session.RunFrame();

        RunSummary watched = SkyhopGame.Summarize(session.Shown)!.Value;
        Assert.True(watched.Won);
        Assert.Equal(last.Claimed.Score, watched.Score);
        Assert.Equal(last.Claimed.Height, watched.Height);
        Tap(session, "escape");
        Assert.Null(session.Watching);
        Assert.True(winPanel.ActiveInHierarchy);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void A_watched_replay_pauses_and_resumes_by_key_and_by_its_buttons()
    {
        GameSession session = LostRun(2);
        Click(session, ButtonNamed(session.World, "watchButton"));
        World shown = session.Shown;
        session.RunFrames(10);

        Tap(session, "p");
        Assert.True(session.Watching!.Paused);
        // Read after the tap's release frame, when the pause has already taken hold; from here on
        // the count must not move.
        long frozen = shown.Clock.FrameCount;
        session.RunFrames(20);
        Assert.Equal(frozen, shown.Clock.FrameCount);
        // The button names what it will do next, so it reads "Play" while the replay is paused.
        Assert.Equal("Play", shown.Find("replayPauseText")!.Require<Label>().Text);

        // The strip's own button, by the mouse, resumes it; "Back" leaves.
        Vector2 pause = shown.Find("replayPause")!.Require<Panel>().ScreenRect.Center;
        // The strip belongs to the replay's world, yet the pointer is set on the player's input:
        // the session has to carry it across.
        session.World.Input.SetPointer(0, true, pause);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, pause);
        // Five frames rather than one, so that the replay's clock has time to move past the frozen
        // count.
        session.RunFrames(5);
        Assert.False(session.Watching.Paused);
        Assert.True(shown.Clock.FrameCount > frozen);

        Vector2 back = shown.Find("replayBack")!.Require<Panel>().ScreenRect.Center;
        session.World.Input.SetPointer(0, true, back);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, back);
        session.RunFrame();
        Assert.Null(session.Watching);
        Assert.True(session.World.Find("GameOverPanel")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("pad-start", "pad-b")]
    [InlineData("pad-a", "pad-b")]
    [InlineData("k", "q")]
    public void A_watched_replay_is_worked_by_a_pad_and_by_the_players_own_keys(string pause, string back)
    {
        GameSession session = LostRun(2);
        // Rebound keys work the strip as they work the game: K pauses, Q is Cancel.
        Engine.Input.InputBindings keys = session.World.Input.Bindings;
        // The present keys are passed along with the new one, so that the pad cases of this theory
        // keep their usual bindings. This is done before watching starts, and the strip must go by
        // it.
        keys.Set("Pause", [.. keys.KeysOf("Pause"), "k"]);
        keys.Set("Cancel", [.. keys.KeysOf("Cancel"), "q"]);
        Click(session, ButtonNamed(session.World, "watchButton"));
        session.RunFrames(10);

        Tap(session, pause);
        Assert.True(session.Watching!.Paused);
        Tap(session, pause);
        Assert.False(session.Watching.Paused);
        Tap(session, back);
        Assert.Null(session.Watching);
        Assert.True(session.World.Find("GameOverPanel")!.ActiveInHierarchy);
    }

    [Fact]
    public void Watch_best_on_the_title_shows_once_a_best_run_is_kept_and_plays_the_best_of_all()
    {
        string data = TempFolder.Create();
        GameSession title = Start("Title", dataDir: data);
        title.RunFrames(3);
        // Passes both when the button does not exist and when it is hidden.
        Assert.False(title.World.Find("watchBestButton") is { ActiveInHierarchy: true });
        title.Shutdown();

        int[] scores = new int[2];
        for (ulong seed = 1; seed <= 2; seed++)
        {
            GameSession run = LostRun(seed, data);
            // Seeds start at 1 and the array at 0, so seed 1 fills the first place.
            scores[seed - 1] = run.Library.Last!.Claimed.Score;
            run.Shutdown();
        }

        title = Start("Title", dataDir: data);
        title.RunFrames(3);
        Click(title, ButtonNamed(title.World, "watchBestButton"));
        Assert.NotNull(title.Watching);
        // Expects the higher of the two scores, whichever run made it, and not simply the run kept
        // last.
        Assert.Equal(scores.Max(), title.Watching!.Replay.Claimed.Score);
        // The replay shows its own scene while the player's world remains on the title.
        Assert.Equal("Classic", title.Shown.Scenes.CurrentName);
        title.Shutdown();
    }

    [Fact]
    public void A_run_kept_before_any_best_score_leaves_the_title_s_score_line_clear_of_Watch_best()
    {
        string data = TempFolder.Create();
        GameSession left = Start("Classic", 1, bot: true, dataDir: data);
        left.RunFrames(300);
        left.Shutdown(); // left mid-climb: the run is kept, but no game over set a best score

        GameSession title = Start("Title", dataDir: data);
        title.RunFrames(3);
        UiElement watch = ButtonNamed(title.World, "watchBestButton");
        Assert.True(watch.Entity.ActiveInHierarchy);
        Label line = title.World.Find("lblBestTitle")!.Require<Label>();
        Assert.Equal("No best score yet", line.Text);
        // The text must begin at or to the right of the button's right edge: with the button
        // ending at 300, a line starting at 299 would fail.
        Assert.True(line.ScreenRect.X >= watch.ScreenRect.Right, $"the line at {line.ScreenRect} lies under Watch best at {watch.ScreenRect}");
        title.Shutdown();
    }

    [Fact]
    public void The_ghost_s_own_run_ending_beside_the_player_allocates_nothing()
    {
        string data = TempFolder.Create();
        // The bot's run is the only one in the new folder, so it becomes the best that the ghost
        // follows next.
        GameSession first = EndedRun("Classic", 4, data);
        first.Shutdown();

        // The player starts the run and then lets the character bounce on the launch pad, outliving the ghost.
        GameSession second = Start("Classic", 4, dataDir: data);
        second.RunFrames(5);
        Tap(second, "return");
        // Looked up once before the loop, so that the search does not count among the allocations
        // measured there.
        RunManager ghostRun = RunManager.FindIn(second.World.Find("ghost")!.Require<ReplayGhost>().GhostWorld!)!;
        for (int i = 0; i < 9000 && !ghostRun.isGameOver; i++)
        {
            // The counter covers this thread only, so work on other threads does not disturb it.
            // All frames are measured, but only the one in which the ghost's run ends is judged,
            // and that frame also ends the loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            second.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The game-over panel of the ghost's world shows in the frame its run ends: its texts were written when it was built.
            if (ghostRun.isGameOver) Assert.True(bytes == 0, $"the frame the ghost's run ended allocated {bytes} bytes");
        }
        Assert.True(ghostRun.isGameOver, "the ghost's run did not end");
        // The player's own run must still be going, or the measured frame could have included the
        // player's game over too.
        Assert.False(RunManager.FindIn(second.World)!.isGameOver);
        second.Shutdown();
    }

    [Theory]
    [InlineData("Classic", 4)]
    [InlineData("level__1", 2)]
    public void The_ghost_climbs_the_best_run_beside_the_player_and_changes_nothing_of_the_players_run(string scene, ulong seed)
    {
        string data = TempFolder.Create();
        GameSession first = EndedRun(scene, seed, data);
        // The folder held nothing before, so the last run is also the best one.
        Replay best = first.Library.Last!;
        RunSummary alone = SkyhopGame.Summarize(first.World)!.Value;
        first.Shutdown();

        // The same seed and the same bot again: this run has a ghost, and it must play the very same.
        GameSession second = Start(scene, seed, bot: true, dataDir: data);
        Entity ghost = second.World.Find("ghost")!;
        ReplayGhost follower = ghost.Require<ReplayGhost>();
        // A separate playback of the same replay, outside the session, gives a second opinion on
        // where the run ends.
        var check = ReplayPlayback.Start(best, TestAssets.Shared);
        Entity bestCharacter = RunManager.FindIn(check.World)!.player.Entity;
        Entity character = RunManager.FindIn(second.World)!.player.Entity;
        // Starts below any height, so the first frame with a visible ghost sets it. If the ghost
        // never shows, the check on its climb fails.
        float highestGhost = float.NegativeInfinity;
        string? ghostScore = null;
        for (int i = 0; i < best.Steps + 60 && !Ended(second.World); i++)
        {
            second.RunFrame();
            if (!ghost.Require<Engine.Rendering.SpriteRenderer>().Visible) continue;
            highestGhost = Math.Max(highestGhost, ghost.Position.Y);
            // Its score rides above it while it climbs.
            if (second.World.Find("ghostScore")?.Require<Label>() is { } label && label.ShowsNumber(out string? prefix, out _)) ghostScore = prefix;
        }
        Assert.True(highestGhost > 3f, $"the ghost never climbed ({highestGhost})");
        // The whole summary must equal that of the run played without a ghost, so any influence on
        // the player's run would show.
        Assert.Equal(alone, SkyhopGame.Summarize(second.World));
        // Same seed, same bot: the ghost ends where the player ends.
        Assert.Equal(character.Position.X, RunManager.FindIn(follower.GhostWorld!)!.player.Entity.Position.X, 3);
        Assert.Equal("Ghost ", ghostScore);
        // The playback has stood at its start until now. Playing it out moves bestCharacter, which
        // was fetched earlier, to its final height for the comparison below.
        check.PlayToEnd(long.MaxValue, ReplayCheck.StepSeconds);
        Assert.Equal(bestCharacter.Position.Y, RunManager.FindIn(follower.GhostWorld!)!.player.Entity.Position.Y, 3);
        second.Shutdown();
    }

    [Fact]
    public void The_options_ghost_switch_turns_the_ghost_off_for_the_next_runs_and_on_again()
    {
        string data = TempFolder.Create();
        // Leaves a best run behind; without one no ghost would appear, and its absence further
        // down would prove nothing about the switch.
        LostRun(5, data).Shutdown();
        GameSession title = Start("Title", dataDir: data);
        title.RunFrames(2);
        Click(title, ButtonNamed(title.World, "optionsButton"));
        Button ghostSwitch = ButtonNamed(title.World, "ghostSwitch");
        Assert.Equal("Ghost: on", ghostSwitch.Text);
        Click(title, ghostSwitch);
        Assert.Equal("Ghost: off", ghostSwitch.Text);

        title.World.Scenes.Load(SceneNumbers.Classic);
        // The scene is examined only after two frames, which give the load time to take effect.
        title.RunFrames(2);
        // A best run of this scene is kept, so it is the switch alone that keeps the ghost away.
        Assert.Null(title.World.Find("ghost"));

        title.World.Scenes.Load(SceneNumbers.Title);
        title.RunFrames(2);
        Click(title, ButtonNamed(title.World, "optionsButton"));
        // The title has been loaded anew, so its buttons are looked up again; ghostSwitch still
        // refers to the one from the earlier visit.
        Click(title, ButtonNamed(title.World, "ghostSwitch"));
        title.World.Scenes.Load(SceneNumbers.Classic);
        title.RunFrames(2);
        // The same session and the same best run now bring the ghost back, so switching it off did
        // not lose the kept run.
        Assert.NotNull(title.World.Find("ghost"));
        title.Shutdown();
    }
}
