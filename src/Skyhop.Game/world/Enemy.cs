/*
 * Activation turns the entity's kind into a sprite, speed and reach and takes its current place as
 * the middle of the patrol. Each frame moves the enemy from those values, then checks whether the
 * floor has left it behind. Contact works apart from the patrol and changes only the character and
 * the run.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// An enemy that patrols left and right between the tiles. Touching it ends the run at once: the
/// character stops, drops fast and touches nothing more.
/// </summary>
public sealed class Enemy : Behaviour
{
    public SoundManager? SFXManager;
    public RunManager Game = null!;
    private Vector3 startPosition;
    public float distance;
    public float speed;
    public Sprite[] mySprites = [];
    /// <summary>
    /// Indexed by enemyType like enemyDistance, so both need an entry for each sprite.
    /// </summary>
    public float[] enemySpeed = [];
    public float[] enemyDistance = [];
    public SpriteRenderer mySpriteRenderer = null!;
    /// <summary>
    /// 1 moves right and 0 left; it is kept when the enemy is activated again.
    /// </summary>
    private int direction;
    public int enemyType;

    /// <summary>The scale an enemy takes at every turn.</summary>
    public static readonly Vector3 TurnScale = new(0.38f, 0.38f, 0.17928f);

    private static readonly KindTag Kinds = new("EnemyType", "Enemy type is ", "Enemy");

    protected override void OnActivated()
    {
        startPosition = Entity.Position;
        enemyType = Kinds.ReadAndLog(Entity, mySprites.Length);
        mySpriteRenderer.Sprite = mySprites[enemyType];
        speed = enemySpeed[enemyType];
        distance = enemyDistance[enemyType];
    }

    protected override void OnFrame()
    {
        float step = speed * World.Clock.FrameTime;
        Vector3 p = Entity.Position;
        if (direction == 1)
        {
            p.X += step;
            Entity.Position = p;
            // True once the enemy is past the right bound: from a start of 2 with distance 1.5,
            // beyond 3.5. It may overshoot by part of a step.
            if (startPosition.X - p.X < -distance)
            {
                direction = 0;
                Entity.LocalScale = TurnScale;
            }
        }
        else if (direction == 0)
        {
            p.X -= step;
            Entity.Position = p;
            if (startPosition.X - p.X > distance)
            {
                direction = 1;
                Entity.LocalScale = TurnScale;
            }
        }

        // With the floor at 10, an enemy at 8.9 is handed over and one at 9 is not.
        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f) Game.addInactiveEnemy(Entity);
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        Entity character = other.Entity;
        if (!character.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (character.Get<Body>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.GravityScale = 3.0f;
        }
        // A character lacking a body or collider still ends the run.
        if (character.Get<BoxCollider>() is { } collider) collider.Enabled = false;
        Game.endGame();
    }
}
