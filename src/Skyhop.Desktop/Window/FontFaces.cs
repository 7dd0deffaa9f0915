using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's two typefaces on their way in: on worker threads, while the window opens, the glyphs
/// are rasterised into an atlas and the atlas's smaller sizes are made (work for the processor, no
/// window needed); then each atlas is uploaded to the graphics card, sizes and all, once the window
/// is open. Letting the graphics driver make the smaller sizes instead costs a start in software GL
/// about 150 ms. The worker threads call only the font rasteriser and plain memory functions of the
/// native library, never the window, sound or graphics parts.
/// </summary>
internal sealed unsafe class FontFaces
{
    // Glyphs are rendered large and drawn from the atlas size nearest the text's, so big titles stay sharp and small text smooth.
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

    /// <summary>Starts rasterising both faces, each on a worker thread.</summary>
    public static FontFaces StartLoading() =>
        new(Task.Run(() => Rasterise(TextPainter.RegularPath)), Task.Run(() => Rasterise(TextPainter.BoldPath)));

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
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            face.Glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        if (face.Glyphs is null) return null;
        Rectangle* recs = null;
        RlImage atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, face.Count, BaseSize, GlyphPadding, 0);
        face.Recs = recs;
        face.Atlas = AtlasMipmaps.Add(atlas, UsedHeight(recs, face.Count));
        return face;
    }

    /// <summary>The rows down to the lowest glyph, with its padding below.</summary>
    private static int UsedHeight(Rectangle* recs, int count)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return (int)MathF.Ceiling(bottom) + GlyphPadding;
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
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the symbols the menus use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2715, 0x25B6, 0x23F8]);
        return list.ToArray();
    }
}
