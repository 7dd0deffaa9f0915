using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// An enemy that patrols left and right between the tiles, at its kind's speed and distance. Touching
/// it ends the run at once: the character stops, drops fast and touches nothing more. The classic and
/// the arcade enemy differ only in the scale they take at a turn.
/// </summary>
public abstract class PatrollingEnemy : Behaviour
{
    public required RunManager Game;
    private Vector3 startPosition;
    public float distance;
    public float speed;
    public Sprite[] mySprites = [];
    public float[] enemySpeed = [];
    public float[] enemyDistance = [];
    public required SpriteRenderer mySpriteRenderer;
    private int direction;
    public int enemyType;

    /// <summary>The scale the enemy takes at every turn.</summary>
    protected abstract Vector3 ScaleAtTurn { get; }

    protected override void OnActivated()
    {
        startPosition = Entity.Position;
        enemyType = KindTag.Enemies.ReadAndLog(Entity, mySprites.Length);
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
            if (startPosition.X - p.X < -distance)
            {
                direction = 0;
                Entity.LocalScale = ScaleAtTurn;
            }
        }
        else if (direction == 0)
        {
            p.X -= step;
            Entity.Position = p;
            if (startPosition.X - p.X > distance)
            {
                direction = 1;
                Entity.LocalScale = ScaleAtTurn;
            }
        }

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
        if (character.Get<BoxCollider>() is { } collider) collider.Enabled = false;
        Game.endGame();
    }
}
