using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The arcade climb's own look: a night sky over a sleeping town, and the star flowers that grow in it.</summary>
internal static class ArcadeArt
{
    public static Color NightTop => Color.FromRgb(0x0B0E2E);
    public static Color NightBottom => Color.FromRgb(0x3A1E5C);

    /// <summary>Night: deep blue into violet, a crescent moon, a thick field of stars and a lit skyline.</summary>
    public static Sprite NightSky()
    {
        var c = Canvas.ForWorld("night_sky", SceneryArt.ViewWidth, SceneryArt.ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(NightTop, Color.FromRgb(0x1C1650), NightBottom, 0, h * 0.5f, h));
        var random = new ArtRandom(41);
        for (int i = 0; i < 220; i++)
        {
            float x = random.Range(0, w), y = random.Range(0, h * 0.8f);
            float r = random.Range(0.8f, 2.4f);
            Color tint = (i % 5) switch { 0 => Color.FromRgb(0xBFD8FF), 1 => Color.FromRgb(0xFFE6B0), _ => Color.White };
            var color = tint.WithAlpha((byte)random.Range(90, 230));
            c.Glow(x, y, r * 3.5f, r * 3.5f, color.Fade(0.45f));
            c.Fill(Shape.Circle(x, y, r * 0.55f), color);
            if (r > 2.1f) c.Sparkle(x, y, r * 3.4f, color);
        }
        // A crescent moon high on the right.
        float mx = w * 0.74f, my = h * 0.14f;
        c.Glow(mx, my, 150, 150, Color.FromRgb(0xE8E6FF, 90), 1.6f);
        c.Fill(Shape.Circle(mx, my, 46).Subtract(Shape.Circle(mx + 20, my - 12, 40)), Paint.Vertical(Color.FromRgb(0xFFF9E0), Color.FromRgb(0xF2D98C), my - 46, my + 46));
        // The town: two rows of roofs, the near one with lit windows.
        Skyline(c, h * 0.86f, 70f, Color.FromRgb(0x2A1F52), litWindows: false, seed: 3);
        Skyline(c, h * 0.93f, 55f, Color.FromRgb(0x170F33), litWindows: true, seed: 7);
        return c.ToSprite();
    }

    private static void Skyline(Canvas c, float baseY, float height, Color color, bool litWindows, int seed)
    {
        var random = new ArtRandom((uint)seed);
        for (float x = -10; x < c.Width + 10;)
        {
            float bw = random.Range(40, 90), bh = random.Range(height * 0.4f, height);
            c.Fill(Shape.Rect(x, baseY - bh, bw, c.Height - baseY + bh), color);
            if (litWindows)
            {
                for (float wy = baseY - bh + 10; wy < c.Height - 8; wy += 16)
                    for (float wx = x + 8; wx < x + bw - 10; wx += 14)
                        if (random.Next() % 3 == 0) c.Fill(Shape.Rect(wx, wy, 6, 8), Color.FromRgb(0xFFD36B, 210));
            }
            x += bw + random.Range(-4, 6);
        }
    }

    /// <summary>A star flower: five glowing petals round a bright heart; touched, it bursts into light.</summary>
    public static Sprite StarFlower()
    {
        var c = Canvas.ForWorld("star_flower", 0.4f, 0.4f);
        float s = c.Width, cx = s / 2f, cy = s / 2f;
        c.Glow(cx, cy, s / 2f, s / 2f, Color.FromRgb(0x9FE8FF, 170), 1.5f);
        Shape star = Shape.Star(cx, cy, 5, s * 0.36f, s * 0.16f);
        c.Fill(star.Grow(2f), Color.FromRgb(0x1B3D6B));
        c.Fill(star, Paint.Vertical(Color.FromRgb(0xE9FBFF), Color.FromRgb(0x6FD3FF), cy - s * 0.36f, cy + s * 0.36f));
        c.Fill(Shape.Circle(cx, cy, s * 0.07f), Color.FromRgb(0xFFF3A6));
        c.Sparkle(cx - s * 0.12f, cy - s * 0.14f, 4f, Color.White);
        return c.ToSprite();
    }

    /// <summary>A neon tube standing along the left edge: the buttons steering bounces off it.</summary>
    public static Sprite NeonWall()
    {
        var c = Canvas.ForWorld("neon_wall", 0.16f, SceneryArt.ViewHeight);
        float w = c.Width, h = c.Height;
        c.Glow(w / 2f, h / 2f, w / 2f, h / 2f, Color.FromRgb(0xFF4FD8, 120), 1.2f);
        c.Fill(Shape.RoundRect(w / 2f - 4, 0, 8, h, 4), Color.FromRgb(0xFF8AE6));
        c.Fill(Shape.RoundRect(w / 2f - 1.5f, 0, 3, h, 1.5f), Color.White);
        return c.ToSprite();
    }
}
