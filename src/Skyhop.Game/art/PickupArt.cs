/*
 * Draws the small sprites in code, with no image files. Each method makes a canvas, lays shapes on
 * it from back to front and turns it into a sprite, so the order of the drawing calls decides what
 * covers what. Positions mix fractions of the canvas size with fixed pixel offsets from its
 * centre. The one random part, the sparkles of the jump glow, is seeded from the glow's colour.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>Collectibles (blue gem, orange gem, gold star coin), the heart, the jump-boost glows and the particle dot.</summary>
internal static class PickupArt
{
    /// <summary>
    /// Changing this resizes the canvases but not the gem outlines or the coin's star, whose
    /// offsets are fixed pixel numbers.
    /// </summary>
    public const float ItemSize = 0.45f;

    public static Sprite[] Items() => [Gem("item_blue_gem", Color.FromRgb(0x3FA9F5), round: true), Gem("item_orange_gem", Color.FromRgb(0xFF8C1A), round: false), Coin()];

    /// <summary>The jump boost: a little red rocket with white fins and a flame, pointing up.</summary>
    public static Sprite Boost()
    {
        var c = Canvas.ForWorld("item_boost", ItemSize * 1.3f, ItemSize * 1.3f);
        float s = c.Width, cx = s / 2f;
        // Drawn first because its top edge, at 0.78 of the height, lies behind the fins and the
        // body, which reach down to 0.82 and 0.80.
        Shape flame = Shape.Polygon(new(cx - 8, s * 0.78f), new(cx + 8, s * 0.78f), new(cx, s * 0.98f));
        c.Styled(flame, Color.FromRgb(0xFFB020), 2f, highlight: false);
        // One trapezoid makes both fins: the body, 20 pixels wide, later covers its middle and
        // leaves the two sides showing.
        Shape fins = Shape.Polygon(new(cx - 19, s * 0.82f), new(cx - 9, s * 0.52f), new(cx + 9, s * 0.52f), new(cx + 19, s * 0.82f));
        c.Styled(fins, Color.FromRgb(0xF4F1FF), 2.5f, highlight: false);
        // The nose starts at 0.3 of the height, below the body's top at 0.26, so the two overlap
        // and are styled as one shape without a seam.
        Shape body = Shape.RoundRect(cx - 10, s * 0.26f, 20, s * 0.54f, 8).Union(Shape.Polygon(new(cx - 10, s * 0.3f), new(cx, s * 0.04f), new(cx + 10, s * 0.3f)));
        c.Styled(body, Color.FromRgb(0xE8403A), 2.5f);
        c.Styled(Shape.Circle(cx, s * 0.42f, 5.5f), Color.FromRgb(0x8FD8FF), 2f, highlight: false);
        return c.ToSprite();
    }

    private static Sprite Gem(string name, Color color, bool round)
    {
        var c = Canvas.ForWorld(name, ItemSize, ItemSize);
        float s = c.Width, cx = s / 2f, cy = s / 2f;
        // A brilliant cut (flat table, pointed bottom) or a tall rhombus.
        Vector2[] outline = round
            ? [new(cx - 15, cy - 16), new(cx + 15, cy - 16), new(cx + 26, cy - 5), new(cx, cy + 25), new(cx - 26, cy - 5)]
            : [new(cx, cy - 27), new(cx + 20, cy), new(cx, cy + 27), new(cx - 20, cy)];
        Shape gem = Shape.Polygon(outline);
        c.Styled(gem, color, 2.5f, highlight: false);
        // Shrunk by the same 2.5 that Styled was given. Facets are cut to this shape so that they
        // stay off the gem's rim.
        Shape inside = gem.Grow(-2.5f);
        // Facets: a light one up left, a dark one down right.
        if (round)
        {
            c.Fill(Shape.Polygon(new(cx - 15, cy - 16), new(cx + 15, cy - 16), new(cx + 9, cy - 5), new(cx - 9, cy - 5)).Intersect(inside), color.Lighter(0.45f));
            c.Fill(Shape.Polygon(new(cx + 9, cy - 5), new(cx + 26, cy - 5), new(cx, cy + 25)).Intersect(inside), color.Darker(0.25f));
            c.Fill(Shape.Polygon(new(cx - 9, cy - 5), new(cx + 9, cy - 5), new(cx, cy + 25)).Intersect(inside), color.Lighter(0.1f));
            // Darker seams over the facet joins: two from the flat table down to the point, one
            // across the widest row at cy - 5.
            foreach ((Vector2 a, Vector2 b) in new[] { (new Vector2(cx - 9, cy - 5), new Vector2(cx, cy + 25)), (new Vector2(cx + 9, cy - 5), new Vector2(cx, cy + 25)), (new Vector2(cx - 26, cy - 5), new Vector2(cx + 26, cy - 5)) })
                c.Fill(Shape.Line(a.X, a.Y, b.X, b.Y, 1.3f).Intersect(inside), color.Darker(0.45f).Fade(0.6f));
        }
        else
        {
            c.Fill(Shape.Polygon(new(cx, cy - 27), new(cx, cy), new(cx - 20, cy)).Intersect(inside), color.Lighter(0.45f));
            c.Fill(Shape.Polygon(new(cx, cy), new(cx + 20, cy), new(cx, cy + 27)).Intersect(inside), color.Darker(0.25f));
            // A small rhombus over the middle, painted last so that it hides the corners where the
            // light and dark quarters meet.
            c.Fill(Shape.Polygon(new(cx - 8, cy), new(cx, cy - 11), new(cx + 8, cy), new(cx, cy + 11)).Intersect(inside), color.Lighter(0.25f));
        }
        c.Sparkle(cx - 9, cy - (round ? 10 : 12), 5, Color.White);
        return c.ToSprite();
    }

    private static Sprite Coin()
    {
        var c = Canvas.ForWorld("item_star_coin", ItemSize, ItemSize);
        float s = c.Width, cx = s / 2f, cy = s / 2f;
        Color gold = Palette.Gold;
        c.Styled(Shape.Circle(cx, cy, s / 2f - 1.5f), gold.Darker(0.12f), 2.5f);
        c.Fill(Shape.Ring(cx, cy, s / 2f - 8f, 2f), gold.Darker(0.35f));
        Shape star = Shape.Star(cx, cy + 1, 5, 15, 6.5f);
        // The star grown by 1.8 goes down first and shows as a dark rim around the lighter one.
        c.Fill(star.Grow(1.8f), gold.Darker(0.45f));
        c.Fill(star, Paint.Vertical(Color.FromRgb(0xFFF6C2), gold.Lighter(0.1f), cy - 15, cy + 15));
        return c.ToSprite();
    }

    public static Sprite Heart()
    {
        var c = Canvas.ForWorld("heart", ItemSize, ItemSize);
        float s = c.Width;
        // Shape.Heart reaches 0.49 of its size to each side, so 0.98 of the canvas leaves about 2%
        // free at the left and right.
        Shape heart = Shape.Heart(s / 2f, s / 2f + 2, s * 0.98f);
        c.Styled(heart, Color.FromRgb(0xF2385A), 2.5f, highlight: false);
        c.Fill(Shape.Ellipse(s * 0.3f, s * 0.3f, 6, 4).Rotate(s * 0.3f, s * 0.3f, -0.6f), Color.White.WithAlpha(200));
        c.Fill(Shape.Circle(s * 0.42f, s * 0.24f, 2), Color.White.WithAlpha(200));
        return c.ToSprite();
    }

    /// <summary>A glowing halo with streaks trailing below: the character is shooting upwards.</summary>
    public static Sprite JumpGlow(string name, Color color)
    {
        var c = Canvas.ForWorld(name, 1.1f, 1.4f);
        float w = c.Width, h = c.Height, cx = w / 2f, cy = h * 0.4f;
        c.Glow(cx, cy, w * 0.5f, w * 0.5f, color.WithAlpha(150), 1.6f);
        // Paired by index with the lengths below, so both arrays need the same number of entries.
        float[] xs = [-34, -16, 0, 16, 34];
        float[] lengths = [0.55f, 0.8f, 1f, 0.8f, 0.55f];
        for (int i = 0; i < xs.Length; i++)
        {
            // A length of 1 ends 4 pixels above the canvas's lower edge, which only the middle
            // streak reaches.
            float x = cx + xs[i], top = cy + 10, bottom = top + (h - top - 4) * lengths[i];
            // Streaks narrow away from the middle: 9 pixels at offset 0, 5.6 at offset 34.
            float width = 9f - MathF.Abs(xs[i]) * 0.1f;
            Shape streak = Shape.Polygon(new(x - width / 2f, top), new(x + width / 2f, top), new(x, bottom));
            c.Fill(streak, Paint.Vertical(color.Lighter(0.5f).WithAlpha(230), color.WithAlpha(0), top, bottom));
        }
        c.Fill(Shape.Ring(cx, cy, w * 0.33f, 6f), color.Lighter(0.3f).WithAlpha(110));
        // Angles grow clockwise from the right, so -2.6 to -0.5 runs over the top of the ring,
        // from upper left to upper right.
        c.Fill(Shape.Arc(cx, cy, w * 0.33f, 2.5f, -2.6f, -0.5f), Color.White.WithAlpha(190));
        // Seeded by red and blue alone: colours that differ only in green get the same sparkle
        // layout.
        var random = new ArtRandom(color.R + 3u * color.B);
        for (int i = 0; i < 7; i++)
        {
            float a = random.Range(0f, MathF.PI * 2f), r = random.Range(w * 0.2f, w * 0.45f);
            c.Sparkle(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r * 1.1f, random.Range(3f, 6f), Color.White.WithAlpha(220));
        }
        return c.ToSprite();
    }

    public static Sprite Particle()
    {
        // Sized directly in pixels, not in world units, so the centre is simply 8, 8.
        var c = new Canvas("particle", 16, 16);
        c.Glow(8, 8, 8, 8, Color.White, 1.4f);
        c.Fill(Shape.Circle(8, 8, 3.2f), Color.White);
        return c.ToSprite();
    }
}
