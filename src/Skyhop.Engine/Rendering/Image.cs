namespace Skyhop.Engine.Rendering;

/// <summary>A picture in memory: RGBA pixels, row by row from the top.</summary>
public sealed class Image
{
    public Image(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by writers after a change, so a host knows to upload the picture again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>True when no pixel lets anything behind it show (worked out once per version).</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Version) return _opaque;
            bool opaque = true;
            for (int i = 3; i < Pixels.Length && opaque; i += 4) opaque = Pixels[i] == 255;
            (_opaque, _opaqueVersion) = (opaque, Version);
            return opaque;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}

/// <summary>A picture placed in the world: an image and how many of its pixels make one world unit.</summary>
public sealed class Sprite
{
    public Sprite(Image image, float pixelsPerUnit = 100f)
    {
        Image = image;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    public Image Image { get; }

    public string Name => Image.Name;

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at a scale of 1; the pivot is the centre.</summary>
    public System.Numerics.Vector2 Size => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);

    /// <summary>The sprite's own bounds, centred on the origin.</summary>
    public Bounds Bounds => new(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(Size, 0f));
}
