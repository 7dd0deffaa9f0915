/*
 * Runs the classic scene from start to end and checks score, height, tile placement, the saved
 * best score, the single game over and the restart. Some tests let the bot play in a GameSession,
 * stepping it frame by frame and comparing tile and camera positions between frames; the others
 * start the run themselves and steer the character off its pad. Entities are looked up after the
 * first two frames, and the loops have a frame limit so that a run that never ends can't hang the
 * test.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.Run;

/// <summary>Whole runs through the headless host, played by the bot or left alone.</summary>
public class PlayedRunTests
{
    [Fact]
    public void The_bot_climbs_for_a_minute_and_every_recycled_tile_is_worth_five_points()
    {
        var session = GameSession.Create(new SessionOptions { Scene = "1", Seed = 2, Bot = true, Assets = TestAssets.Shared });
        World world = session.World;
        session.RunFrames(2);
        GameManager manager = world.Find("GameManager")!.Require<GameManager>();
        // The list is made once and stays good for the whole run, because tiles are handed back
        // and used again.
        var tiles = world.Entities.Where(e => e.Name.StartsWith("Tile", StringComparison.Ordinal) && e.Get<Skyhop.Game.WorldObjects.Tile>() is not null).ToList();
        var lastY = tiles.ToDictionary(t => t, t => t.Position.Y);
        Entity camera = world.MainCamera!.Entity;
        float cameraY = camera.Position.Y;
        int recycled = 0;

        for (int frame = 0; frame < 3600 && !manager.isGameOver; frame++)
        {
            session.RunFrame();
            foreach (Entity tile in tiles)
            {
                // A recycled tile is known by its leap: going from height 3 to 35 between two
                // frames counts, while a tile that merely moves about stays under the 20 units.
                if (tile.Position.Y > lastY[tile] + 20f) recycled++; // handed back and put on top
                lastY[tile] = tile.Position.Y;
            }
            // The camera may only hold or rise while the run lasts; the frame in which a run ends
            // is left out.
            if (!manager.isGameOver)
            {
                Assert.True(camera.Position.Y >= cameraY, "the camera moved down during the climb");
                cameraY = camera.Position.Y;
            }
        }

        // Golds are counted through the line each one writes to the log.
        int golds = world.Log.Count("Olvane is sending love....");
        Assert.False(manager.isGameOver, "the bot fell within a minute");
        Assert.True(recycled >= 40, $"only {recycled} tiles were recycled");
        // The score must be made up of these two sources alone: 44 recycled tiles and 2 golds
        // would give 5 * 44 + 20 * 2 = 260.
        Assert.Equal(5 * recycled + 20 * golds, manager.score);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.True(SkyhopGame.Summarize(world)!.Value.Height > 50f);
    }

    [Fact]
    public void A_run_that_has_ended_keeps_its_height_whatever_the_character_meets_on_the_way_down()
    {
        // A lost run keeps the character in play: falling past the tiles, it may bounce off one again.
        var session = GameSession.Create(new SessionOptions { Scene = "Classic", Seed = 3, Bot = true, Assets = TestAssets.Shared });
        GameManager manager = session.World.Find("GameManager")!.Require<GameManager>();
        // Relies on the bot losing on this seed within 3600 frames; the assertion after the loop
        // catches a run that goes on.
        for (int frame = 0; frame < 3600 && !manager.isGameOver; frame++) session.RunFrame();
        Assert.True(manager.isGameOver, "the bot did not lose its run");
        float ended = SkyhopGame.Summarize(session.World)!.Value.Height;

        Entity character = manager.player.Entity;
        // Lifting the character 8 units lets a height that still followed it grow, so the exact
        // comparison below would fail.
        character.Position += new System.Numerics.Vector3(0f, 8f, 0f);
        session.RunFrames(30);

        Assert.Equal(ended, SkyhopGame.Summarize(session.World)!.Value.Height);
    }

    [Fact]
    public void Over_a_long_bot_run_every_kind_of_tile_is_placed()
    {
        // A minute of the bot's play, on as many seeds as it takes: runs that fall early add up.
        var placed = new int[TileKinds.Count];
        // Counts frames over all seeds together: if seed 59 falls after 1000 frames, seed 60 gets
        // at most the other 2600. The two opening frames of each session are not counted.
        int played = 0;
        for (ulong seed = 59; played < 3600; seed++)
        {
            var session = GameSession.Create(new SessionOptions { Scene = "1", Seed = seed, Bot = true, Assets = TestAssets.Shared });
            World world = session.World;
            session.RunFrames(2);
            var tiles = world.Entities.Where(e => e.Get<Skyhop.Game.WorldObjects.Tile>() is not null).ToList();
            // Starts empty for each session, so every tile counts when first seen active. The
            // tiles are looked at before each frame is run, which takes in the rows placed during
            // the two opening frames.
            var lastY = new Dictionary<Entity, float>();
            GameManager manager = world.Find("GameManager")!.Require<GameManager>();
            for (; played < 3600 && !manager.isGameOver; played++)
            {
                foreach (Entity tile in tiles)
                {
                    // An inactive tile keeps its last known height, so when it returns it counts
                    // again only if it stands more than 20 units higher.
                    if (!tile.ActiveInHierarchy) continue;
                    // A tile counts when it first shows and each time it comes back on top.
                    if (!lastY.TryGetValue(tile, out float y) || tile.Position.Y > y + 20f) placed[TileKinds.FromTag(tile.Tag)!.Number]++;
                    lastY[tile] = tile.Position.Y;
                }
                session.RunFrame();
            }
            Assert.Equal(0, world.Log.ErrorCount);
        }

        // The total is checked first, so that too little play is reported as such and not as one
        // rare kind missing.
        Assert.True(placed.Sum() >= 200, $"only {placed.Sum()} tiles were placed");
        for (int kind = 0; kind < TileKinds.Count; kind++)
            Assert.True(placed[kind] >= 5, $"kind {kind} was placed {placed[kind]} times ({string.Join("/", placed)})");
    }

    [Fact]
    public void A_run_steered_off_its_pad_falls_to_the_floor_and_its_best_score_survives_a_restart()
    {
        string data = TempFolder.Create();
        // Declared outside the block because the score is all that the second launch is compared
        // with; the first session stays inside.
        int score;
        {
            var session = GameSession.Create(new SessionOptions { Scene = "1", Seed = 3, DataDir = data, Assets = TestAssets.Shared });
            World world = session.World;
            session.RunFrames(2);
            Entity play = world.Find("playBtn")!;
            // Presses the play button as a pointer would, at its place on the screen: down for one
            // frame, then released before the next.
            var at = world.MainCamera!.WorldToScreenPoint(play.Position);
            world.Input.SetPointer(0, true, at);
            session.RunFrame();
            world.Input.SetPointer(0, false, at);

            GameManager manager = world.Find("GameManager")!.Require<GameManager>();
            // Off the far side of the launch pad, and down.
            string away = world.Find("launch_platform")!.Position.X > 0f ? "left" : "right";
            world.Input.SetKey(away, true);
            for (int i = 0; i < 3000 && !manager.isGameOver; i++) session.RunFrame();
            world.Input.SetKey(away, false);
            // One more frame passes between the end of the run and the checks of the game-over
            // panel.
            session.RunFrame();

            Assert.True(manager.isGameOver);
            score = manager.score;
            var sound = (RecordingAudioDevice)world.Audio.Device;
            Assert.Equal(1, sound.CountOf(session.Assets.Sfx[4]));
            Assert.NotNull(world.Find("GameOverPanel"));
            Assert.Equal("Score : " + score, world.Find("lblScore")!.Require<Label>().Text);
            // The data folder is new, so there is no earlier best and this score must be it, even
            // if it is 0.
            Assert.Equal("Best : " + score, world.Find("lblBest")!.Require<Label>().Text);
            // The default of -1 tells a best score that was never stored from a stored 0.
            Assert.Equal(score, world.Prefs.GetInt("bestScore", -1));
            Assert.Equal(0, world.Log.ErrorCount);
            // No Shutdown: the best score must already be on disk, as if the program were killed here.
        }

        // A second launch that shares only the data folder. It runs a single frame and isn't over,
        // so its best score must have been read from disk.
        JsonElement summary = DesktopProgram.RunHeadless("--headless", "--scene", "1", "--frames", "1", "--data-dir", data);
        Assert.Equal(score, summary.GetProperty("bestScore").GetInt32());
        Assert.False(summary.GetProperty("gameOver").GetBoolean());
    }

    [Fact]
    public void A_run_ends_once_though_the_falling_character_meets_the_floor_and_an_enemy_again()
    {
        var game = new TestGame(seed: 3);
        game.Frames(2);
        game.PressPlay();
        Assert.True(game.SteerOffThePadUntilOver(3000));
        Label best = game.World.Find("lblBest")!.Require<Label>();
        Assert.Equal(1, game.SoundsPlayed(TestAssets.Shared.Sfx[4]));
        // Marks the panel with a text the game wouldn't write, so that a second ending shows up as
        // a change.
        best.Text = "as the first end left it";

        // The floor goes back down with the camera; the character, still falling, meets it again.
        Entity floor = game.Manager.floor;
        // Waits until the character is a full unit below the floor's centre, which it can't reach
        // without having met the floor on the way.
        Assert.True(game.RunUntil(() => game.Character.Position.Y < floor.Position.Y - 1f, 600), "the character never met the floor again");
        // Borrows an unused enemy from the pool. Its tag and position are set before it is
        // activated, so it appears right on the falling character as an enemy of a definite type.
        var pooled = game.World.Entities.First(e => e.Name.StartsWith("Enemy", StringComparison.Ordinal) && e.Get<Skyhop.Game.WorldObjects.Enemy>() is not null && !e.ActiveSelf);
        pooled.Tag = "EnemyType0";
        pooled.Position = game.Character.Position;
        pooled.SetActive(true);
        // Gives the meeting with the enemy a second of play in which to have its effect.
        game.Frames(60);

        Assert.Equal(1, game.SoundsPlayed(TestAssets.Shared.Sfx[4]));
        Assert.Equal(1, game.World.Log.Count("MUSIC NUMBER 5 IS PLAYED PROBABLY GAME OVER....."));
        Assert.Equal("as the first end left it", best.Text); // a second end would have written the panel again
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Restart_after_game_over_loads_a_fresh_run()
    {
        var game = new TestGame(seed: 5);
        game.Frames(2);
        game.PressPlay();
        Assert.True(game.SteerOffThePadUntilOver(3000));
        game.Frames(1);
        // Kept for comparison: after the restart the game must hold another manager, paused, with
        // the play button back and the restart button gone.
        GameManager oldRun = game.Manager;
        game.PressKey("return");
        Assert.Null(game.World.Find("restartBtn"));
        Assert.NotSame(oldRun, game.Manager);
        Assert.False(game.Manager.isGameOver);
        Assert.True(game.Manager.isGamePaused);
        Assert.NotNull(game.World.Find("playBtn"));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
