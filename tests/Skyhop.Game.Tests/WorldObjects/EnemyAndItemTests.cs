/*
 * Starts the classic scene, presses play and switches on a pooled enemy or item right where the
 * character is, so that a single frame is enough for the touch. The tests then read the result
 * from the character's body and collider, the score, the item's parts and the world's log.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

public class EnemyAndItemTests
{
    private static TestGame Playing()
    {
        var game = new TestGame();
        game.Frames(2);
        game.PressPlay();
        return game;
    }

    /// <summary>Places a pooled entity of the given tag where the character is, as the run manager would.</summary>
    private static Entity Place(TestGame game, string namePrefix, string tag)
    {
        // Picks an inactive entity whose name is the prefix followed by a digit; First throws if
        // none is left.
        Entity pooled = game.World.Entities.First(e => e.Name.StartsWith(namePrefix, StringComparison.Ordinal) && e.Name.Length > namePrefix.Length && char.IsDigit(e.Name[namePrefix.Length]) && !e.ActiveSelf);
        pooled.Tag = tag;
        pooled.Position = game.Character.Position;
        pooled.SetActive(true);
        return pooled;
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void Touching_an_enemy_ends_the_run_rising_or_falling_and_the_enemy_patrols_on(float vy)
    {
        var game = Playing();
        game.Character.Require<Body>().Velocity = new Vector2(0f, vy);
        Entity enemy = Place(game, "Enemy", "EnemyType2");
        // The line is there before a frame has run: the enemy reads its kind from the tag on
        // activation, which is why Place sets the tag first.
        Assert.True(game.World.Log.Contains("Enemy type is 2"));
        float x = enemy.Position.X;
        game.Frames(1);

        Assert.True(game.Manager.isGameOver);
        Body body = game.Character.Require<Body>();
        Assert.Equal(3f, body.GravityScale);
        Assert.False(game.Character.Require<BoxCollider>().Enabled);
        game.Frames(5);
        Assert.True(enemy.ActiveInHierarchy);
        Assert.NotEqual(x, enemy.Position.X);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 20, true)]
    public void A_touched_item_shows_its_sparkle_leaves_play_and_only_the_gold_kind_scores(int kind, int points, bool glowStays)
    {
        var game = Playing();
        Entity item = Place(game, "Item", "ItemType" + kind);
        var powerup = item.Require<JumpPowerup>();
        int before = game.Manager.score;
        game.Frames(1);

        Assert.Equal(before + points, game.Manager.score);
        // The item itself leaves play while its sparkle's own switch stays on; the picture's
        // switch stays on only for gold.
        Assert.False(item.ActiveSelf);
        Assert.True(powerup.particlesystem.ActiveSelf);
        Assert.Equal(glowStays, powerup.item.ActiveSelf);
        Assert.True(game.World.Log.Contains("Item type is " + kind));
    }
}
