using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Run;
using Skyhop.Game.State;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// The platform a run starts on: the character bounces on it (its name says "platform") for as
/// long as nobody steers, and it stays where it is, so the floor takes it once the climb is under
/// way. Before the first frame it moves, with the waiting character, sideways into a column that
/// nothing of the first tiles, items and enemies reaches into: a run left alone bounces on its pad, and the
/// first tile above is the player's to steer to.
/// </summary>
public sealed class LaunchPad : Behaviour
{
    /// <summary>Room kept between the character and anything that could catch it on the way up.</summary>
    public const float Clearance = 0.15f;

    /// <summary>How far a tile swinging up and down may come below where it was put.</summary>
    private const float SwingReserve = 0.5f;

    public RunManager game = null!;
    public Entity character = null!;
    public Entity floor = null!;

    /// <summary>The picture of the waiting character on the start panel, moved along.</summary>
    public Entity? preview;

    /// <summary>The highest world y that the character's top reaches on a bounce from this pad.</summary>
    public float reach;

    /// <summary>Half the width of the character's collider.</summary>
    public float characterHalfWidth;

    /// <summary>How far the character's centre may go either side of the middle.</summary>
    public float border;

    private readonly List<(float From, float To)> blocked = new(16);
    private bool placed;

    protected override void OnFrame()
    {
        if (placed) return;
        placed = true; // the first tiles, enemies and their swings are all set by now
        float x = ClearColumn();
        float shift = x - character.Position.X;
        if (shift == 0f) return;
        var by = new Vector3(shift, 0f, 0f);
        Entity.Position += by;
        character.Position += by;
        if (preview is not null) preview.Position += by;
    }

    /// <summary>The x nearest the middle whose column up to <see cref="reach"/> is clear; the clearest one if none is.</summary>
    private float ClearColumn()
    {
        blocked.Clear();
        // The character jumps off whatever it touches on the way up, so every collider counts.
        IReadOnlyList<Entity> entities = World.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (e == Entity || e == character || e == floor || !e.ActiveInHierarchy || e.Get<BoxCollider>() is not { } box) continue;
            Vector2 size = box.Size * new Vector2(e.LocalScale.X, e.LocalScale.Y);
            if (e.Position.Y - size.Y / 2f - SwingReserve > reach) continue;
            float half = size.X / 2f + characterHalfWidth + Clearance;
            if (TileKinds.FromTag(e.Tag) is { Swing: SwingAxis.Across } kind) half += kind.SwingOf(game.Advanced)!.distance;
            else if (e.Get<PatrollingEnemy>() is { } enemy) half += enemy.distance;
            blocked.Add((e.Position.X - half, e.Position.X + half));
        }

        const float step = 0.05f;
        float best = 0f, bestRoom = float.MinValue;
        for (float offset = 0f; offset <= border; offset += step)
        {
            for (int side = 1; side >= -1; side -= 2)
            {
                float x = side * offset;
                float room = Room(x);
                if (room >= 0f) return x;
                if (room > bestRoom) (best, bestRoom) = (x, room);
            }
        }
        return best;
    }

    /// <summary>How far x lies outside every blocked stretch; negative inside one.</summary>
    private float Room(float x)
    {
        float room = float.MaxValue;
        foreach ((float from, float to) in blocked)
            room = Math.Min(room, Math.Max(from - x, x - to));
        return room;
    }
}
