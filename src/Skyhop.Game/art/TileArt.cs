/*
 * Paints the tile sprites in code. A method opens a named canvas of the common world size, builds
 * a slab shape, lays fills over it from back to front and turns the canvas into a sprite. Shapes
 * are cut by growing, shifting, intersecting and subtracting, and y grows downward, so MinY is the
 * top edge. Random details come from fixed seeds, which makes the order of the random draws part
 * of the picture. GrassySlab differs in that it paints onto a canvas its caller owns.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The pictures of the tile kinds (see <see cref="WorldObjects.TileKinds"/>), 1.2 x 0.32 units, each readable at a glance by colour and marks.</summary>
internal static class TileArt
{
    public const float Width = 1.2f, Height = 0.32f;

    /// <summary>
    /// Leaves 1.5 free at the sides and bottom, so the edge has room inside the canvas; top moves
    /// only the upper edge, as the height shrinks to match.
    /// </summary>
    private static Shape Slab(Canvas c, float top = 2f) => Shape.RoundRect(1.5f, top, c.Width - 3f, c.Height - top - 1.5f, 12f);

    public static Sprite Normal()
    {
        var c = Canvas.ForWorld("tile_normal", Width, Height);
        Shape slab = Slab(c);
        GrassySlab(c, slab, Color.FromRgb(0x9A6A3F), seed: 1);
        return c.ToSprite();
    }

    /// <summary>Earth under a wavy cap of grass with a few drips; shared with the start platform.</summary>
    public static void GrassySlab(Canvas c, Shape slab, Color earth, int seed)
    {
        c.Styled(slab, earth, highlight: false);
        // Later details are clipped to this smaller shape, which keeps them 2.5 clear of the
        // slab's edge.
        Shape inner = slab.Grow(-2.5f);
        float h = slab.MaxY - slab.MinY;
        var random = new ArtRandom((uint)seed);

        // Pebbles in the earth.
        for (int i = 0; i < c.Width / 14; i++)
        {
            // An extra draw here, or a different pebble count, would move the drips and blades
            // too, since they take their numbers from the same generator.
            float x = random.Range(slab.MinX + 8, slab.MaxX - 8), y = random.Range(slab.MinY + h * 0.55f, slab.MaxY - 6);
            float r = random.Range(1.5f, 3f);
            c.Fill(Shape.Ellipse(x, y, r * 1.4f, r).Intersect(inner), earth.Darker(0.3f));
            c.Fill(Shape.Ellipse(x - 0.5f, y - 0.7f, r * 0.7f, r * 0.45f).Intersect(inner), earth.Lighter(0.25f));
        }

        float[] drips = new float[Math.Max(2, c.Width / 45)];
        // Splits the width into equal sections and puts a drip near the middle of each, moved by
        // up to a quarter section. Neighbours therefore stay at least half a section apart.
        for (int i = 0; i < drips.Length; i++) drips[i] = slab.MinX + (i + 0.5f + random.Range(-0.25f, 0.25f)) * (slab.MaxX - slab.MinX) / drips.Length;
        float baseLine = slab.MinY + h * 0.42f;
        // Gives the lower edge of the grass at x: a gentle wave of 1.6 either way, plus a bump of
        // 5.5 at each drip that has shrunk to about 2 at 4.5 to the side. Adding to y pushes the
        // edge down.
        float Curve(float x)
        {
            float y = baseLine + 1.6f * MathF.Sin(x * 0.21f + seed);
            foreach (float d in drips) y += 5.5f * MathF.Exp(-((x - d) / 4.5f) * ((x - d) / 4.5f));
            return y;
        }
        Shape grass = inner.Intersect(Shape.AboveCurve(slab.MinX, slab.MinY, slab.MaxX, slab.MaxY, Curve));
        Color green = Color.FromRgb(0x5CC445);
        // Painted before the grass and 1.5 larger, so only a thin dark line is left showing
        // beneath the green.
        c.Fill(grass.Grow(1.5f).Intersect(inner), Palette.Outline.Fade(0.55f));
        c.Fill(grass, Paint.Vertical(green.Lighter(0.35f), green.Darker(0.1f), slab.MinY, baseLine + 4));
        // A bright lip along the top and darker blades below it.
        c.Fill(inner.Intersect(inner.Offset(0, 3.5f).Grow(-0.5f).Subtract(inner.Offset(0, 6f))), Color.FromRgb(0xC9F59A).Fade(0.85f));
        // The step is drawn after each blade, so spacing and height share one random sequence.
        // Clipping to the grass trims any part of a blade that sticks out.
        for (float x = slab.MinX + 9; x < slab.MaxX - 9; x += random.Range(9f, 15f))
        {
            float y = baseLine - random.Range(1f, 4f);
            c.Fill(Shape.Line(x, y, x + 1.5f, y - 4f, 1.6f).Intersect(grass), green.Darker(0.28f));
        }
    }

    public static Sprite Broken()
    {
        var c = Canvas.ForWorld("tile_broken", Width, Height);
        float w = c.Width, h = c.Height;
        // The slab is already split: two halves with a jagged gap between them.
        Shape slab = Slab(c);
        // Runs down the right side of the gap and back up the left. It starts above the canvas and
        // ends below it, so the cut goes right through the slab.
        Shape gap = Shape.Polygon(new(w * 0.47f, -2), new(w * 0.56f, -2), new(w * 0.52f, h * 0.35f), new(w * 0.57f, h * 0.62f), new(w * 0.5f, h + 2), new(w * 0.45f, h + 2), new(w * 0.49f, h * 0.6f), new(w * 0.44f, h * 0.32f));
        // The two rectangles overlap a little around the middle, the left ending at 0.5 w and the
        // right starting at 0.48 w, and leave it to the gap to shape the broken edges.
        Shape left = slab.Intersect(Shape.Rect(-5, -5, w * 0.5f + 5, h + 10)).Subtract(gap.Grow(1.5f));
        Shape right = slab.Intersect(Shape.Rect(w * 0.48f, -5, w, h + 10)).Subtract(gap.Grow(1.5f));
        Color brown = Color.FromRgb(0x8C5A35);
        // Tilting comes after cutting, so each half turns about its own middle and carries its
        // jagged edge along.
        left = left.Rotate(w * 0.25f, h * 0.5f, -0.025f);
        right = right.Offset(0, 1.5f).Rotate(w * 0.75f, h * 0.5f, 0.03f);
        foreach (Shape piece in new[] { left, right })
        {
            c.Styled(piece, brown, highlight: false);
            Shape inner = piece.Grow(-2.5f);
            // Subtracting a copy moved down 3.5 leaves a light strip along the top; the next fill
            // does the reverse for a dark strip along the bottom.
            c.Fill(inner.Subtract(inner.Offset(0, 3.5f)), brown.Lighter(0.35f));
            c.Fill(inner.Subtract(inner.Offset(0, -4f)), brown.Darker(0.25f));
        }
        Color crack = Palette.Outline;
        Crack(c, crack, new(w * 0.18f, 3), new(w * 0.22f, h * 0.4f), new(w * 0.17f, h * 0.62f), new(w * 0.21f, h - 6));
        // Starts at the second point of the crack above, so it reads as a branch.
        Crack(c, crack, new(w * 0.22f, h * 0.4f), new(w * 0.3f, h * 0.5f));
        Crack(c, crack, new(w * 0.8f, 5), new(w * 0.76f, h * 0.45f), new(w * 0.82f, h * 0.7f));
        Crack(c, crack, new(w * 0.66f, h - 4), new(w * 0.69f, h * 0.62f), new(w * 0.64f, h * 0.45f));
        // Crumbs falling off the break.
        c.Flat(Shape.Polygon(new(w * 0.49f, h - 2), new(w * 0.53f, h - 1), new(w * 0.51f, h + 3)).Offset(0, -5), brown.Lighter(0.1f), 1.5f);
        return c.ToSprite();
    }

    /// <summary>
    /// Joins neighbouring points with separate strokes: four points give three, and fewer than two
    /// draw nothing.
    /// </summary>
    private static void Crack(Canvas c, Color color, params Vector2[] points)
    {
        for (int i = 1; i < points.Length; i++)
            c.Fill(Shape.Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, 2.2f), color.Fade(0.85f));
    }

    public static Sprite OneTime()
    {
        var c = Canvas.ForWorld("tile_onetime", Width, Height);
        Shape slab = Slab(c);
        Color pale = Color.FromRgb(0xEAF2FF);
        // Filled directly with see-through colours, alpha 200 at the top to 150 at the bottom, so
        // the tile looks glassy.
        c.Fill(slab, Paint.Vertical(pale.WithAlpha(200), Color.FromRgb(0xB9C8F0, 150), slab.MinY, slab.MaxY));
        // A thin glint: the shrunken copy starts 8 below the slab's top and the subtracted one 9
        // below, leaving a line about 1 thick.
        c.Fill(slab.Grow(-3).Intersect(slab.Offset(0, 5).Grow(-3).Subtract(slab.Offset(0, 9))), Color.White.WithAlpha(170));
        // A dashed rim: it looks like it will only hold once.
        Shape rim = new(slab.MinX - 2, slab.MinY - 2, slab.MaxX + 2, slab.MaxY + 2, (x, y) => MathF.Abs(slab.Distance(x, y) + 1.6f) - 1.6f);
        c.Fill(rim.Intersect(Shape.Stripes(13f, 0.6f, 0.9f, slab.MinX - 2, slab.MinY - 2, slab.MaxX + 2, slab.MaxY + 2)), Color.FromRgb(0x5B6FB0));
        var random = new ArtRandom(7);
        for (int i = 0; i < 5; i++)
        {
            float x = random.Range(20, c.Width - 20), y = random.Range(12, c.Height - 12);
            c.Sparkle(x, y, random.Range(3f, 5f), Color.FromRgb(0x8EA6E8));
        }
        return c.ToSprite();
    }

    public static Sprite Spring()
    {
        var c = Canvas.ForWorld("tile_spring", Width, Height);
        float w = c.Width, h = c.Height;
        // Only the lower half of the canvas, to leave room for the coil above; the bottom edge
        // matches the other slabs.
        Shape slab = Shape.RoundRect(1.5f, h * 0.48f, w - 3f, h * 0.52f - 1.5f, 8f);
        Color red = Color.FromRgb(0xE8383D);
        // The coil stands on the slab: a steel zig-zag under a yellow pad.
        float cx = w / 2f, bottom = slab.MinY + 2, top = 6.5f, half = 17f;
        const int bends = 5;
        var points = new List<Vector2>();
        // Even points lie left and odd ones right, climbing evenly from the slab to the pad; 5
        // bends need 6 points.
        for (int i = 0; i <= bends; i++)
            points.Add(new(cx + (i % 2 == 0 ? -half : half), bottom - (bottom - top) * i / bends));
        // The whole dark coil goes down before any steel, otherwise one stroke's outline would
        // cross the steel of the one before it at each bend.
        for (int i = 1; i < points.Count; i++)
            c.Fill(Shape.Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, 7.5f), Palette.Outline);
        for (int i = 1; i < points.Count; i++)
            c.Fill(Shape.Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, 3.4f), i % 2 == 0 ? Color.FromRgb(0xE4E9F0) : Color.FromRgb(0xA3AEBE));
        // Drawn over the coil to hide its foot, which reaches 2 into the slab; the pad covers the
        // upper end in the same way.
        c.Styled(slab, red);
        c.Styled(Shape.RoundRect(cx - 25, 1f, 50, 8, 4), Color.FromRgb(0xFFC93C), 2f, highlight: false);
        // Hazard stripes on the front of the slab say "bouncy".
        Shape inner = slab.Grow(-2.5f);
        c.Fill(inner.Intersect(Shape.Stripes(16f, 0.4f, 0.8f, 0, 0, w, h)).Intersect(Shape.Rect(0, slab.MinY + 8, w, h)), Color.White.WithAlpha(60));
        Bolt(c, 12, (slab.MinY + slab.MaxY) / 2f);
        Bolt(c, w - 12, (slab.MinY + slab.MaxY) / 2f);
        return c.ToSprite();
    }

    private static void Bolt(Canvas c, float x, float y)
    {
        c.Flat(Shape.Circle(x, y, 3.2f), Color.FromRgb(0xE6E9F0), 1.4f);
    }

    public static Sprite Sideways()
    {
        var c = Canvas.ForWorld("tile_sideways", Width, Height);
        float w = c.Width, h = c.Height;
        Shape slab = Slab(c);
        c.Styled(slab, Color.FromRgb(0x2F7BEB));
        Tracks(c, slab);
        float cy = h / 2f + 1;
        // Each tip faces the nearer side edge, and the right-hand arrows mirror the left ones by
        // using w minus x. The inner pair is smaller and fainter.
        Arrow(c, Shape.Polygon(new(10, cy), new(28, cy - 11), new(28, cy + 11)));
        Arrow(c, Shape.Polygon(new(w - 10, cy), new(w - 28, cy - 11), new(w - 28, cy + 11)));
        Arrow(c, Shape.Polygon(new(34, cy), new(46, cy - 7.5f), new(46, cy + 7.5f)), 0.75f);
        Arrow(c, Shape.Polygon(new(w - 34, cy), new(w - 46, cy - 7.5f), new(w - 46, cy + 7.5f)), 0.75f);
        return c.ToSprite();
    }

    public static Sprite UpDown()
    {
        var c = Canvas.ForWorld("tile_updown", Width, Height);
        float w = c.Width, h = c.Height;
        Shape slab = Slab(c);
        c.Styled(slab, Color.FromRgb(0x9150D8));
        Tracks(c, slab);
        foreach (float x in new[] { w * 0.25f, w * 0.75f })
        {
            // The bases lie 4 apart. The lower arrow's outline reaches up only to h/2 + 0.8, so it
            // stays off the white of the upper one.
            Arrow(c, Shape.Polygon(new(x, 6), new(x + 11, h / 2f - 1), new(x - 11, h / 2f - 1)));
            Arrow(c, Shape.Polygon(new(x, h - 6), new(x + 11, h / 2f + 3), new(x - 11, h / 2f + 3)));
        }
        return c.ToSprite();
    }

    /// <summary>A faint machined groove and rivets, so the moving tiles look mechanical.</summary>
    private static void Tracks(Canvas c, Shape slab)
    {
        float cy = (slab.MinY + slab.MaxY) / 2f + 1;
        // Starts 52 in from both ends, hence the 104, which clears the sideways arrows. The slab
        // must be wider than that.
        c.Fill(Shape.RoundRect(slab.MinX + 52, cy - 2.5f, slab.MaxX - slab.MinX - 104, 5, 2.5f), Palette.Outline.Fade(0.35f));
        Bolt(c, slab.MinX + 6.5f, cy);
        Bolt(c, slab.MaxX - 6.5f, cy);
    }

    /// <summary>
    /// The larger dark shape goes first and shows as a 2.2 border around the white. Opacity fades
    /// both, so a weak arrow lets the slab through.
    /// </summary>
    private static void Arrow(Canvas c, Shape shape, float opacity = 1f)
    {
        c.Fill(shape.Grow(2.2f), Palette.Outline.Fade(opacity));
        c.Fill(shape, Color.White.Fade(opacity));
    }
}
