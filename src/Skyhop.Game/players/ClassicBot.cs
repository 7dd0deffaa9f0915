using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Run;

namespace Skyhop.Game.Players;

/// <summary>
/// An automatic player for the run scenes. It plays through the same input a person uses: it
/// clicks the play button with the pointer, then tilts toward a tile it can land on, avoiding
/// broken tiles and enemies. An enemy that patrols beside the next tile would keep a careful
/// player bouncing on one tile for ever, so once it has gained no height for a few seconds it
/// asks for less and less clear air until it takes the higher tile. A boost item within reach of
/// the jump comes first.
/// </summary>
public sealed class ClassicBot : IInputSource
{
    /// <summary>Sideways world units per frame at a full tilt (the same as a tap's drift).</summary>
    private const float FullTilt = 0.1f;

    /// <summary>Sideways room from enemies that a tile must have to be a safe landing.</summary>
    private const float SafeRoom = 1.4f;

    /// <summary>The least room it asks for at its boldest: just more than a touch.</summary>
    private const float BoldRoom = 0.8f;

    /// <summary>Sideways distance kept from an enemy in the way while the bot is careful.</summary>
    private const float SafeClearance = 1.25f;

    /// <summary>The least clearance it keeps at its boldest.</summary>
    private const float BoldClearance = 0.7f;

    /// <summary>Game seconds without a new height before the bot starts to take risks.</summary>
    private const float StuckSeconds = 3f;

    /// <summary>Game seconds over which it then grows from careful to bold.</summary>
    private const float RelaxSeconds = 4f;

    /// <summary>Game seconds without a new height after which it takes the higher tile whatever waits there.</summary>
    private const float RecklessSeconds = 12f;

    /// <summary>How much higher than ever before the character must get to count as climbing.</summary>
    private const float ClimbStep = 0.5f;

    private bool _pointerDown;
    private RunManager? _game;
    private float _highest;
    private float _climbedAt;

    // Reused each frame, so the bot allocates nothing while it plays.
    private readonly List<SeenTile> _tiles = new(64);
    private readonly List<Vector3> _enemies = new(64);
    private Entity? _boost;

    public void Feed(World world)
    {
        InputState input = world.Input;
        if (_pointerDown)
        {
            input.SetPointer(0, false, input.MousePosition);
            _pointerDown = false;
        }
        // The run manager changes only with a scene load; look it up again only then.
        if (_game is null || _game.Entity.IsDestroyed)
        {
            _game = RunManager.FindIn(world);
            _highest = float.NegativeInfinity;
            _climbedAt = world.Clock.Time;
        }
        if (_game is not { } game)
        {
            input.SetAcceleration(Vector3.Zero);
            return;
        }
        if (game.isGamePaused)
        {
            PressPlay(world, input);
            return;
        }
        if (game.isGameOver)
        {
            input.SetAcceleration(Vector3.Zero);
            return;
        }
        Entity character = game.player.Entity;
        Survey(world);
        var (roomNeeded, clearance) = Daring(world, character);
        float target = BoostItemX(world, character) ?? BoostX(world, character, roomNeeded) ?? TargetX(world, game, character, roomNeeded);
        target = AvoidEnemies(world, character, target, clearance);
        float tilt = Math.Clamp(target - character.Position.X, -FullTilt, FullTilt);
        input.SetAcceleration(new Vector3(tilt, 0f, 0f));
    }

    private void PressPlay(World world, InputState input)
    {
        Entity? play = world.Find("playBtn");
        Camera? camera = world.MainCamera;
        if (play is null || camera is null) return;
        input.SetPointer(0, true, camera.WorldToScreenPoint(play.Position));
        _pointerDown = true;
    }

    /// <summary>
    /// A boost item that the character can reach on this jump is worth more than any tile: steer
    /// under it. While a boost lifts the character, the usual landing search goes on.
    /// </summary>
    private float? BoostItemX(World world, Entity character)
    {
        if (_boost is not { } boost) return null;
        Body body = character.Require<Body>();
        if (body.IsKinematic) return null;
        Vector3 p = character.Position;
        Vector3 b = boost.Position;
        float gravity = MathF.Abs(world.Physics.Gravity.Y) * body.GravityScale;
        float vy = body.Velocity.Y;
        float apex = vy > 0f ? p.Y + vy * vy / (2f * gravity) : p.Y;
        if (b.Y < p.Y - 0.6f || b.Y > apex + 0.6f) return null;
        // Time until the character is at the item's height on its way up (or now, when falling past it).
        float rise = MathF.Max(0f, b.Y - p.Y);
        float time = vy > 0f ? (vy - MathF.Sqrt(MathF.Max(0f, vy * vy - 2f * gravity * rise))) / gravity : 0.1f;
        if (MathF.Abs(b.X - p.X) - 0.5f > FullTilt * 60f * time) return null;
        return b.X;
    }

    /// <summary>Notes where the tiles, enemies and a boost item in play are.</summary>
    private void Survey(World world)
    {
        _tiles.Clear();
        _enemies.Clear();
        _boost = null;
        IReadOnlyList<Entity> entities = world.ActiveEntities;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            string tag = e.Tag;
            // Most entities are none of these: their first letter says so before any comparison of the whole prefix.
            if (tag.Length == 0 || (tag[0] != 'T' && tag[0] != 'E' && tag[0] != 'I')) continue;
            if (WorldObjects.TileKinds.IsTileTag(tag)) _tiles.Add(new SeenTile(e, WorldObjects.TileKinds.FromTag(tag) is { Bounces: false }));
            else if (tag.StartsWith("EnemyType", StringComparison.Ordinal)) _enemies.Add(e.Position);
            else if (tag == WorldObjects.BoostPlacer.BoostTag && e.Get<SpriteRenderer>() is { Visible: true }) _boost = e;
        }
    }

    /// <summary>
    /// The room from enemies a landing needs and the clearance kept from enemies on the way: all of
    /// it while the climb goes on; once it stalls, less and less, and none once it has stalled long.
    /// </summary>
    private (float Room, float Clearance) Daring(World world, Entity character)
    {
        float now = world.Clock.Time;
        if (character.Position.Y > _highest + ClimbStep)
        {
            _highest = character.Position.Y;
            _climbedAt = now;
        }
        float stalled = now - _climbedAt;
        if (stalled >= RecklessSeconds) return (0f, 0f);
        float boldness = Math.Clamp((stalled - StuckSeconds) / RelaxSeconds, 0f, 1f);
        return (SafeRoom + (BoldRoom - SafeRoom) * boldness, SafeClearance + (BoldClearance - SafeClearance) * boldness);
    }

    /// <summary>Where to be: over the best tile that the character can still reach before it lands.</summary>
    private float TargetX(World world, RunManager game, Entity character, float roomNeeded)
    {
        Vector3 p = character.Position;
        Body body = character.Require<Body>();
        float gravity = MathF.Abs(world.Physics.Gravity.Y) * body.GravityScale;
        float vy = body.Velocity.Y;
        float feet = p.Y - 0.4f;
        float floorTop = game.floor.Position.Y + 0.3f;
        float apex = vy > 0f ? p.Y + vy * vy / (2f * gravity) : p.Y;
        float speed = FullTilt * 60f;

        // The highest reachable tile with clear air above it; failing that, the reachable tile
        // farthest from any enemy; failing that, the nearest tile of all.
        float safeX = p.X, safeY = float.NegativeInfinity;
        float riskyX = p.X, riskyRoom = float.NegativeInfinity;
        float nearestX = p.X, nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < _tiles.Count; i++)
        {
            SeenTile tile = _tiles[i];
            if (tile.Broken || tile.Falls) continue;
            Vector3 t = tile.Position;
            float top = t.Y + 0.16f;
            if (top < floorTop + 0.4f) continue;
            // A tile is a target once the jump carries the feet above it.
            float highest = vy > 0f ? apex - 0.4f : feet;
            if (top > highest - 0.1f) continue;

            float dx = MathF.Abs(t.X - p.X);
            float room = RoomFromEnemies(i);
            if (dx < nearestDistance && room >= roomNeeded)
            {
                nearestDistance = dx;
                nearestX = t.X;
            }
            float drop = MathF.Max(0f, highest - top);
            float airtime = (vy > 0f ? vy / gravity : 0f) + FallTime(MathF.Max(0f, -vy), drop, gravity);
            if (dx - 0.55f > speed * airtime) continue;
            if (room >= roomNeeded)
            {
                if (t.Y > safeY) { safeY = t.Y; safeX = t.X; }
            }
            else if (room > riskyRoom)
            {
                riskyRoom = room;
                riskyX = t.X;
            }
        }
        if (!float.IsNegativeInfinity(safeY)) return safeX;
        if (!float.IsNegativeInfinity(riskyRoom)) return riskyX;
        return nearestX;
    }

    /// <summary>
    /// A rising character that touches any tile, a broken one too, jumps afresh from there. When
    /// no landing leads higher, the highest tile that the head can still reach on the way up is
    /// the way on.
    /// </summary>
    private float? BoostX(World world, Entity character, float roomNeeded)
    {
        Body body = character.Require<Body>();
        float vy = body.Velocity.Y;
        if (vy <= 0f) return null;
        Vector3 p = character.Position;
        float gravity = MathF.Abs(world.Physics.Gravity.Y) * body.GravityScale;
        float head = p.Y + 0.4f;
        float apexHead = head + vy * vy / (2f * gravity);
        float speed = FullTilt * 60f;
        float? bestX = null;
        float bestY = float.NegativeInfinity;
        for (int i = 0; i < _tiles.Count; i++)
        {
            SeenTile tile = _tiles[i];
            if (tile.Falls) continue;
            Vector3 t = tile.Position;
            float rise = t.Y - 0.16f - head;
            if (rise <= 0f || t.Y - 0.16f > apexHead - 0.1f || t.Y <= bestY || RoomFromEnemies(i) < roomNeeded) continue;
            float reachedAfter = (vy - MathF.Sqrt(vy * vy - 2f * gravity * rise)) / gravity;
            if (MathF.Abs(t.X - p.X) - 0.55f > speed * reachedAfter) continue;
            bestY = t.Y;
            bestX = t.X;
        }
        return bestX;
    }

    /// <summary>How far sideways the nearest enemy is in the column of air a jump from this tile passes through (worked out once a frame).</summary>
    private float RoomFromEnemies(int tileIndex)
    {
        SeenTile seen = _tiles[tileIndex];
        if (seen.HasRoom) return seen.Room;
        seen.Room = RoomFromEnemies(seen.Position);
        seen.HasRoom = true;
        _tiles[tileIndex] = seen;
        return seen.Room;
    }

    private float RoomFromEnemies(Vector3 tile)
    {
        float room = float.PositiveInfinity;
        for (int i = 0; i < _enemies.Count; i++)
        {
            Vector3 q = _enemies[i];
            float dy = q.Y - tile.Y;
            if (dy < -0.8f || dy > 4.2f) continue;
            room = MathF.Min(room, MathF.Abs(q.X - tile.X));
        }
        return room;
    }

    /// <summary>
    /// Moves the target aside when an enemy is in the way: an enemy ends the run on any touch, so
    /// the character keeps a column of clear air above it while rising and below it while falling.
    /// </summary>
    private float AvoidEnemies(World world, Entity character, float targetX, float clearance)
    {
        if (clearance <= 0f) return targetX;
        Vector3 p = character.Position;
        Body body = character.Require<Body>();
        float gravity = MathF.Abs(world.Physics.Gravity.Y) * body.GravityScale;
        float vy = body.Velocity.Y;
        float reachUp = vy > 0f ? vy * vy / (2f * gravity) + 1.2f : 1.2f;
        float reachDown = vy > 0f ? 1.2f : 4f;
        for (int i = 0; i < _enemies.Count; i++)
        {
            Vector3 q = _enemies[i];
            float dy = q.Y - p.Y;
            if (dy > reachUp || dy < -reachDown) continue;
            bool pathCrosses = MathF.Min(p.X, targetX) - clearance < q.X && q.X < MathF.Max(p.X, targetX) + clearance;
            if (!pathCrosses) continue;
            // Stay on the character's own side of it: crossing over to the roomier side passes
            // right through the enemy when it is at the character's height.
            float left = q.X - clearance - 0.3f, right = q.X + clearance + 0.3f;
            targetX = p.X < q.X ? MathF.Max(left, -2.5f) : MathF.Min(right, 2.5f);
        }
        return targetX;
    }

    private static float FallTime(float downwardSpeed, float drop, float gravity) =>
        (-downwardSpeed + MathF.Sqrt(downwardSpeed * downwardSpeed + 2f * gravity * drop)) / gravity;

    /// <summary>A tile in play as the bot saw it this frame: where it is, whether it is broken or falling, and its room from enemies once asked.</summary>
    private struct SeenTile(Entity tile, bool broken)
    {
        public readonly Vector3 Position = tile.Position;
        public readonly bool Broken = broken;
        public readonly bool Falls = tile.Get<Body>() is { GravityScale: > 0f };
        public float Room;
        public bool HasRoom;
    }
}
