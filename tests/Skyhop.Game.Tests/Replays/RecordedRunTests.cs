/*
 * Records runs played by the bot or by scripted keys, plays them again and checks that they reach
 * the end they claim. Record holds the usual path: create a session, catch the replay from the
 * recorder's Finished event, shut the session down and pass the replay through its bytes.
 * ReplayCheck.Run then plays it and reports the end it reached and the first step at which it
 * parted from the recording. Tests that need the run's scene loaded in a special way, or a longer
 * run, build the session themselves.
 */
using Skyhop.Desktop;
using Skyhop.Game.Levels;
using Skyhop.Game.Replays;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Replays;

public sealed class RecordedRunTests
{
    /// <summary>
    /// The levels come from LevelTable, so a row added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> RunScenes()
    {
        var scenes = new TheoryData<string> { "Classic", "Arcade" };
        foreach (LevelRow row in LevelTable.Rows) scenes.Add(row.Scene);
        return scenes;
    }

    /// <summary>Plays a session as the headless host does and hands back the run it recorded.</summary>
    private static (Replay Replay, RunSummary Summary) Record(string scene, ulong seed, int frames, string? keys = null, bool bot = true)
    {
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = scene, Seed = seed, Bot = bot, Assets = TestAssets.Shared,
            Keys = keys is null ? null : Engine.Input.ScriptedKeys.Parse(keys),
        });
        Replay? finished = null;
        // Only the first finished run is kept, and the loop below stops on the frame that brings
        // it.
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < frames && finished is null; i++) session.RunFrame();
        // The summary is read while the world still holds the run. Shutdown has to come before
        // finished is used, because a run still going when the frames are used up is handed over
        // only then.
        RunSummary summary = SkyhopGame.Summarize(session.World)!.Value;
        session.Shutdown();
        Assert.Equal(0, session.World.Log.ErrorCount);
        return (Replay.Read(finished!.ToBytes()), summary);
    }

    [Theory]
    [MemberData(nameof(RunScenes))]
    public void A_bot_run_of_every_run_scene_plays_again_headless_to_the_same_end(string scene)
    {
        // Each seed gets 480 frames, eight seconds at 60 a second. The check's limit of 100,000
        // lies far above that, so it never decides the outcome here.
        for (ulong seed = 1; seed <= 5; seed++)
        {
            (Replay replay, RunSummary summary) = Record(scene, seed, frames: 480);

            Assert.Equal(scene, replay.SceneName);
            Assert.Equal(seed, replay.Seed);
            Assert.Equal(summary.Score, replay.Claimed.Score);
            Assert.Equal(summary.Height, replay.Claimed.Height);
            Assert.Equal(summary.GameOver, replay.Claimed.GameOver);
            ReplayCheckOutcome outcome = ReplayCheck.Run(replay, frameLimit: 100_000, TestAssets.Shared);
            Assert.True(outcome.Matches, $"{scene} seed {seed}: reached {outcome.Reached}, claimed {replay.Claimed}, parted at {outcome.FirstDivergedStep}");
            Assert.Equal(replay.Claimed, outcome.Reached);
            Assert.Null(outcome.FirstDivergedStep);
        }
    }

    [Fact]
    public void A_run_started_from_the_title_by_keys_plays_again_from_its_own_scene()
    {
        // The title's frames draw from the generator and move the clock; the run's replay still starts on its own.
        (Replay replay, _) = Record("Title", 4, frames: 1200, keys: "10:return 40:return 60-140:right 150-230:left 240-260:return 300-400:right", bot: false);

        // The session was opened on Title, yet the replay names the scene the run was played in.
        // Its start time above 0.2 s shows that the clock is not set back for the run, so the
        // replay has to carry it.
        Assert.Equal("Classic", replay.SceneName);
        Assert.True(replay.Start.Time > 0.2, $"the run began at {replay.Start.Time} s");
        Assert.True(replay.Steps > 60);
        ReplayCheckOutcome outcome = ReplayCheck.Run(replay, 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {replay.Claimed}, parted at {outcome.FirstDivergedStep}");
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1080, 1920)]
    [InlineData(true, 333, 592)]
    public void A_run_loaded_in_a_window_without_focus_or_of_another_size_plays_again_from_the_same_start(bool focused, int width, int height)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Seed = 6, Bot = true, Assets = TestAssets.Shared });
        session.RunFrames(5);
        // Focus and size are changed before the scene is loaded, so the run begins under them and
        // the replay has to begin from the same state.
        session.World.SetFocus(focused);
        session.World.Screen.SetSize(width, height);
        session.World.Scenes.Load(SceneNumbers.Classic);
        Replay? finished = null;
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < 600 && finished is null; i++) session.RunFrame();
        session.Shutdown();

        Assert.Equal("Classic", finished!.SceneName);
        ReplayCheckOutcome outcome = ReplayCheck.Run(Replay.Read(finished.ToBytes()), 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {finished.Claimed}, parted at {outcome.FirstDivergedStep}");
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(25UL)]
    public void A_bot_climb_loaded_after_the_title_plays_again_with_its_boosts_where_they_were(ulong seed)
    {
        // A scene loaded after another starts from a fresh seed; the boosts of the first stack come from it too.
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Seed = seed, Bot = true, Assets = TestAssets.Shared });
        session.RunFrames(5);
        session.World.Scenes.Load(SceneNumbers.Classic);
        Replay? finished = null;
        session.Recorder!.Finished += replay => finished ??= replay;
        for (int i = 0; i < 1200 && finished is null; i++) session.RunFrame();
        session.Shutdown();

        // The run does not use the session's seed, so the replay must carry the fresh one for the
        // boosts to come back in the same places.
        Assert.NotEqual(seed, finished!.Seed);
        ReplayCheckOutcome outcome = ReplayCheck.Run(Replay.Read(finished.ToBytes()), 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"seed {seed}: reached {outcome.Reached}, claimed {finished.Claimed}, parted at {outcome.FirstDivergedStep}");
    }

    [Theory]
    [InlineData("score")]
    [InlineData("checkpoint")]
    [InlineData("seed")]
    public void A_replay_that_does_not_play_to_its_claimed_end_says_where_it_parted(string changed)
    {
        (Replay recorded, _) = Record("Classic", 2, frames: 480);
        // The changed checkpoint is the one at step 2 * CheckpointSteps, so the run has to be long
        // enough to get past it.
        Assert.True(recorded.Steps >= 3 * Replay.CheckpointSteps, $"only {recorded.Steps} steps");
        uint[] checkpoints = (uint[])recorded.Checkpoints.Clone();
        // Flipping one bit leaves the run as it was and changes only what it is compared with.
        // Index 0 belongs to step CheckpointSteps and index 1 to twice that, which is where the
        // check must report the parting.
        if (changed == "checkpoint") checkpoints[1] ^= 1;
        var claimed = changed == "score" ? recorded.Claimed with { Score = recorded.Claimed.Score + 5 } : recorded.Claimed;
        // Each row changes one thing and copies the rest. Under another seed the same inputs play
        // in a different world, so where it parts cannot be foretold and only the range is
        // checked.
        var tampered = new Replay(recorded.GameVersion, recorded.BuildId, recorded.SceneName, changed == "seed" ? 99UL : recorded.Seed,
            recorded.ControlMode, recorded.Steering, recorded.Start, recorded.Carry, recorded.Steps, claimed, checkpoints, recorded.StepBytes);

        ReplayCheckOutcome outcome = ReplayCheck.Run(Replay.Read(tampered.ToBytes()), 100_000, TestAssets.Shared);

        Assert.False(outcome.Matches);
        Assert.NotNull(outcome.FirstDivergedStep);
        if (changed == "checkpoint") Assert.Equal(2 * Replay.CheckpointSteps, outcome.FirstDivergedStep);
        // A wrong score can be told only from the finished run, so the parting is put at the last
        // step.
        if (changed == "score") Assert.Equal(recorded.Steps, outcome.FirstDivergedStep);
        Assert.InRange(outcome.FirstDivergedStep!.Value, 1, recorded.Steps);
    }

    [Fact]
    public void A_check_stops_at_its_frame_limit_and_a_run_longer_than_that_does_not_match()
    {
        (Replay replay, _) = Record("Classic", 1, frames: 480);

        // The replay itself is unchanged; it fails to match only because 40 frames end before the
        // recorded run does.
        ReplayCheckOutcome outcome = ReplayCheck.Run(replay, frameLimit: 40, TestAssets.Shared);

        Assert.False(outcome.Matches);
        Assert.Equal(40, outcome.Reached.Frames);
    }

    [Fact]
    public void Checks_on_several_threads_at_once_each_reach_their_own_end()
    {
        Replay[] replays = [Record("Classic", 1, 300).Replay, Record("Arcade", 2, 300).Replay, Record("level01", 3, 300).Replay];

        ReplayCheckOutcome[] outcomes = new ReplayCheckOutcome[12];
        // The twelve checks share three replays, four checks each: i = 7 takes 7 % 3 = 1, the
        // arcade run. Each pass writes only its own slot, and the results are read after the loop
        // has ended, so no lock is needed.
        Parallel.For(0, outcomes.Length, i => outcomes[i] = ReplayCheck.Run(replays[i % replays.Length], 100_000));

        for (int i = 0; i < outcomes.Length; i++)
        {
            Assert.True(outcomes[i].Matches);
            Assert.Equal(replays[i % replays.Length].Claimed, outcomes[i].Reached);
        }
    }

    [Fact]
    public void Five_minutes_of_a_player_steering_by_keys_take_at_most_32_KB()
    {
        // A run waiting on its start panel records as any other: five minutes of keys held and let go
        // again and again, each one ramping the tilt up and down.
        var keys = new System.Text.StringBuilder();
        // A new hold starts every 47 frames and lasts 13 to 29, so each key is let go before the
        // next goes down. The first two are "30-56:left" and "77-99:right".
        for (int frame = 30; frame < 17_900; frame += 47)
            keys.Append(frame).Append('-').Append(frame + 13 + frame % 17).Append(frame / 47 % 2 == 0 ? ":left " : ":right ");
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Classic", Seed = 5, Keys = Engine.Input.ScriptedKeys.Parse(keys.ToString()), Assets = TestAssets.Shared,
        });
        // These are 18,000 frames. The script never presses play, so the run spends them all on
        // its start panel.
        session.RunFrames(5 * 60 * 60);
        session.Shutdown();

        // Read after Shutdown, which closes the run that is still on.
        Replay run = session.Replays.Last!;
        Assert.Equal(5 * 60 * 60, run.Steps);
        int size = run.ToBytes().Length;
        // 32 KB over 18,000 steps leaves less than two bytes a step, so the steps must be stored
        // tightly even while the tilt ramps.
        Assert.True(size <= 32 * 1024, $"{size} bytes for five minutes");
        Assert.True(ReplayCheck.Run(Replay.Read(run.ToBytes()), 100_000, TestAssets.Shared).Matches);
    }
}
