using System.Runtime.InteropServices;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// A picture: a size and RGBA pixels, row by row from the top. A picture made by a recipe can have
/// its pixels made only when something first reads them (a game without a window never does), and
/// can let go of them once they are on the graphics card: they are made again if read again.
/// A picture that lets nothing through and is mostly long stretches of one colour (a sky) can be
/// held as those stretches instead (<see cref="PackRuns"/>), a small part of its pixels' size,
/// until something reads its pixels.
/// </summary>
public sealed class Image
{
    private readonly Func<byte[]>? _remake;
    private readonly Lock _gate = new();
    private byte[]? _pixels;
    private bool _edited;
    // The packed pixels: run i covers the pixels from the end of run i - 1 up to RunEnds[i], all of
    // colour RunColours[i] (the four RGBA bytes read as one number).
    private int[]? _runEnds;
    private uint[]? _runColours;

    public Image(string name, int width, int height)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A picture whose pixels <paramref name="remake"/> makes when they are first read; <paramref name="pixels"/> are the ones already made, if any.</summary>
    public Image(string name, int width, int height, Func<byte[]> remake, byte[]? pixels = null)
    {
        CheckSize(width, height);
        if (pixels is not null && pixels.Length != width * height * 4) throw new ArgumentException("The pixels do not fit the size.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _remake = remake;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel; made now if they were not yet (or were let go).</summary>
    public byte[] Pixels
    {
        get
        {
            byte[]? pixels = _pixels;
            if (pixels is not null) return pixels;
            lock (_gate)
            {
                if (_pixels is not null) return _pixels;
                if (_runEnds is { } ends && _runColours is { } colours)
                {
                    // Read as pixels, the picture is one again: whoever reads them may write into them.
                    var unpacked = new byte[Width * Height * 4];
                    Unpack(ends, colours, 0, MemoryMarshal.Cast<byte, uint>(unpacked.AsSpan()));
                    (_runEnds, _runColours) = (null, null);
                    return _pixels = unpacked;
                }
                byte[] made = _remake!();
                if (made.Length != Width * Height * 4) throw new InvalidOperationException($"The picture '{Name}' was made again at another size.");
                return _pixels = made;
            }
        }
    }

    /// <summary>Whether the pixels are in memory now, as they are or packed.</summary>
    public bool HasPixels => _pixels is not null || _runEnds is not null;

    /// <summary>Whether the pixels are held as runs of one colour (see <see cref="PackRuns"/>).</summary>
    public bool IsPacked => _runEnds is not null;

    /// <summary>Whether the pixels can be let go of, because they can be made again: never once they were changed.</summary>
    public bool CanRemakePixels => _remake is not null && !_edited;

    /// <summary>Lets go of the pixels when they can be made again (the opacity found so far is kept).</summary>
    public void ReleasePixels()
    {
        if (!CanRemakePixels) return;
        if (_opaqueVersion != Version) _ = IsOpaque;
        lock (_gate) (_pixels, _runEnds, _runColours) = (null, null, null);
    }

    /// <summary>
    /// Holds the pixels as runs of one colour when the picture lets nothing through and the runs take
    /// at most a quarter of the pixels' room. Reading <see cref="Pixels"/> unpacks them again;
    /// <see cref="CopyRows"/> reads the runs as they are. Gives back the pixels it let go of, for
    /// the caller to reuse if nothing else holds them, or null when it kept them.
    /// </summary>
    public byte[]? PackRuns()
    {
        lock (_gate)
        {
            if (_pixels is not { } pixels || !IsOpaque) return null;
            ReadOnlySpan<uint> all = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
            int runs = 1;
            for (int i = 1; i < all.Length; i++)
                if (all[i] != all[i - 1]) runs++;
            // Eight bytes a run: a run's end and its colour.
            if ((long)runs * 8 * 4 > pixels.Length) return null;
            var ends = new int[runs];
            var colours = new uint[runs];
            int run = 0;
            for (int i = 1; i < all.Length; i++)
            {
                if (all[i] == all[i - 1]) continue;
                (ends[run], colours[run]) = (i, all[i - 1]);
                run++;
            }
            (ends[run], colours[run]) = (all.Length, all[^1]);
            (_runEnds, _runColours, _pixels) = (ends, colours, null);
            return pixels;
        }
    }

    /// <summary>
    /// Copies <paramref name="rows"/> rows from <paramref name="firstRow"/> down (RGBA, a row after
    /// another) into <paramref name="into"/>, from the runs when the picture is packed.
    /// </summary>
    public void CopyRows(int firstRow, int rows, Span<byte> into)
    {
        if ((uint)firstRow > (uint)Height || (uint)rows > (uint)(Height - firstRow)) throw new ArgumentOutOfRangeException(nameof(rows));
        int length = rows * Width * 4;
        int[]? ends = _runEnds;
        uint[]? colours = _runColours;
        if (ends is null || colours is null)
        {
            Pixels.AsSpan(firstRow * Width * 4, length).CopyTo(into);
            return;
        }
        Unpack(ends, colours, firstRow * Width, MemoryMarshal.Cast<byte, uint>(into[..length]));
    }

    /// <summary>Writes the pixels from <paramref name="start"/> on into <paramref name="into"/>, from runs.</summary>
    private static void Unpack(int[] ends, uint[] colours, int start, Span<uint> into)
    {
        // The first run that reaches past the start.
        int run = Array.BinarySearch(ends, start);
        run = run >= 0 ? run + 1 : ~run;
        int at = 0;
        while (at < into.Length)
        {
            int until = Math.Min(ends[run] - start, into.Length);
            into[at..until].Fill(colours[run]);
            at = until;
            run++;
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
    }

    /// <summary>Bumped by writers after a change, so a host knows to upload the picture again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        _edited = true;
        Version++;
    }

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>True when no pixel lets anything behind it show (worked out once per version).</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Version) return _opaque;
            // Only a picture that lets nothing through is packed.
            if (_runEnds is not null) return true;
            bool opaque = true;
            byte[] pixels = Pixels;
            for (int i = 3; i < pixels.Length && opaque; i += 4) opaque = pixels[i] == 255;
            (_opaque, _opaqueVersion) = (opaque, Version);
            return opaque;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        byte[] pixels = Pixels;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        byte[] pixels = Pixels;
        _edited = true;
        pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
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
