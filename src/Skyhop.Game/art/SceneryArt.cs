/*
 * Paints the backdrops, hazards, platforms and round buttons in code. The public methods each make
 * a canvas, paint it from back to front and turn it into a sprite, while Stars, Hills and
 * DrawCloud add their part to a canvas they are handed. Random details come from generators with
 * fixed seeds, so an extra draw in the middle of a method shifts the details drawn after it. Sizes
 * mix fractions of the canvas with fixed pixel numbers, which do not follow a change of canvas
 * size.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>Backgrounds, clouds, the deadly floor, the start platform, the finish banner and the round world buttons.</summary>
internal static class SceneryArt
{
    /// <summary>
    /// World units in the ratio 9 to 16, since 5.625 / 10 = 0.5625.
    /// </summary>
    public const float ViewWidth = 5.625f, ViewHeight = 10f;

    /// <summary>The run's sky: calm and light so tiles and enemies stand out against it.</summary>
    public static Sprite Sky()
    {
        var c = Canvas.ForWorld("sky", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(Palette.SkyTop, Palette.SkyBottom, 0, h));
        Stars(c, 60, 0, h * 0.45f, 90, seed: 3);
        // Centred just below the bottom edge, so only the upper part of the glow shows, as haze
        // behind the hills.
        c.Glow(w * 0.5f, h * 1.02f, w * 0.9f, h * 0.35f, Color.FromRgb(0xFFFFFF, 70), 1.5f);
        // The paler, taller band comes first and the nearer one is painted over it.
        Hills(c, h * 0.88f, 34f, Color.FromRgb(0x8FCBEB), seed: 1);
        Hills(c, h * 0.93f, 24f, Color.FromRgb(0x7DBDE0), seed: 2);
        return c.ToSprite();
    }

    /// <summary>The menus' sky: a dusk sunset with a big sun, layered hills, stars and clouds.</summary>
    public static Sprite TitleSky()
    {
        var c = Canvas.ForWorld("title_sky", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        // Kept in a variable because the bands across the sun take their colours from the same
        // blend.
        var dusk = Paint.Vertical(Palette.TitleSkyTop, Color.FromRgb(0x8A4FA8), Palette.TitleSkyBottom, 0, h * 0.55f, h * 0.82f);
        c.FillAll(dusk);
        Stars(c, 110, 0, h * 0.5f, 200, seed: 9);
        float sunY = h * 0.76f;
        c.Glow(w * 0.5f, sunY, w * 0.95f, w * 0.95f, Color.FromRgb(0xFFD27A, 150), 1.8f);
        c.Fill(Shape.Circle(w * 0.5f, sunY, 130), Paint.Vertical(Color.FromRgb(0xFFF3B0), Color.FromRgb(0xFF9A5A), sunY - 130, sunY + 130));
        // Bands cut across the lower half of the sun, the sky showing through.
        for (int i = 0; i < 3; i++)
        {
            // The bands start 18, 44 and 70 pixels below the sun's centre and are 6, 10 and 14
            // high.
            float y = sunY + 18 + i * 26;
            // The circle is one pixel larger than the sun, so a band covers the sun's soft edge
            // too. Each band is one flat colour, the sky's at the band's top row.
            c.Fill(Shape.Rect(0, y, w, 6 + i * 4).Intersect(Shape.Circle(w * 0.5f, sunY, 131)), dusk.At(y));
        }
        DrawCloud(c, 90, h * 0.16f, 1.3f, Color.FromRgb(0xF3D6F2), seed: 2);
        DrawCloud(c, 560, h * 0.3f, 1.1f, Color.FromRgb(0xF7CFE0), seed: 5);
        DrawCloud(c, 250, h * 0.45f, 0.9f, Color.FromRgb(0xFFD5C7), seed: 8);
        // Painted after the sun and clouds so that the hills stand in front, from the farthest
        // band to the nearest.
        Hills(c, h * 0.8f, 60f, Color.FromRgb(0xB75A8C), seed: 4);
        Hills(c, h * 0.86f, 46f, Color.FromRgb(0x7E3F86), seed: 5);
        Hills(c, h * 0.93f, 30f, Color.FromRgb(0x4B2C6E), seed: 6);
        return c.ToSprite();
    }

    /// <summary>
    /// Scatters stars that grow fainter downwards. Needs bottom to differ from top, as the fade
    /// divides by their distance.
    /// </summary>
    internal static void Stars(Canvas c, int count, float top, float bottom, byte alpha, int seed)
    {
        var random = new ArtRandom((uint)seed);
        for (int i = 0; i < count; i++)
        {
            float x = random.Range(0, c.Width), y = random.Range(top, bottom);
            // 1 at the top and 0 at the bottom: halfway down, an alpha of 200 becomes 100, so the
            // stars have no hard lower limit.
            float fade = 1f - (y - top) / (bottom - top);
            float r = random.Range(1f, 2.6f);
            var color = Color.White.WithAlpha((byte)(alpha * fade));
            c.Glow(x, y, r * 3f, r * 3f, color.Fade(0.5f));
            c.Fill(Shape.Circle(x, y, r * 0.6f), color);
            // Radii run from 1 to 2.6, so only the largest stars get a sparkle as well.
            if (r > 2.3f) c.Sparkle(x, y, r * 3f, color);
        }
    }

    /// <summary>A band of rolling hills whose tops sit around baseY.</summary>
    internal static void Hills(Canvas c, float baseY, float height, Color color, int seed)
    {
        // The seed only shifts the waves sideways; no random numbers are drawn here.
        float phase = seed * 1.7f, w = c.Width;
        // The bracket stays between 0 and 1 (0.5 give or take 0.3 and 0.2), so the crest lies
        // between baseY - height and baseY. The second sine is shorter and breaks up the regular
        // swell of the first.
        float Curve(float x) => baseY - height * (0.5f + 0.3f * MathF.Sin(x * 0.009f + phase) + 0.2f * MathF.Sin(x * 0.023f + phase * 2f));
        // The blend starts at the highest row a crest can reach, so bands of one height are shaded
        // alike whatever their seed.
        c.FillBelowCurve(Curve, Paint.Vertical(color.Lighter(0.1f), color.Darker(0.1f), baseY - height, c.Height));
    }

    public static Sprite[] Clouds()
    {
        var sprites = new Sprite[3];
        for (int i = 0; i < 3; i++)
        {
            var c = Canvas.ForWorld("cloud_" + (i + 1), 1.5f, 0.7f);
            // Lowered by 5 because a cloud reaches further up than down: the largest puff, radius
            // 34, tops out about 41 pixels above the centre, the base ends 34 below it.
            DrawCloud(c, c.Width / 2f, c.Height / 2f + 5, 1f, Color.White, seed: 11 + i * 5);
            sprites[i] = c.ToSprite();
        }
        return sprites;
    }

    /// <summary>A puffy cloud about 180 x 80 pixels at scale 1, centred on (cx, cy).</summary>
    internal static void DrawCloud(Canvas c, float cx, float cy, float scale, Color color, int seed)
    {
        var random = new ArtRandom((uint)seed);
        float s = scale;
        // The flat base is 30 pixels high at scale 1, and the puffs are set on its top edge.
        float baseTop = cy + 4 * s, baseBottom = cy + 34 * s;
        Shape cloud = Shape.RoundRect(cx - 86 * s, baseTop, 172 * s, baseBottom - baseTop, 15 * s);
        int puffs = 4 + (int)(random.Next() % 2);
        for (int i = 0; i < puffs; i++)
        {
            // The middle of each puff's slot: four puffs give 0.125, 0.375, 0.625 and 0.875, or
            // 52.5 and 17.5 pixels either side of the centre before the jitter.
            float t = (i + 0.5f) / puffs;
            float x = cx + (t - 0.5f) * 140 * s + random.Range(-6, 6) * s;
            // The middle puffs are the biggest, so the cloud has a dome.
            float r = (15 + 16 * MathF.Sin(t * MathF.PI) + random.Range(-3, 3)) * s;
            // Bigger puffs are raised further, by 0.55 of their radius. Even at radius 34 a puff's
            // lower edge is about 23 pixels under the base's top, so the underside stays flat.
            cloud = cloud.SmoothUnion(Shape.Circle(x, baseTop + 8 * s - r * 0.55f, r), 7 * s);
        }
        // The whole cloud is filled in this darker tint, then a body 2.5 pixels smaller goes over
        // it, which leaves a soft outline.
        Color edge = Color.Lerp(color, Color.FromRgb(0x7C9CC8), 0.55f);
        c.Fill(cloud, edge);
        Shape body = cloud.Grow(-2.5f * s);
        c.Fill(body, Paint.Vertical(color, Color.Lerp(color, Color.FromRgb(0xD6E4F7), 0.9f), cloud.MinY, cloud.MaxY));
        // A soft shadow along the underside, where the puffs meet the base.
        c.Fill(body.Subtract(body.Offset(0, -7 * s)), Color.FromRgb(0xB4C8E6, 150));
    }

    /// <summary>A row of steel spikes over dark thorns: touching it ends the run.</summary>
    public static Sprite Floor()
    {
        var c = Canvas.ForWorld("floor", ViewWidth, 0.6f);
        float w = c.Width, h = c.Height;
        Color dark = Color.FromRgb(0x2A1B3D);
        c.Glow(w / 2f, h, w * 0.7f, h * 0.9f, Color.FromRgb(0xFF3B5C, 90), 1.2f);
        var random = new ArtRandom(21);
        // Back row: thorny bramble.
        Color bramble = dark.Lighter(0.08f);
        c.Fill(Shape.Rect(0, h * 0.62f, w, h), bramble);
        // Starts left of the canvas and runs past its right side, so the bramble has no gap at
        // either edge.
        for (float x = -10; x < w + 20; x += random.Range(26, 40))
            c.Fill(Shape.Circle(x, h * 0.62f, random.Range(12, 19)), bramble);
        for (float x = 5; x < w; x += random.Range(18, 30))
        {
            float y = h * random.Range(0.45f, 0.7f);
            float lean = random.Range(-6f, 6f);
            c.Fill(Shape.Polygon(new(x - 3, y + 6), new(x + 3, y + 6), new(x + lean, y - 8)), dark.Lighter(0.08f));
        }
        // Front row: tall spikes, lit from above, red at the tips.
        const float spike = 24f;
        // The first spike is centred on the left edge and the last lies at or beyond the right
        // one, so the row fills the whole width.
        for (int i = 0; i * spike < w + spike; i++)
        {
            // Odd spikes sit 2 pixels to the right, which makes the spacing slightly uneven.
            float x = i * spike + (i % 2) * 2f;
            // Spikes 1, 4, 7 and so on reach 6 pixels higher than the others.
            float top = (i % 3 == 1) ? 4 : 10;
            var tri = Shape.Polygon(new(x - spike / 2f, h - 8), new(x + spike / 2f, h - 8), new(x, top));
            c.Fill(tri.Grow(2f), Palette.Outline);
            c.Fill(tri, Paint.Vertical(Color.FromRgb(0xE6ECF5), Color.FromRgb(0x6A7389), top, h - 8));
            // Darkens the right-hand face only, as if the light came from the left.
            c.Fill(Shape.Polygon(new(x, top), new(x + spike / 2f, h - 8), new(x + 2, h - 8)).Intersect(tri), Color.FromRgb(0x2A2140, 70));
            // Cuts the red tip out of the spike itself: the top 14 rows, following its slanted
            // sides.
            c.Fill(tri.Intersect(Shape.Rect(x - 12, top - 2, 24, 16)), Paint.Vertical(Color.FromRgb(0xFF3350), Color.FromRgb(0xC22845), top, top + 14));
        }
        // Painted after the spikes because it hides their feet, which end 2 pixels below its top
        // edge.
        c.Fill(Shape.Rect(0, h - 10, w, 10), Paint.Vertical(dark.Lighter(0.1f), dark, h - 10, h));
        c.Fill(Shape.Rect(0, h - 10.5f, w, 2), Palette.Outline);
        return c.ToSprite();
    }

    /// <summary>The wide, solid slab the character starts on: stone with a thick grassy top and flowers.</summary>
    public static Sprite StartPlatform()
    {
        var c = Canvas.ForWorld("start_platform", 3f, 0.4f);
        // Leaves 1.5 pixels free at the sides and bottom and 2 at the top.
        Shape slab = Shape.RoundRect(1.5f, 2f, c.Width - 3f, c.Height - 3.5f, 16f);
        TileArt.GrassySlab(c, slab, Color.FromRgb(0x8E8AA6), seed: 5);
        // The mortar lines are cut to this smaller slab, which keeps them off its rim.
        Shape inner = slab.Grow(-2.5f);
        // Stone blocks: mortar lines.
        for (float x = 40; x < c.Width - 20; x += 64)
            c.Fill(Shape.Line(x, c.Height * 0.62f, x, c.Height - 4, 2f).Intersect(inner), Palette.Outline.Fade(0.35f));
        c.Fill(Shape.Line(6, c.Height * 0.78f, c.Width - 6, c.Height * 0.78f, 1.6f).Intersect(inner), Palette.Outline.Fade(0.25f));
        var random = new ArtRandom(77);
        for (int i = 0; i < 7; i++)
        {
            // Seven flowers 52 pixels apart, from 24 to 336, each moved by up to 8 pixels.
            float x = 24 + i * 52 + random.Range(-8, 8), y = 13;
            Color petal = i % 2 == 0 ? Color.FromRgb(0xFFFFFF) : Color.FromRgb(0xFFD23F);
            for (int k = 0; k < 5; k++)
            {
                // Petals sit 72 degrees apart. Each stops 0.8 pixels short of the flower's centre,
                // a gap that the dot of radius 1.8 covers afterwards.
                float a = k * MathF.PI * 2f / 5f;
                c.Fill(Shape.Circle(x + MathF.Cos(a) * 3.2f, y + MathF.Sin(a) * 3.2f, 2.4f), petal);
            }
            c.Fill(Shape.Circle(x, y, 1.8f), Color.FromRgb(0xFF8A2B));
        }
        return c.ToSprite();
    }

    /// <summary>A checkered banner across the whole view, held by two posts.</summary>
    public static Sprite FinishLine()
    {
        var c = Canvas.ForWorld("finish_line", ViewWidth, 0.5f);
        float w = c.Width, h = c.Height;
        // Used by both the banner and its checks, so the pattern ripples with the cloth, by up to
        // 3 pixels either way.
        float Wave(float x) => 3f * MathF.Sin(x * 0.02f);
        const float cell = 16f, top = 14f;
        Shape banner = new(12, 0, w - 12, h, (x, y) =>
        {
            // Taking the wave off the row turns the test into one for a plain rectangle: the
            // largest of the four side distances is negative only inside all four.
            float yy = y - Wave(x);
            return MathF.Max(MathF.Max(top - yy, yy - (top + cell * 2)), MathF.Max(12 - x, x - (w - 12)));
        });
        c.Fill(banner.Grow(2.5f), Palette.Outline);
        c.Fill(banner, Color.White);
        Shape checks = new(12, 0, w - 12, h, (x, y) =>
        {
            // With the wave taken off, a point at x = 36, 4 pixels below the banner's top, is in
            // column 2, row 0. It is 4 from the nearest side of an even cell, so the result is -4
            // and it is painted dark. At x = 20, in column 1, the result is +4 and the white
            // stays.
            int col = (int)MathF.Floor(x / cell), row = (int)MathF.Floor((y - Wave(x) - top) / cell);
            float fx = x - col * cell, fy = y - Wave(x) - top - row * cell;
            float inside = MathF.Min(MathF.Min(fx, cell - fx), MathF.Min(fy, cell - fy));
            return ((col + row) & 1) == 0 ? -inside : inside;
        });
        // The checks repeat without end, so the banner has to cut them to size.
        c.Fill(checks.Intersect(banner), Color.FromRgb(0x2A2140));
        c.Fill(banner.Intersect(Shape.Rect(0, 0, w, top + 5)), Color.White.WithAlpha(45));
        // Posts come last: they span 10 pixels and meet the banner's ends, covering its outline
        // there.
        foreach (float x in new[] { 7f, w - 7f })
        {
            c.Styled(Shape.RoundRect(x - 5, 2, 10, h - 4, 4), Palette.Gold, 2.2f, highlight: false);
            c.Styled(Shape.Circle(x, 7, 6.5f), Palette.Bad, 2.2f, highlight: false);
        }
        return c.ToSprite();
    }

    public static Sprite PlayButton()
    {
        var c = RoundButton("play_button", Palette.Good);
        float s = c.Width, cx = s / 2f;
        // The tip reaches 38 pixels right and the back only 22 left, which puts the triangle's
        // centre of mass within 2 pixels of the button's centre.
        Shape triangle = Shape.Polygon(new(cx - 22, cx - 34), new(cx + 38, cx), new(cx - 22, cx + 34)).Grow(-4).Grow(4);
        // Shadow, outline, then the white symbol: each layer covers the middle of the one before.
        c.Fill(triangle.Grow(4f).Offset(0, 4), Palette.Outline.Fade(0.4f));
        c.Fill(triangle.Grow(4f), Palette.Outline);
        c.Fill(triangle, Color.White);
        return c.ToSprite();
    }

    public static Sprite RestartButton()
    {
        var c = RoundButton("restart_button", Palette.Button);
        float s = c.Width, cx = s / 2f;
        Shape arrow = CircularArrow(cx, cx, 34, 14);
        c.Fill(arrow.Grow(4f).Offset(0, 4), Palette.Outline.Fade(0.4f));
        c.Fill(arrow.Grow(4f), Palette.Outline);
        c.Fill(arrow, Color.White);
        return c.ToSprite();
    }

    /// <summary>Most of a ring with an arrow head where it ends: "go round again".</summary>
    public static Shape CircularArrow(float cx, float cy, float r, float thickness)
    {
        // A sweep of 4.9 radians, about 281 degrees, which leaves the gap at the top of the ring.
        const float start = -1.05f, end = 3.85f;
        Shape ring = Shape.Arc(cx, cy, r, thickness, start, end);
        float hx = cx + MathF.Cos(start) * r, hy = cy + MathF.Sin(start) * r;
        // The head points along the ring, tangent at the start angle going backwards (clockwise on screen).
        var tangent = new Vector2(-MathF.Sin(start), MathF.Cos(start));
        var normal = new Vector2(MathF.Cos(start), MathF.Sin(start));
        // Subtracting the tangent moves the tip towards smaller angles, into the gap. For a
        // thickness of 14 the tip is 18.2 pixels ahead of the ring's end, the base 8.4 behind it
        // and 35 wide.
        var tip = new Vector2(hx, hy) - tangent * thickness * 1.3f;
        var b1 = new Vector2(hx, hy) + normal * thickness * 1.25f + tangent * thickness * 0.6f;
        var b2 = new Vector2(hx, hy) - normal * thickness * 1.25f + tangent * thickness * 0.6f;
        return ring.Union(Shape.Polygon(tip, b1, b2));
    }

    /// <summary>
    /// Draws the shadow, disc and inner ring, and returns the open canvas so that the caller can
    /// add its symbol before making the sprite.
    /// </summary>
    private static Canvas RoundButton(string name, Color color)
    {
        var c = Canvas.ForWorld(name, 1.4f, 1.4f);
        float s = c.Width, cx = s / 2f, r = s / 2f - 2f;
        // Set 5 pixels lower than the disc, the shadow's bottom just touches the canvas edge: s /
        // 2 + 5 + (s / 2 - 5) = s.
        c.Fill(Shape.Circle(cx, cx + 5, r - 3), Palette.Outline.Fade(0.35f));
        c.Styled(Shape.Circle(cx, cx, r - 3), color, 4f);
        c.Fill(Shape.Ring(cx, cx, r - 14, 3f), Color.White.WithAlpha(70));
        return c;
    }
}
