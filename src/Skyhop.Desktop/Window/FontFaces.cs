using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's two typefaces on their way in: the glyphs are rasterised into an atlas (work for the
/// processor, no window needed), then each atlas is uploaded to the graphics card once the window
/// is open. Both steps run on the calling thread: rasterising on worker threads beside the window's
/// start was faster, but windowed starts crashed now and then under load, and the cause was not
/// pinned down, so the native font code runs on one thread only.
/// </summary>
internal sealed unsafe class FontFaces
{
    // Glyphs are rendered large and scaled down with mipmaps, so big titles stay sharp.
    public const int BaseSize = 96;
    private const int GlyphPadding = 4;

    private readonly Task<Rasterised?> _regular;
    private readonly Task<Rasterised?> _bold;

    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public RlImage Atlas;
        public int Count;
    }

    private FontFaces(Task<Rasterised?> regular, Task<Rasterised?> bold) => (_regular, _bold) = (regular, bold);

    // Each face's glyphs are rasterised in this many parts, then packed into one atlas.
    private const int Parts = 4;

    /// <summary>Rasterises both faces.</summary>
    public static FontFaces StartLoading() =>
        new(Task.FromResult(Rasterise(TextPainter.RegularPath)), Task.FromResult(Rasterise(TextPainter.BoldPath)));

    /// <summary>Waits for the glyphs and uploads them; needs the open window. Null for a face that is not installed.</summary>
    public (RlFont? Regular, RlFont? Bold) Upload() => (Upload(_regular.GetAwaiter().GetResult()), Upload(_bold.GetAwaiter().GetResult()));

    private static Rasterised? Rasterise(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = Codepoints();
        var face = new Rasterised { Count = codepoints.Length };
        face.Glyphs = RasteriseInParts(data, codepoints);
        if (face.Glyphs is null) return null;
        Rectangle* recs = null;
        face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, face.Count, BaseSize, GlyphPadding, 0);
        face.Recs = recs;
        return face;
    }

    /// <summary>The glyphs of every codepoint, rasterised in parts on worker threads, in one array the atlas packer and the font own.</summary>
    private static GlyphInfo* RasteriseInParts(byte[] data, int[] codepoints)
    {
        int partSize = (codepoints.Length + Parts - 1) / Parts;
        var parts = new nint[Parts];
        for (int part = 0; part < Parts; part++)
        {
            int first = part * partSize, count = Math.Min(partSize, codepoints.Length - first);
            if (count <= 0) continue;
            fixed (byte* file = data)
            fixed (int* wanted = &codepoints[first])
                parts[part] = (nint)Raylib.LoadFontData(file, data.Length, BaseSize, wanted, count, FontType.Default);
        }
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        bool complete = true;
        for (int part = 0; part < Parts; part++)
        {
            int first = part * partSize, count = Math.Min(partSize, codepoints.Length - first);
            if (count <= 0) continue;
            if (parts[part] == 0)
            {
                complete = false;
                continue;
            }
            // The glyphs' pictures move over with them; only the part's own array is freed.
            Buffer.MemoryCopy((void*)parts[part], all + first, (long)count * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[part]);
        }
        if (complete) return all;
        Raylib.MemFree(all);
        return null;
    }

    private static RlFont? Upload(Rasterised? face)
    {
        if (face is null) return null;
        var font = new RlFont
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the symbols the menus use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2715, 0x25B6, 0x23F8]);
        return list.ToArray();
    }
}
