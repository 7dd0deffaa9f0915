using System.Globalization;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Levels;
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

/// <summary>A player who presses Play and then waits: the run must still be there when they start.</summary>
public class IdleStartTests
{
    /// <summary>
    /// A spread of seeds, the seeds whose first rows once left no clear column (the character met a
    /// tile, an item or an enemy on its first bounces), and seeds where the pad has to stand lower
    /// (on 1150 and 1793 as low as it may).
    /// </summary>
    private static readonly ulong[] Seeds =
    [
        1, 2, 3, 4, 5, 6, 7, 8,
        15, 64, 72, 74, 75, 83, 103, 106, 127, 129, 130, 144, 153, 154, 158, 159, 181, 186, 192, 193, 195, 197,
        31, 57, 71, 104, 146, 150, 160, 1150, 1793,
    ];

    private static IEnumerable<string> RunScenes() => new[] { "Classic", "Arcade" }.Concat(LevelTable.Rows.Select(row => row.Scene));

    public static TheoryData<string, ulong> ModesAndSeeds()
    {
        var rows = new TheoryData<string, ulong>();
        foreach (string scene in RunScenes())
            foreach (ulong seed in Seeds)
                rows.Add(scene, seed);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ModesAndSeeds))]
    public void A_run_left_alone_after_play_keeps_bouncing_on_its_start_pad(string scene, ulong seed) =>
        KeepsBouncingOnThePad(new TestGame(scene, seed));

    [Theory]
    [InlineData("2026-03-14")]
    [InlineData("2026-12-24")]
    [InlineData("2027-06-01")]
    [InlineData("2025-01-28")] // the pad stands lower
    [InlineData("2025-02-01")] // the pad stands lower
    public void A_daily_climb_left_alone_after_play_keeps_bouncing_on_its_start_pad(string day) =>
        // The day's tower comes from the day, whatever the session's seed.
        KeepsBouncingOnThePad(new TestGame("Daily", dailyDate: DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture)));

    private static void KeepsBouncingOnThePad(TestGame game)
    {
        game.Frames(2);
        game.PressPlay();
        Entity pad = game.World.Find("launch_platform")!;
        float padTop = pad.Position.Y + pad.Require<BoxCollider>().Size.Y / 2f;
        // Where the character's centre is when it stands on the pad, and the top of a bounce from there.
        float standing = padTop + game.Character.Require<BoxCollider>().Size.Y / 2f;
        float bounceTop = standing + RunScene.JumpHeight(1f);

        int bounces = 0;
        bool rising = false;
        float highest = float.MinValue;
        for (int frame = 0; frame < 600; frame++)
        {
            game.Frames(1);
            Assert.False(game.Run.isGameOver, $"the run ended after {frame} frames");
            bool up = game.Character.Require<Body>().Velocity.Y > 0f;
            // A bounce that starts low, right on the pad; one that starts anywhere else came off something.
            if (up && !rising)
            {
                Assert.True(game.Character.Position.Y < padTop + 1f, $"after {frame} frames the character jumped off something at {game.Character.Position.Y:0.00}");
                bounces++;
            }
            rising = up;
            highest = Math.Max(highest, game.Character.Position.Y);
        }
        Assert.True(bounces >= 5, $"{bounces} bounces on the pad in ten seconds");
        Assert.Equal(0, game.Run.score);
        Assert.True(highest <= bounceTop, $"the character rose to {highest:0.00}, above a bounce from the pad ({bounceTop:0.00})");
    }

    [Theory]
    [InlineData("level__2", 72UL)]
    [InlineData("level004", 31UL)]
    [InlineData("Classic", 158UL)]
    [InlineData("Arcade", 160UL)]
    [InlineData("level__4", 1150UL)]
    public void A_pad_that_stands_lower_still_lets_the_climb_begin(string scene, ulong seed)
    {
        // On these seeds the first rows leave no column clear for a bounce from the usual place.
        var session = GameSession.Create(new SessionOptions { Scene = scene, Seed = seed, Bot = true, Assets = TestAssets.Shared });
        session.RunFrames(2);
        Entity pad = session.World.Find("launch_platform")!;
        Assert.True(pad.Position.Y < RunScene.StartPlatformPosition.Y, $"the pad stands at {pad.Position.Y:0.00}");
        // The pulsing play button under it goes down with it, clear of the pad and of the floor's spikes.
        Entity play = session.World.Entities.First(e => e.Name == "playBtn"); // hidden with the start panel once the bot plays
        Entity floor = session.World.Find("Floor")!;
        float playHalf = play.Require<SpriteRenderer>().Sprite!.Size.Y / 2f;
        float padBottom = pad.Position.Y - pad.Require<BoxCollider>().Size.Y / 2f;
        float floorTop = floor.Position.Y + floor.Require<BoxCollider>().Size.Y / 2f;
        Assert.True(play.Position.Y + playHalf < padBottom, $"the play button reaches {play.Position.Y + playHalf:0.00}, the pad's foot is at {padBottom:0.00}");
        Assert.True(play.Position.Y - playHalf > floorTop, $"the play button goes down to {play.Position.Y - playHalf:0.00}, into the floor at {floorTop:0.00}");

        // The automatic player steers as a person does; from the lower pad it still reaches the tiles and climbs.
        var run = Skyhop.Game.Run.RunManager.FindIn(session.World)!;
        session.RunFrames(900);
        Assert.True(run.score >= 20, $"score {run.score} after fifteen seconds");
        Assert.True(SkyhopGame.Summarize(session.World)!.Value.Height > 8f);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }
}
