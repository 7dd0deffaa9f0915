using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A platform tile of one of the kinds in <see cref="TileKinds"/>, taken from its tag when it is
/// placed: it shows the kind's picture, swings if the kind does, acts on a landing character as
/// the kind says (a jump, a fall, a crack), and hands itself back to the run manager once it lies
/// more than a unit below the floor.
/// </summary>
public sealed class Tile : Behaviour
{
    public required RunManager Game;
    public int tileType;
    public required SpriteRenderer mySpriteRenderer;
    public Sprite[] mySprites = [];
    public required SoundManager SFXManager;

    private Vector3 startPosition;
    private float distance;
    private float speed;
    private int direction;

    /// <summary>The spring's jump factor belongs to the tile, not to the tuning record.</summary>
    public const float SpringFactor = 1.5f;

    protected override void OnActivated()
    {
        // A tag of no kind leaves the kind of the last placement, or the one the scene preset.
        if (TileKinds.FromTag(Entity.Tag) is { } tagged) tileType = tagged.Number;
        if (TileKinds.Find(tileType) is not { } kind) return;
        mySpriteRenderer.Sprite = mySprites[kind.Number];
        if (kind.SwingOf(Game.Advanced) is { } swing) SetUpMoving(swing.speed, swing.distance);
    }

    protected override void OnFrame()
    {
        if (TileKinds.Find(tileType) is { Swing: not SwingAxis.None } kind) SwingAlong(ref direction, kind.Swing, speed * World.Clock.FrameTime);

        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f)
        {
            Entity.Require<Body>().GravityScale = 0f;
            Game.addInactiveTile(Entity);
        }
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (TileKinds.Find(tileType) is not { } kind) return;
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (other.Entity.Get<Body>() is not { } body || body.Velocity.Y > 0f) return;

        Landing landing = kind.Landing;
        if (landing.JumpFactor > 0f) Game.player.jump(landing.JumpFactor);
        if (landing.TileFalls) Entity.Require<Body>().GravityScale = 1.0f;
        if (landing.Cracks) SFXManager.playSFX(2);
    }

    private void SetUpMoving(float newSpeed, float newDistance)
    {
        startPosition = Entity.Position;
        distance = newDistance;
        speed = newSpeed;
    }

    /// <summary>One swing step across or up and down; it turns once past its distance.</summary>
    private void SwingAlong(ref int dir, SwingAxis axis, float step)
    {
        if (dir != 0 && dir != 1) return;
        Vector3 p = Entity.Position;
        float delta = dir == 1 ? step : -step;
        p = axis == SwingAxis.Across ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        Entity.Position = p;
        float offset = axis == SwingAxis.Across ? startPosition.X - p.X : startPosition.Y - p.Y;
        if (dir == 1 && offset < -distance) dir = 0;
        else if (dir == 0 && offset > distance) dir = 1;
    }
}
