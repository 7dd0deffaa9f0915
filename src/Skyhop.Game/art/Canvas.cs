using System.Runtime.CompilerServices;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>
/// Anti-aliased drawing onto an engine image, in pixels with y down. Every call blends over what is
/// already there, so a picture is built up back to front like a painter would. In a sizing run of a
/// recipe (<see cref="ArtPass"/>) the canvas only has a size, and drawing on it does nothing.
/// </summary>
internal sealed class Canvas
{
    private readonly byte[]? _px;

    public Canvas(Image image)
    {
        Image = image;
        _px = image.Pixels;
    }

    public Canvas(string name, int width, int height)
    {
        ArtPass? pass = ArtPass.Current;
        Image = pass?.NewImage(name, width, height) ?? new Image(name, width, height);
        _px = pass is null || pass.Paints ? Image.Pixels : null;
    }

    /// <summary>
    /// A canvas that draws the same coordinates larger or smaller: a drawing made for one size
    /// lands at <paramref name="originX"/>, <paramref name="originY"/>, <paramref name="zoom"/>
    /// times as large, sharp at every size (the application icon's sizes are drawn so).
    /// </summary>
    public Canvas(Image image, float zoom, float originX, float originY) : this(image)
    {
        if (!(zoom > 0f)) throw new ArgumentOutOfRangeException(nameof(zoom), "A zoom must be positive.");
        (_zoom, _originX, _originY) = (zoom, originX, originY);
    }

    private readonly float _zoom = 1f, _originX, _originY;

    /// <summary>Pixels per world unit of the game's sprites: crisp even in an enlarged window.</summary>
    public const float PixelsPerUnit = 128f;

    /// <summary>A canvas for a sprite of the given size in world units.</summary>
    public static Canvas ForWorld(string name, float widthUnits, float heightUnits) =>
        new(name, (int)MathF.Round(widthUnits * PixelsPerUnit), (int)MathF.Round(heightUnits * PixelsPerUnit));

    public Image Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        if (_px is null) return;
        if (_zoom != 1f || _originX != 0f || _originY != 0f)
        {
            FillZoomed(shape, paint, opacity);
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX) - 1), y0 = Math.Max(0, (int)MathF.Floor(shape.MinY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.MaxY) + 1);
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            Color c = paint.At(cy);
            for (int x = x0; x <= x1; x++)
            {
                float coverage = 0.5f - shape.Distance(x + 0.5f, cy);
                if (coverage <= 0f) continue;
                Blend(x, y, c, MathF.Min(coverage, 1f) * opacity);
            }
        }
    }

    /// <summary>Fill through the zoom: each pixel's centre is taken back to drawing coordinates.</summary>
    private void FillZoomed(Shape shape, Paint paint, float opacity)
    {
        float z = _zoom;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX * z + _originX) - 1), y0 = Math.Max(0, (int)MathF.Floor(shape.MinY * z + _originY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX * z + _originX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.MaxY * z + _originY) + 1);
        for (int y = y0; y <= y1; y++)
        {
            float cy = (y + 0.5f - _originY) / z;
            Color c = paint.At(cy);
            for (int x = x0; x <= x1; x++)
            {
                float coverage = 0.5f - shape.Distance((x + 0.5f - _originX) / z, cy) * z;
                if (coverage <= 0f) continue;
                Blend(x, y, c, MathF.Min(coverage, 1f) * opacity);
            }
        }
    }

    /// <summary>Only the edge of a shape, as a line of the given width centred on it.</summary>
    public void Stroke(Shape shape, Color color, float width)
    {
        float half = width / 2f;
        Fill(new Shape(shape.MinX - half, shape.MinY - half, shape.MaxX + half, shape.MaxY + half,
            (x, y) => MathF.Abs(shape.Distance(x, y)) - half), color);
    }

    /// <summary>
    /// The game's house style: a dark outline, a body shaded lighter at the top and darker at the
    /// bottom, and a soft highlight near the top.
    /// </summary>
    public void Styled(Shape shape, Color body, float outline = 2.5f, bool highlight = true, Color? outlineColor = null)
    {
        Fill(shape, outlineColor ?? Palette.Outline);
        Shape inner = shape.Grow(-outline);
        Fill(inner, Paint.Vertical(body.Lighter(0.22f), body.Darker(0.18f), shape.MinY, shape.MaxY));
        if (!highlight) return;
        float h = shape.MaxY - shape.MinY;
        Shape gloss = inner.Intersect(inner.Offset(0f, h * 0.16f).Grow(-h * 0.08f).Subtract(inner.Offset(0f, h * 0.3f)));
        Fill(gloss, Color.White.WithAlpha(70));
    }

    /// <summary>A flat shape with an outline and no shading, for small details.</summary>
    public void Flat(Shape shape, Color body, float outline = 2f, Color? outlineColor = null)
    {
        Fill(shape, outlineColor ?? Palette.Outline);
        Fill(shape.Grow(-outline), body);
    }

    /// <summary>
    /// Everything below the curve y = curve(x) down to the bottom edge: hills and horizons. The curve
    /// is worked out once a column, so this stays cheap across a whole background.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillBelowCurve(Func<float, float> curve, Paint paint)
    {
        if (_px is null) return;
        for (int x = 0; x < Width; x++)
        {
            float cx = x + 0.5f, top = curve(cx);
            float slope = curve(cx + 0.5f) - curve(cx - 0.5f);
            float stretch = MathF.Sqrt(1f + slope * slope);
            for (int y = Math.Max(0, (int)MathF.Floor(top - 1f)); y < Height; y++)
            {
                float coverage = (y + 1f - top) / stretch;
                if (coverage <= 0f) continue;
                Blend(x, y, paint.At(y + 0.5f), MathF.Min(coverage, 1f));
            }
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    public void Sparkle(float x, float y, float r, Color color) => Fill(Shape.Star(x, y, 4, r, r * 0.3f), color);

    /// <summary>A round glow: alpha falls off smoothly from the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float rx, float ry, Color color, float power = 2f)
    {
        if (_px is null) return;
        int x0 = Math.Max(0, (int)(cx - rx)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)(cy - ry)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry));
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float d = dx * dx + dy * dy;
                if (d >= 1f) continue;
                float t = 1f - MathF.Sqrt(d);
                float falloff = power == 2f ? t * t : MathF.Pow(t, power);
                Blend(x, y, color, falloff);
            }
        }
    }

    /// <summary>Covers the whole picture, rows blending from one paint to the other.</summary>
    public void FillAll(Paint paint)
    {
        if (_px is null) return;
        for (int y = 0; y < Height; y++)
        {
            Color c = paint.At(y + 0.5f);
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
    }

    /// <summary>Puts a colour over a pixel with the given strength, straight (not premultiplied) alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Color c, float strength)
    {
        if (_px is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = c.A / 255f * strength;
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        if (sa >= 1f)
        {
            _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = 255;
            return;
        }
        float da = _px[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        float dw = da * (1f - sa) / oa, sw = sa / oa;
        _px[i] = (byte)MathF.Round(c.R * sw + _px[i] * dw);
        _px[i + 1] = (byte)MathF.Round(c.G * sw + _px[i + 1] * dw);
        _px[i + 2] = (byte)MathF.Round(c.B * sw + _px[i + 2] * dw);
        _px[i + 3] = (byte)MathF.Round(oa * 255f);
    }

    /// <summary>The picture as a sprite whose size in world units is pixels / pixelsPerUnit.</summary>
    public Sprite ToSprite(float pixelsPerUnit = PixelsPerUnit) => new(Image, pixelsPerUnit);

    /// <summary>A left-to-right mirror image of a picture.</summary>
    public static Image Mirror(Image source, string name)
    {
        ArtPass? pass = ArtPass.Current;
        Image image = pass?.NewImage(name, source.Width, source.Height) ?? new Image(name, source.Width, source.Height);
        if (pass is { Paints: false }) return image;
        int w = source.Width;
        byte[] from = source.Pixels, to = image.Pixels;
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(from, (y * w + x) * 4, to, (y * w + (w - 1 - x)) * 4, 4);
        return image;
    }
}
