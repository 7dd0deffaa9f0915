/*
 * Paints the three enemy sprites, each on its own canvas of 102 by 77 pixels. Draw runs the three
 * drawing methods in turn and returns their sprites in that order. Each method works outward from
 * the canvas's centre, paints the parts at the back first and the face last, and uses the game's
 * outlined style for the main shapes. Only the spiky ball uses the shared angry eye; the bat and
 * the blob build their own.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The three enemy kinds, 0.8 x 0.6 units: a spiky ball, a bat and a one-eyed blob. All look angry.</summary>
internal static class EnemyArt
{
    /// <summary>
    /// In world units. Many offsets below are fixed pixels, so a new size moves the centre without
    /// scaling the creature.
    /// </summary>
    public const float Width = 0.8f, Height = 0.6f;

    /// <summary>
    /// The position in this array is the only thing that tells the kinds apart here, so reordering
    /// changes which enemy an index gives.
    /// </summary>
    public static Sprite[] Draw() => [SpikyBall(), Bat(), Blob()];

    private static void AngryEye(Canvas c, float x, float y, float r, bool leftSide)
    {
        c.Flat(Shape.Circle(x, y, r), Color.FromRgb(0xFFF4D6), 2f);
        // The pupil moves 1.5 pixels towards the other eye and as much down, for a scowl.
        c.Fill(Shape.Circle(x + (leftSide ? 1.5f : -1.5f), y + 1.5f, r * 0.5f), Palette.Outline);
        // A brow cutting the top of the eye.
        float dir = leftSide ? 1f : -1f;
        // The brow runs from high outside to low inside, and dir mirrors it. For the ball's left
        // eye at (42, 35.5) with r = 7 it goes from about (34.3, 27.5) to (48.3, 33.1).
        c.Fill(Shape.Line(x - r * 1.1f * dir, y - r * 1.15f, x + r * 0.9f * dir, y - r * 0.35f, 3.6f), Palette.Outline);
    }

    private static Sprite SpikyBall()
    {
        var c = Canvas.ForWorld("enemy_spiky", Width, Height);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        Color red = Color.FromRgb(0xE8414F);
        // The tips reach 37 pixels from a centre at 38.5, just inside the picture. The inner
        // radius, 24, is hidden by the body's 25, so only the spikes show.
        Shape spikes = Shape.Star(cx, cy, 14, 37, 24, 0.1f);
        c.Styled(spikes, Color.FromRgb(0xB7C0CE), 2.5f, highlight: false);
        c.Styled(Shape.Circle(cx, cy, 25), red);
        AngryEye(c, cx - 9, cy - 3, 7, leftSide: true);
        AngryEye(c, cx + 9, cy - 3, 7, leftSide: false);
        Shape mouth = Shape.RoundRect(cx - 10, cy + 9, 20, 7, 3);
        c.Flat(mouth, Color.White, 1.8f);
        // Lines at cx - 5, cx and cx + 5 split the 20-pixel mouth into four teeth.
        for (int i = 1; i < 4; i++) c.Fill(Shape.Line(cx - 10 + i * 5, cy + 9, cx - 10 + i * 5, cy + 16, 1.4f), Palette.Outline);
        return c.ToSprite();
    }

    private static Sprite Bat()
    {
        var c = Canvas.ForWorld("enemy_bat", Width, Height);
        float cx = c.Width / 2f, cy = c.Height / 2f + 2;
        Color purple = Color.FromRgb(0x5B3F8C);
        Shape wing = Shape.Polygon(new(cx - 12, cy - 10), new(cx - 30, cy - 24), new(cx - 48, cy - 14), new(cx - 49, cy + 6),
            new(cx - 40, cy), new(cx - 33, cy + 10), new(cx - 25, cy + 3), new(cx - 16, cy + 10));
        // Scalloped trailing edge: bites out of the bottom of the wing.
        wing = wing.Subtract(Shape.Circle(cx - 44, cy + 8, 5)).Subtract(Shape.Circle(cx - 29, cy + 11, 5));
        // The bites are cut before this call, so the outline follows the scalloped edge.
        c.Styled(wing, purple.Darker(0.1f), 2.5f, highlight: false);
        // Mirrored about the body's centre; the wing comes within 2 pixels of the picture's edge,
        // so there is little room to widen it.
        c.Styled(wing.MirrorX(cx), purple.Darker(0.1f), 2.5f, highlight: false);
        foreach (float side in new[] { -1f, 1f })
        {
            c.Fill(Shape.Line(cx - 14 * side, cy - 9, cx - 44 * side, cy - 12, 1.6f), purple.Lighter(0.25f));
            c.Fill(Shape.Line(cx - 22 * side, cy - 14, cx - 32 * side, cy + 6, 1.4f), purple.Lighter(0.25f));
        }
        c.Styled(Shape.Polygon(new(cx - 14, cy - 12), new(cx - 12, cy - 30), new(cx - 3, cy - 18)), purple, 2.5f, highlight: false);
        c.Styled(Shape.Polygon(new(cx + 14, cy - 12), new(cx + 12, cy - 30), new(cx + 3, cy - 18)), purple, 2.5f, highlight: false);
        // Painted over the wings and ears to hide their roots.
        c.Styled(Shape.Ellipse(cx, cy, 18, 17), purple);
        c.Flat(Shape.Circle(cx - 7, cy - 3, 5), Color.FromRgb(0xFF3B3B), 1.8f);
        c.Flat(Shape.Circle(cx + 7, cy - 3, 5), Color.FromRgb(0xFF3B3B), 1.8f);
        // Both glints sit one pixel right of their eye's centre, not mirrored, as if lit from one
        // side.
        c.Fill(Shape.Circle(cx - 6, cy - 4, 1.6f), Color.FromRgb(0xFFE0A0));
        c.Fill(Shape.Circle(cx + 8, cy - 4, 1.6f), Color.FromRgb(0xFFE0A0));
        c.Fill(Shape.Arc(cx, cy + 2, 7, 2f, 0.5f, 2.64f), Palette.Outline);
        c.Flat(Shape.Polygon(new(cx - 5, cy + 8), new(cx - 1.5f, cy + 8.5f), new(cx - 3.5f, cy + 14)), Color.White, 1.2f);
        c.Flat(Shape.Polygon(new(cx + 5, cy + 8), new(cx + 1.5f, cy + 8.5f), new(cx + 3.5f, cy + 14)), Color.White, 1.2f);
        return c.ToSprite();
    }

    private static Sprite Blob()
    {
        var c = Canvas.ForWorld("enemy_blob", Width, Height);
        float w = c.Width, h = c.Height, cx = w / 2f;
        Color slime = Color.FromRgb(0x86C93A);
        // The dome is cut flat at y = 67, inside the foot's 55 to 71, so the cut never shows.
        Shape dome = Shape.Ellipse(cx, h * 0.55f, 40, 30).Intersect(Shape.Rect(0, 0, w, h - 10));
        Shape foot = Shape.RoundRect(cx - 44, h - 22, 88, 16, 8);
        // Dome, foot and drips are joined into one shape before styling; styled one by one, each
        // would have its own outline across the body.
        Shape body = dome.SmoothUnion(foot, 6);
        foreach (float x in new[] { cx - 26, cx + 4, cx + 28 })
            body = body.SmoothUnion(Shape.Ellipse(x, h - 7, 4.5f, 5), 4);
        c.Styled(body, slime);
        Shape inside = body.Grow(-2.5f);
        c.Fill(Shape.Circle(cx - 24, h * 0.5f, 3).Union(Shape.Circle(cx + 27, h * 0.62f, 4)).Union(Shape.Circle(cx + 20, h * 0.35f, 2.2f)).Intersect(inside), slime.Lighter(0.4f).Fade(0.8f));
        float ey = h * 0.45f;
        c.Flat(Shape.Circle(cx, ey, 15), Color.FromRgb(0xFFF8E6), 2.5f);
        c.Fill(Shape.Circle(cx, ey + 1, 8.5f), Color.FromRgb(0xE03A4E));
        c.Fill(Shape.Circle(cx, ey + 1, 4.5f), Palette.Outline);
        c.Fill(Shape.Circle(cx + 3, ey - 3, 2.2f), Color.White);
        c.Fill(Shape.Line(cx - 16, ey - 18, cx + 16, ey - 12, 3.8f), Palette.Outline);
        // The rectangle starts a pixel above the ellipse's centre, leaving a flat-topped, open
        // mouth.
        c.Flat(Shape.Ellipse(cx, h * 0.78f, 10, 4.5f).Intersect(Shape.Rect(0, h * 0.78f - 1, w, 10)), Color.FromRgb(0x3D5E16), 1.8f);
        return c.ToSprite();
    }
}
