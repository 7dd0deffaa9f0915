using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A platform tile of one of six kinds, taken from its tag when it is placed: it bounces a
/// falling character (1.5 on a spring), breaks or falls after use, swings for the moving kinds,
/// and hands itself back to the run manager once it lies more than a unit below the floor.
/// </summary>
public sealed class Tile : Behaviour
{
    public RunManager Game = null!;
    public int tileType;
    public SpriteRenderer mySpriteRenderer = null!;
    public Sprite[] mySprites = [];
    public SoundManager SFXManager = null!;

    private Vector3 startPosition;
    private float distance;
    private float speed;
    private int direction;

    /// <summary>The spring's jump factor belongs to the tile, not to the tuning record.</summary>
    public const float SpringFactor = 1.5f;

    protected override void OnActivated()
    {
        if (Entity.Tag == "TileType0") tileType = 0;
        if (Entity.Tag == "TileType1") tileType = 1;
        if (Entity.Tag == "TileType2") tileType = 2;
        if (Entity.Tag == "TileType3") tileType = 3;
        if (Entity.Tag == "TileType4") tileType = 4;
        if (Entity.Tag == "TileType5")
        {
            tileType = 5;
            SetUpVertical();
            return;
        }
        switch (tileType)
        {
            case >= 0 and <= 3:
                mySpriteRenderer.Sprite = mySprites[tileType];
                break;
            case 4:
                mySpriteRenderer.Sprite = mySprites[4];
                SetUpMoving(Game.Advanced.movingTilesHorizontal.speed, Game.Advanced.movingTilesHorizontal.distance);
                break;
            case 5:
                SetUpVertical();
                break;
        }
    }

    protected override void OnFrame()
    {
        float step = speed * World.Clock.FrameTime;
        if (tileType == 5) SwingAlong(ref direction, 1, step);
        else if (tileType == 4) SwingAlong(ref direction, 0, step);

        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f)
        {
            Entity.Require<Body>().GravityScale = 0f;
            Game.addInactiveTile(Entity);
        }
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (tileType is < 0 or > 5) return;
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (other.Entity.Get<Body>() is not { } body || body.Velocity.Y > 0f) return;

        switch (tileType)
        {
            case 0 or 4 or 5:
                Game.player.jump(1.0f);
                break;
            case 1:
                Entity.Require<Body>().GravityScale = 1.0f;
                SFXManager.playSFX(2);
                break;
            case 2:
                Game.player.jump(1.0f);
                Entity.Require<Body>().GravityScale = 1.0f;
                break;
            case 3:
                Game.player.jump(SpringFactor);
                break;
        }
    }

    private void SetUpVertical()
    {
        mySpriteRenderer.Sprite = mySprites[5];
        SetUpMoving(Game.Advanced.movingTilesVertical.speed, Game.Advanced.movingTilesVertical.distance);
    }

    private void SetUpMoving(float newSpeed, float newDistance)
    {
        startPosition = Entity.Position;
        distance = newDistance;
        speed = newSpeed;
    }

    /// <summary>One swing step along x (axis 0) or y (axis 1); it turns once past its distance.</summary>
    private void SwingAlong(ref int dir, int axis, float step)
    {
        if (dir != 0 && dir != 1) return;
        Vector3 p = Entity.Position;
        float delta = dir == 1 ? step : -step;
        p = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        Entity.Position = p;
        float offset = axis == 0 ? startPosition.X - p.X : startPosition.Y - p.Y;
        if (dir == 1 && offset < -distance) dir = 0;
        else if (dir == 0 && offset > distance) dir = 1;
    }
}
