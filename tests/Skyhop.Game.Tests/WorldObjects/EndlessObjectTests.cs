/*
 * Starts the arcade scene, presses play and brings objects and character together by hand to see
 * what a touch does. Playing gives the running game, Place switches on a pooled enemy or item at a
 * chosen spot, and HoldCharacter pins the character on an object or away from it. The tests then
 * step frames and read the outcome from positions, score, particles, the pool and the world's log.
 * Star flowers are already in the scene, so they are looked up rather than placed.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

/// <summary>The arcade's enemies, lasting items and star flowers, met by the character in a running arcade.</summary>
public class EndlessObjectTests
{
    /// <summary>
    /// Two frames let the scene start before play is pressed; the press itself runs two more,
    /// pointer down and pointer up.
    /// </summary>
    private static TestGame Playing()
    {
        var game = new TestGame(SceneNumbers.Arcade);
        game.Frames(2);
        game.PressPlay();
        return game;
    }

    /// <summary>Places a pooled entity of the given tag, as the run manager would.</summary>
    private static Entity Place(TestGame game, string namePrefix, string tag, Vector3 at)
    {
        // Takes the first inactive entity named with the prefix and then a digit, such as Enemy0,
        // so other names that share the prefix are passed over. First throws when none is left.
        Entity pooled = game.World.Entities.First(e => e.Name.StartsWith(namePrefix, StringComparison.Ordinal) && e.Name.Length > namePrefix.Length && char.IsDigit(e.Name[namePrefix.Length]) && !e.ActiveSelf);
        // Tag and position come before SetActive, because activation is when the entity reads its
        // kind from the tag.
        pooled.Tag = tag;
        pooled.Position = at;
        pooled.SetActive(true);
        return pooled;
    }

    /// <summary>Holds the character still in the air, so an object can be placed on it or kept clear of it.</summary>
    private static void HoldCharacter(TestGame game, Vector3 at)
    {
        // Gravity and speed are both cleared, or the character would leave the spot on the next
        // frame. GravityScale stays 0 afterwards.
        Body body = game.Character.Require<Body>();
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        game.Character.Position = at;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_enemy_kind_patrols_at_its_own_speed_and_distance(int kind)
    {
        var game = Playing();
        // The enemy goes 3 units above the held character, so they do not meet and the run lasts
        // through ten seconds of patrol.
        HoldCharacter(game, new Vector3(0f, 40f, 0f));
        Entity enemy = Place(game, "Enemy", "EnemyType" + kind, new Vector3(0f, 43f, 0f));
        var behaviour = enemy.Require<enemy_endless>();
        Assert.Same(behaviour.mySprites[kind], enemy.Require<SpriteRenderer>().Sprite);

        float minX = 0f, maxX = 0f, fastest = 0f, x = 0f;
        for (int i = 0; i < 600; i++)
        {
            game.Frames(1);
            float now = enemy.Position.X;
            // Distance covered in one frame times 60 gives units per second.
            fastest = MathF.Max(fastest, MathF.Abs(now - x) * 60f);
            x = now;
            minX = MathF.Min(minX, now);
            maxX = MathF.Max(maxX, now);
        }
        float speed = ArcadeTemplates.EnemySpeeds[kind], distance = ArcadeTemplates.EnemyDistances[kind];
        Assert.Equal(speed, fastest, 3);
        float step = speed / 60f;
        // The enemy turns only once it has reached its distance, so it may go beyond by up to one
        // frame's step: a speed of 3, for example, allows 3 / 60 = 0.05 units.
        Assert.InRange(-minX, distance, distance + step + 1e-4f);
        Assert.InRange(maxX, distance, distance + step + 1e-4f);
        Assert.Equal(enemy_endless.TurnScale, enemy.LocalScale);
        Assert.True(game.World.Log.Contains("Enemy type is " + kind));
    }

    [Fact]
    public void An_arcade_enemy_ends_the_run_on_touch_and_patrols_on()
    {
        var game = Playing();
        game.Frames(10);
        Entity enemy = Place(game, "Enemy", "EnemyType1", game.Character.Position);
        game.Frames(1);
        Assert.True(game.Run.isGameOver);
        // The end of the run shows on the character as triple gravity and no collider, so it drops
        // through whatever is below.
        Assert.Equal(3f, game.Character.Require<Body>().GravityScale);
        Assert.False(game.Character.Require<BoxCollider>().Enabled);
        float x = enemy.Position.X;
        game.Frames(5);
        Assert.True(enemy.ActiveInHierarchy);
        Assert.NotEqual(x, enemy.Position.X);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 20)]
    public void A_touched_arcade_item_sparkles_stays_and_hides_its_picture_a_second_later(int kind, int points)
    {
        var game = Playing();
        game.Frames(10);
        // Below the middle of the view, so the camera stays and no tile step adds points meanwhile.
        var at = new Vector3(0.5f, game.World.MainCamera!.Entity.Position.Y - 1f, 0f);
        HoldCharacter(game, at + new Vector3(0f, -2f, 0f));
        Entity item = Place(game, "Item", "ItemType" + kind, at);
        var powerup = item.Require<powerup_endless>();
        Assert.Same(TestAssets.Shared.Items[kind], powerup.mySpriteRenderer.Sprite);
        Assert.False(powerup.particleSystem2.IsPlaying);
        int before = game.Run.score;

        // The character comes up into the item and stays there for two seconds.
        for (int i = 0; i < 120; i++)
        {
            // Held anew each frame, so nothing carries the character off the item and the overlap
            // stays one unbroken touch.
            HoldCharacter(game, at);
            game.Frames(1);
            if (i == 10)
            {
                Assert.True(powerup.particleSystem2.Particles.Length > 0, "no sparkle to see");
                Assert.True(powerup.item.ActiveSelf, "the picture went at once");
            }
        }
        // Points come once for the touch, although the overlap lasted 120 frames.
        Assert.Equal(before + points, game.Run.score);
        Assert.True(item.ActiveSelf);
        Assert.False(powerup.item.ActiveSelf);
        // The two kinds without points log this line once for the touch; gold does not log it.
        Assert.Equal(kind == 2 ? 0 : 1, game.World.Log.Count("Olvane is sending love1234...."));
        // Standing on it was one touch: one wait for the picture, long done.
        Assert.False(game.World.Routines.IsInvoking(powerup, "hideItem"));

        // Leaving and coming back is a new touch: more points for gold, the sparkle again.
        HoldCharacter(game, at + new Vector3(0f, -2f, 0f));
        // One second away is enough for the sparkle to die out, so finding it playing again below
        // proves a new start.
        game.Frames(60);
        Assert.False(powerup.particleSystem2.IsPlaying);
        HoldCharacter(game, at);
        game.Frames(1);
        Assert.Equal(before + 2 * points, game.Run.score);
        Assert.True(powerup.particleSystem2.IsPlaying);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void An_arcade_item_below_the_floor_goes_back_to_the_pool_and_comes_back_with_its_picture()
    {
        var game = Playing();
        var manager = (Game_manager_endless)game.Run;
        Entity item = Place(game, "Item", "ItemType0", new Vector3(1f, game.Run.floor.Position.Y - 1.5f, 0f));
        var powerup = item.Require<powerup_endless>();
        powerup.item.SetActive(false); // as a touch would have left it
        // Counted after placing, so the rise by one is this item's return alone.
        int pooled = manager.ItemPoolCount;
        game.Frames(1);
        Assert.False(item.ActiveSelf);
        Assert.Equal(pooled + 1, manager.ItemPoolCount);

        // Switching the item on again must also bring back the picture that was switched off
        // above.
        item.Tag = "ItemType1";
        item.SetActive(true);
        Assert.True(powerup.item.ActiveSelf);
    }

    /// <summary>
    /// Three ways to miss a kind: a letter, nothing at all, and a number past the last kind. Each
    /// logs one error and falls back to kind 0, so the entity still has a picture.
    /// </summary>
    [Theory]
    [InlineData("Item", "ItemTypeX", "Item type is 0")]
    [InlineData("Enemy", "EnemyType", "Enemy type is 0")]
    [InlineData("Item", "ItemType7", "Item type is 0")]
    public void A_tag_that_names_no_kind_is_an_error_and_the_first_kind(string prefix, string tag, string line)
    {
        var game = Playing();
        HoldCharacter(game, new Vector3(0f, 40f, 0f));
        Entity placed = Place(game, prefix, tag, new Vector3(0f, 43f, 0f));
        Assert.Equal(1, game.World.Log.ErrorCount);
        Assert.True(game.World.Log.Contains(line));
        // An item draws through the renderer its component holds, an enemy through the one on its
        // own entity.
        SpriteRenderer renderer = prefix == "Item" ? placed.Require<powerup_endless>().mySpriteRenderer : placed.Require<SpriteRenderer>();
        Assert.Same(prefix == "Item" ? TestAssets.Shared.Items[0] : placed.Require<enemy_endless>().mySprites[0], renderer.Sprite);
    }

    [Fact]
    public void A_star_flower_bursts_into_light_at_any_touch()
    {
        var game = Playing();
        game.Frames(5);
        Entity star = game.World.Entities.First(e => e.ActiveSelf && e.Get<olvane_collider>() is not null);
        var flower = star.Require<olvane_collider>();
        Assert.False(flower.olvane_effect.IsPlaying);
        // The log belongs to the whole world, so the count before the touch is the base to compare
        // with.
        int lines = game.World.Log.Count("Olvane is sending love....");

        HoldCharacter(game, star.Position);
        game.Frames(6);
        Assert.True(flower.olvane_effect.IsPlaying);
        Assert.True(flower.olvane_effect.Particles.Length > 0);
        Assert.True(game.World.Log.Count("Olvane is sending love....") > lines);
        // The character has not been moved away, yet after 90 frames, 1.5 s, the burst is over: a
        // touch lights the flower for a while, not for as long as it lasts.
        game.Frames(90);
        Assert.False(flower.olvane_effect.IsPlaying);

        // Not only the character: a tile moved onto it lights it too.
        Entity tile = game.ActiveTiles().First();
        // Moves the character clear first, so the light checked below comes from the tile.
        HoldCharacter(game, star.Position + new Vector3(0f, -3f, 0f));
        game.Frames(2);
        tile.Position = star.Position;
        game.Frames(2);
        Assert.True(flower.olvane_effect.IsPlaying);
    }
}
