/*
 * Plays real scenes through TestGame to check the boost from two sides. One test puts a pooled
 * item on the character by hand and follows the ride: touch, lift, pause, end and the landing
 * afterwards. The other starts each listed scene with twelve seeds and checks how often, and how
 * high, the scene itself places boosts. Both load the scene by name from the title and run a few
 * frames before looking at it.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

/// <summary>The rare boost item: where it comes, and what it does to the character that touches it.</summary>
public class BoostTests
{
    /// <summary>
    /// A lazy query: each enumeration looks at the world again, so a boost switched off meanwhile
    /// drops out.
    /// </summary>
    private static IEnumerable<Entity> Boosts(TestGame game) =>
        game.World.Entities.Where(e => e.ActiveInHierarchy && e.Tag == BoostPlacer.BoostTag);

    [Theory]
    [InlineData("Classic")]
    [InlineData("level03")]
    [InlineData("level_6")]
    public void A_touched_boost_lifts_the_character_untouchable_with_a_trail_then_gives_it_back_above_the_tiles(string scene)
    {
        var game = new TestGame(SceneNumbers.Title, seed: 4);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        game.PressPlay();
        game.Frames(30);
        // Boosts the scene placed itself go back to the pool, so they cannot be met instead of the
        // one placed below. ToList fixes the set before the loop changes what the query filters
        // on.
        foreach (Entity other in Boosts(game).ToList()) game.Run.addInactiveItem(other);

        // A boost just above the bouncing character, as the placer puts one between two tiles.
        Entity item = game.Run.getInactiveItem();
        item.Tag = BoostPlacer.BoostTag;
        item.Position = game.Character.Position + new Vector3(0f, 0.5f, 0f);
        item.SetActive(true);
        Body body = game.Character.Require<Body>();
        BoxCollider collider = game.Character.Require<BoxCollider>();
        // The character's collider going off is the sign that the boost took hold; one second is
        // allowed for it.
        Assert.True(game.RunUntil(() => !collider.Enabled, 60), "the boost was never touched");

        JumpPowerup boost = item.Require<JumpPowerup>();
        Assert.True(boost.Boosting);
        Assert.True(body.IsKinematic);
        Assert.False(item.Require<SpriteRenderer>().Visible);
        Assert.Contains(game.World.Entities, e => e.Name == "BoostTrail" && e.ActiveInHierarchy);
        Assert.Equal(1, game.SoundsPlayed(TestAssets.Shared.BoostSound));
        float from = game.Character.Position.Y;
        game.Frames(60);
        // Sixty frames of 1/60 s are one second, so the climb equals BoostSpeed, compared to one
        // decimal place.
        Assert.Equal(from + JumpPowerup.BoostSpeed, game.Character.Position.Y, 1);
        Assert.False(collider.Enabled);

        // Paused, it waits with the world.
        game.PressKey("p");
        float paused = game.Character.Position.Y;
        game.Frames(60);
        Assert.Equal(paused, game.Character.Position.Y);
        game.PressKey("p");

        Assert.True(game.RunUntil(() => collider.Enabled, 120), "the boost never ended");
        Assert.False(body.IsKinematic);
        Assert.False(boost.Boosting);
        Assert.False(item.ActiveSelf); // back in the pool
        Assert.DoesNotContain(game.World.Entities, e => e.Name == "BoostTrail" && e.ActiveInHierarchy);
        float top = game.Character.Position.Y;
        // The height gained stands for more than 1.4 s of lift at BoostSpeed; the sixty paused
        // frames add nothing to it.
        Assert.True(top > from + JumpPowerup.BoostSpeed * 1.4f);
        // Back in play: the player steers over a plain tile it passed, still above the floor, and lands there.
        float floorTop = game.Run.floor.Position.Y + game.Run.floor.Require<BoxCollider>().Size.Y / 2f;
        // The highest plain tile more than a unit below leaves the character room to come down on
        // it from above, and 1.5 units over the floor's top keeps it clear of the floor.
        Entity tile = game.ActiveTiles().Where(t => t.Tag == "TileType0" && t.Position.Y < top - 1f && t.Position.Y > floorTop + 1.5f).MaxBy(t => t.Position.Y)!;
        string toward = tile.Position.X < game.Character.Position.X ? "left" : "right";
        game.World.Input.SetKey(toward, true);
        bool over = game.RunUntil(() => MathF.Abs(game.Character.Position.X - tile.Position.X) < 0.3f, 120);
        game.World.Input.SetKey(toward, false);
        Assert.True(over, $"the character never came over the tile at {tile.Position.X:0.00}");
        Assert.True(game.RunUntil(() => body.Velocity.Y > 0f, 240), "the character never landed on a tile after the boost");
        Assert.False(game.Run.isGameOver);
        Assert.True(game.Character.Position.Y > tile.Position.Y, $"it bounced at {game.Character.Position.Y:0.00}, below the tile at {tile.Position.Y:0.00}");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Classic", true)]
    [InlineData("level01", false)]
    [InlineData("level002", false)]
    [InlineData("level_3", true)]
    [InlineData("level__6", true)]
    [InlineData("Arcade", false)]
    public void Boosts_come_now_and_then_in_the_classic_climb_and_from_the_third_level_on_below_the_finish(string scene, bool comes)
    {
        int seen = 0;
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var game = new TestGame(SceneNumbers.Title, seed);
            game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
            game.Frames(3);
            foreach (Entity boost in Boosts(game))
            {
                seen++;
                Assert.True(boost.Position.Y >= 8f);
                // A full ride from this boost must end more than 3 units under the finish line.
                // Scenes without a line skip the check.
                if (Game.Levels.FinishLine.FindIn(game.World) is { } line)
                    Assert.True(boost.Position.Y + JumpPowerup.BoostSpeed * Scenes.RunTemplates.BoostSeconds < line.Entity.Position.Y - 3f);
            }
            Assert.True(Boosts(game).Count() <= 1, "one boost at a time");
        }
        // Placement is by chance, so a scene with boosts needs only two over the twelve seeds,
        // while one without must show none.
        if (comes) Assert.True(seen >= 2, $"{seen} boosts in twelve starts");
        else Assert.Equal(0, seen);
    }
}
