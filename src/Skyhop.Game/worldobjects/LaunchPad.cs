using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Run;
using Skyhop.Game.State;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// The platform a run starts on: the character bounces on it (its name says "platform") for as
/// long as nobody steers, and it stays where it is, so the floor takes it once the climb is under
/// way. Before the first frame it moves, with the waiting character, sideways into a column that
/// nothing of the first tiles, items and enemies reaches into: a run left alone bounces on its pad, and the
/// first tile above is the player's to steer to. Where the first rows leave no column clear that
/// high, the pad also goes down, no further than it must, so that its bounce stops short of them;
/// never so far that the bounce no longer rises past the bottom of the lowest tile.
/// </summary>
public sealed class LaunchPad : Behaviour
{
    /// <summary>
    /// Room kept between the character and anything it could touch on a bounce. Nobody steering, it
    /// goes straight up and down, and the top of a bounce is reckoned a little high already.
    /// </summary>
    public const float Clearance = 0.05f;

    /// <summary>
    /// How far a bounce from the pad at its lowest rises past the bottom of the lowest tile: the
    /// player steers under the tile on the way up and touches it near the top of the bounce.
    /// </summary>
    public const float TileReach = 0.25f;

    /// <summary>How far apart the columns tried are, and the heights.</summary>
    private const float Step = 0.05f;

    public RunManager game = null!;
    public Entity character = null!;
    public Entity floor = null!;

    /// <summary>The picture of the waiting character on the start panel, moved along.</summary>
    public Entity? preview;

    /// <summary>The start panel's pulsing play button under the pad: a pad that stands lower pushes it down, clear of the pad.</summary>
    public Entity? playButton;

    /// <summary>Room kept between the pad and the play button under it, and between the button and the floor's spikes.</summary>
    public const float ButtonGap = 0.15f;

    /// <summary>How much bigger the play button's pulse makes it.</summary>
    private const float PulseGrowth = 1.06f;

    /// <summary>The highest world y that the character's top reaches on a bounce from this pad where it was put.</summary>
    public float reach;

    /// <summary>Half the width of the character's collider.</summary>
    public float characterHalfWidth;

    /// <summary>How far the character's centre may go either side of the middle.</summary>
    public float border;

    /// <summary>Something that could catch the character: the x its centre must keep out of, and the y it takes up, swings included.</summary>
    private readonly record struct Blocker(float From, float To, float Bottom, float Top);

    // Every collider of the first screen, the whole pools among them: made big enough once, at the build.
    private readonly List<Blocker> blockers = new(256);
    private bool placed;

    protected override void OnFrame()
    {
        if (placed) return;
        placed = true; // the first tiles, enemies and their swings are all set by now
        (float x, float drop) = ClearPlace();
        var by = new Vector3(x - character.Position.X, -drop, 0f);
        if (by == Vector3.Zero) return;
        Entity.Position += by;
        character.Position += by;
        if (preview is not null) preview.Position += by;
        if (drop > 0f) KeepPlayButtonClear();
    }

    /// <summary>Moves the play button down as far as the lowered pad needs, but never into the floor.</summary>
    private void KeepPlayButtonClear()
    {
        if (playButton?.Get<SpriteRenderer>()?.Sprite is not { } picture) return;
        float half = picture.Size.Y / 2f * PulseGrowth;
        float padBottom = Entity.Position.Y - Entity.Require<BoxCollider>().Size.Y / 2f;
        float floorTop = floor.Position.Y + floor.Require<BoxCollider>().Size.Y / 2f;
        float wanted = Math.Min(playButton.Position.Y, padBottom - ButtonGap - half);
        float y = Math.Max(wanted, floorTop + ButtonGap + half);
        playButton.Position = new Vector3(playButton.Position.X, y, playButton.Position.Z);
    }

    /// <summary>
    /// The column nearest the middle at the highest place whose bounce is clear, as an x and how
    /// far down; the clearest column at the lowest place if none is.
    /// </summary>
    private (float X, float Drop) ClearPlace()
    {
        float padTop = Entity.Position.Y + Entity.Require<BoxCollider>().Size.Y / 2f;
        float lowestTile = FindBlockers();
        float lowest = Math.Max(0f, reach - lowestTile - TileReach);
        for (int step = 0; ; step++)
        {
            float drop = Math.Min(step * Step, lowest);
            bool clear = ClearColumn(padTop - drop, reach - drop, out float x);
            if (clear || drop >= lowest) return (x, drop);
        }
    }

    /// <summary>Collects every collider the character could touch; hands back the bottom of the lowest tile.</summary>
    private float FindBlockers()
    {
        blockers.Clear();
        float lowestTile = float.MaxValue;
        // The character jumps off whatever it touches on the way up, so every collider counts.
        IReadOnlyList<Entity> entities = World.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (e == Entity || e == character || e == floor || !e.ActiveInHierarchy || e.Get<BoxCollider>() is not { } box) continue;
            Vector2 half = box.Size * new Vector2(MathF.Abs(e.LocalScale.X), MathF.Abs(e.LocalScale.Y)) / 2f;
            float across = half.X + characterHalfWidth + Clearance;
            float upDown = half.Y + Clearance;
            TileKindRow? kind = TileKinds.FromTag(e.Tag);
            if (kind?.SwingOf(game.Advanced) is { } swing)
            {
                if (kind.Swing == SwingAxis.Across) across += swing.distance;
                else upDown += swing.distance;
            }
            else if (e.Get<PatrollingEnemy>() is { } enemy)
            {
                across += enemy.distance;
            }
            if (kind is not null) lowestTile = Math.Min(lowestTile, e.Position.Y - half.Y);
            blockers.Add(new Blocker(e.Position.X - across, e.Position.X + across, e.Position.Y - upDown, e.Position.Y + upDown));
        }
        return lowestTile;
    }

    /// <summary>
    /// The x nearest the middle whose column is clear from the pad's top to the top of a bounce;
    /// false, with the clearest x, if none is.
    /// </summary>
    private bool ClearColumn(float padTop, float bounceTop, out float best)
    {
        best = 0f;
        float bestRoom = float.MinValue;
        for (float offset = 0f; offset <= border; offset += Step)
        {
            for (int side = 1; side >= -1; side -= 2)
            {
                float x = side * offset;
                float room = Room(x, padTop, bounceTop);
                if (room >= 0f)
                {
                    best = x;
                    return true;
                }
                if (room > bestRoom) (best, bestRoom) = (x, room);
            }
        }
        return false;
    }

    /// <summary>How far x lies outside every blocker between the two heights; negative inside one.</summary>
    private float Room(float x, float padTop, float bounceTop)
    {
        float room = float.MaxValue;
        foreach (Blocker b in blockers)
        {
            // What lies under the pad (the play button) or above the bounce never meets the character.
            if (b.Top < padTop || b.Bottom > bounceTop) continue;
            room = Math.Min(room, Math.Max(b.From - x, x - b.To));
        }
        return room;
    }
}
