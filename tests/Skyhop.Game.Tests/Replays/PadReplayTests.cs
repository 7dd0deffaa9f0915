using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Replays;

/// <summary>Runs played with a gamepad: its stick, d-pad, buttons and plugging it in and out come back in the replay.</summary>
public sealed class PadReplayTests
{
    private static void Hold(GameSession session, string button, int frames)
    {
        session.World.Input.SetKey(button, true);
        session.RunFrames(frames);
        session.World.Input.SetKey(button, false);
        session.RunFrame();
    }

    private static void Lean(GameSession session, Vector2 stick, int frames)
    {
        session.World.Input.SetStick(stick);
        session.RunFrames(frames);
        session.World.Input.SetStick(Vector2.Zero);
        session.RunFrame();
    }

    private static bool Paused(World world) => world.Find("pausenew") is { ActiveInHierarchy: true };

    [Fact]
    public void A_run_steered_paused_and_left_with_a_pad_plays_again_to_the_same_end()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Classic", Seed = 8, Assets = TestAssets.Shared });
        World world = session.World;
        Replay? recorded = null;
        session.Recorder!.Finished += replay => recorded ??= replay;
        world.Input.SetGamepadConnected(true);
        session.RunFrames(3);

        Hold(session, "pad-a", 1);
        Entity character = RunManager.FindIn(world)!.player.Entity;
        float start = character.Position.X;
        Lean(session, new Vector2(0.7f, 0.1f), 40);
        Assert.True(character.Position.X > start + 0.3f, "the stick steers");
        Hold(session, "pad-left", 30);
        Lean(session, new Vector2(-0.55f, 0f), 20);

        // Start pauses, the stick walks down the panel and B resumes.
        Hold(session, "pad-start", 1);
        Assert.True(Paused(world));
        Lean(session, new Vector2(0f, 0.9f), 45);
        Assert.NotNull(world.Ui.KeyboardFocus);
        Hold(session, "pad-b", 1);
        Assert.False(Paused(world));
        session.RunFrames(20);

        // Pulled out and plugged back in: each pauses; the keyboard's P and then the pad's Start resume.
        world.Input.SetGamepadConnected(false);
        session.RunFrames(5);
        Assert.True(Paused(world));
        Hold(session, "p", 1);
        Assert.False(Paused(world));
        Assert.Equal(InputDevice.Keyboard, world.Input.LastDevice);
        session.RunFrames(15);
        world.Input.SetGamepadConnected(true);
        session.RunFrames(5);
        Assert.True(Paused(world));
        Hold(session, "pad-start", 1);
        session.RunFrames(15);

        // Paused again, the d-pad and then the stick held down go to Title, and A leaves the run: the
        // replay ends where it did only if it moved the same way.
        Hold(session, "pad-start", 1);
        Hold(session, "pad-down", 1);
        world.Input.SetStick(new Vector2(0f, 1f));
        for (int frame = 0; frame < 120 && world.Ui.KeyboardFocus?.Entity.Name != "titleButton"; frame++) session.RunFrame();
        world.Input.SetStick(Vector2.Zero);
        Assert.Equal("titleButton", world.Ui.KeyboardFocus?.Entity.Name);
        Hold(session, "pad-a", 1);
        session.RunFrames(3);
        Assert.Equal(SceneNumbers.Title, world.Scenes.CurrentIndex);
        Assert.NotNull(recorded);
        Assert.Equal(0, world.Log.ErrorCount);
        session.Shutdown();

        Replay replay = Replay.Read(recorded!.ToBytes());
        Assert.False(replay.Claimed.GameOver);
        ReplayPlayback playback = ReplayPlayback.Start(replay, TestAssets.Shared);
        playback.PlayToEnd(100_000, 1f / 60f);
        ReplayCheckOutcome outcome = playback.Outcome();
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {replay.Claimed}, parted at {outcome.FirstDivergedStep}");
        Assert.Equal(replay.Steps, outcome.Reached.Frames);
        // Restart or Resume would also end here, on the same step: the replay went to the title, as the player did.
        Assert.Equal("Title", playback.World.Scenes.CurrentName);
    }

    [Fact]
    public void A_watched_replay_shows_the_hints_of_the_device_the_run_was_played_with()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Classic", Seed = 3, Assets = TestAssets.Shared });
        Replay? recorded = null;
        session.Recorder!.Finished += replay => recorded ??= replay;
        session.World.Input.SetGamepadConnected(true);
        session.RunFrames(2);
        Hold(session, "pad-a", 1);
        session.RunFrames(10);
        Hold(session, "pad-start", 1);
        Assert.Equal("Start or (B) resumes", session.World.Find("pauseHint")!.Require<Engine.Ui.Label>().Text);
        session.Shutdown();

        ReplayPlayback playback = ReplayPlayback.Start(Replay.Read(recorded!.ToBytes()), TestAssets.Shared);
        playback.PlayToEnd(100_000, 1f / 60f);
        Assert.Equal("Start or (B) resumes", playback.World.Find("pauseHint")!.Require<Engine.Ui.Label>().Text);
        Assert.True(playback.Outcome().Matches);
    }

    [Fact]
    public void A_run_started_from_the_title_with_the_pad_starts_its_replay_with_the_pads_hints()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Seed = 2, Assets = TestAssets.Shared });
        Replay? recorded = null;
        session.Recorder!.Finished += replay => recorded ??= replay;
        session.World.Input.SetGamepadConnected(true);
        session.RunFrames(2);
        Hold(session, "pad-down", 1);
        Assert.Equal("classicButton", session.World.Ui.KeyboardFocus?.Entity.Name);
        Hold(session, "pad-a", 1);
        for (int frame = 0; frame < 300 && session.World.Scenes.CurrentName != "Classic"; frame++) session.RunFrame();
        session.RunFrames(2);
        Assert.Equal("Press Play or (A)", session.World.Find("playHint")!.Require<Engine.Ui.Label>().Text);
        Hold(session, "pad-a", 1);
        session.RunFrames(30);
        session.Shutdown();

        // The pad was last used on the title, before the run's scene: the replay's first step knows it all the same.
        ReplayPlayback playback = ReplayPlayback.Start(Replay.Read(recorded!.ToBytes()), TestAssets.Shared);
        playback.PlayToEnd(1, 1f / 60f);
        Assert.Equal("Press Play or (A)", playback.World.Find("playHint")!.Require<Engine.Ui.Label>().Text);
        playback.PlayToEnd(100_000, 1f / 60f);
        Assert.True(playback.Outcome().Matches);
    }
}
