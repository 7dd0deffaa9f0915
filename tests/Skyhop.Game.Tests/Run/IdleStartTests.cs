using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

/// <summary>A player who presses Play and then waits: the run must still be there when they start.</summary>
public class IdleStartTests
{
    public static TheoryData<string, ulong> ModesAndSeeds()
    {
        var rows = new TheoryData<string, ulong>();
        foreach (string scene in new[] { "Classic", "Arcade", "level01", "level003", "level_5", "level__6" })
            for (ulong seed = 1; seed <= 8; seed++)
                rows.Add(scene, seed);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ModesAndSeeds))]
    public void A_run_left_alone_after_play_keeps_bouncing_on_its_start_pad(string scene, ulong seed)
    {
        var game = new TestGame(scene, seed);
        game.Frames(2);
        game.PressPlay();
        Entity pad = game.World.Find("launch_platform")!;
        float padTop = pad.Position.Y + pad.Require<BoxCollider>().Size.Y / 2f;

        int bounces = 0;
        bool rising = false;
        for (int frame = 0; frame < 600; frame++)
        {
            game.Frames(1);
            Assert.False(game.Run.isGameOver, $"the run ended after {frame} frames");
            bool up = game.Character.Require<Body>().Velocity.Y > 0f;
            // A bounce that starts low, right on the pad.
            if (up && !rising && game.Character.Position.Y < padTop + 1f) bounces++;
            rising = up;
        }
        Assert.True(bounces >= 5, $"{bounces} bounces on the pad in ten seconds");
        Assert.Equal(0, game.Run.score);
        Assert.True(game.Character.Position.Y < padTop + 4.5f);
    }
}
