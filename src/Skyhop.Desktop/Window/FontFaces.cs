using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's two typefaces on their way in: on worker threads, while the window opens, the glyphs
/// are rasterised, both faces' glyphs are packed into one atlas with a small white block for the
/// shapes, and the atlas's smaller sizes are made (work for the processor, no window needed); then
/// the atlas is uploaded to the graphics card, sizes and all, once the window is open. Text in
/// either face and the rectangles, buttons and circles of the interface all draw from that one
/// texture, so the graphics library sends them in one batch. Letting the graphics driver make the smaller sizes instead costs a start in software GL
/// about 150 ms. The worker threads call only the font rasteriser and plain memory functions of the
/// native library, never the window, sound or graphics parts.
/// </summary>
internal sealed unsafe class FontFaces
{
    // Glyphs are rendered large and drawn from the atlas size nearest the text's, so big titles stay sharp and small text smooth.
    public const int BaseSize = 96;
    private const int GlyphPadding = 4;
    private const int WhiteSide = 8;

    private readonly Task<Packed?> _packed;

    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public RlImage Atlas;
        public int Count;
    }

    private sealed class Packed
    {
        public Rasterised? Regular, Bold;
        public RlImage Atlas;
        public Rectangle White;
    }

    private FontFaces(Task<Packed?> packed) => _packed = packed;

    /// <summary>Starts rasterising both faces, each on a worker thread, and then putting their atlases side by side.</summary>
    public static FontFaces StartLoading()
    {
        Task<Rasterised?> regular = Task.Run(() => Rasterise(FontFiles.Find(FontFiles.Regular)));
        Task<Rasterised?> bold = Task.Run(() => Rasterise(FontFiles.Find(FontFiles.Bold)));
        return new(Task.WhenAll(regular, bold).ContinueWith(_ => Pack(regular.Result, bold.Result), TaskScheduler.Default));
    }

    /// <summary>Waits for the glyphs and uploads them; needs the open window. Null when neither face is installed.</summary>
    public LoadedFaces? Upload()
    {
        Packed? packed = _packed.GetAwaiter().GetResult();
        if (packed is null) return null;
        Texture2D texture = AlphaTexture.Upload(packed.Atlas);
        RlFont? Face(Rasterised? face) => face is null ? null : new RlFont
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = texture,
        };
        var faces = new LoadedFaces(Face(packed.Regular), Face(packed.Bold), texture, packed.White);
        if (texture.Id == 0)
        {
            faces.Dispose();
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return faces;
    }

    private static Rasterised? Rasterise(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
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
        face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, face.Count, BaseSize, GlyphPadding, 0);
        face.Recs = recs;
        return face;
    }

    /// <summary>
    /// One atlas: the regular face's at the left, the bold face's beside it (its glyphs' places moved
    /// along), a white block at the right; then its smaller sizes. Each face's atlas is a power of two
    /// wide, so every smaller size of a glyph is the one its own atlas would have had.
    /// </summary>
    private static Packed? Pack(Rasterised? regular, Rasterised? bold)
    {
        if (regular is null && bold is null) return null;
        int regularWidth = regular?.Atlas.Width ?? 0, boldWidth = bold?.Atlas.Width ?? 0;
        int stripWidth = WhiteSide * 2;
        int width = regularWidth + boldWidth + stripWidth;
        int height = Math.Max(WhiteSide * 2, Math.Max(Used(regular), Used(bold)));
        // One byte a pixel: the glyphs' alpha. Raylib's face atlases are grey and alpha, their grey all white.
        var all = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(all, width * height).Clear();
        void Place(Rasterised? face, int x)
        {
            if (face is null) return;
            int rows = Math.Min(height, face.Atlas.Height), columns = face.Atlas.Width;
            for (int y = 0; y < rows; y++)
            {
                byte* from = (byte*)face.Atlas.Data + (long)y * columns * 2 + 1;
                byte* to = all + (long)y * width + x;
                for (int c = 0; c < columns; c++) to[c] = from[c * 2];
            }
            Raylib.UnloadImage(face.Atlas);
            for (int i = 0; i < face.Count; i++) face.Recs[i].X += x;
        }
        Place(regular, 0);
        Place(bold, regularWidth);
        int whiteX = regularWidth + boldWidth + WhiteSide / 2, whiteY = WhiteSide / 2;
        for (int y = 0; y < WhiteSide; y++)
            new Span<byte>(all + (long)(whiteY + y) * width + whiteX, WhiteSide).Fill(255);
        var atlas = new RlImage { Data = all, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // The middle of the white block: filtering there reads white only, at every size drawn.
        var white = new Rectangle(whiteX + WhiteSide / 2 - 1, whiteY + WhiteSide / 2 - 1, 2, 2);
        return new Packed { Regular = regular, Bold = bold, Atlas = AtlasMipmaps.Add(atlas), White = white };
    }

    private static int Used(Rasterised? face) => face is null ? 0 : Math.Min(face.Atlas.Height, UsedHeight(face.Recs, face.Count));

    /// <summary>The rows down to the lowest glyph, with its padding below.</summary>
    private static int UsedHeight(Rectangle* recs, int count)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return (int)MathF.Ceiling(bottom) + GlyphPadding;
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

/// <summary>The two faces on the graphics card, sharing one atlas texture with the white block the shapes draw from.</summary>
internal sealed unsafe class LoadedFaces(RlFont? regular, RlFont? bold, Texture2D texture, Rectangle white) : IDisposable
{
    private bool _disposed;

    public RlFont? Regular => regular;

    public RlFont? Bold => bold;

    /// <summary>Where in the atlas texture the shapes take their white from.</summary>
    public Rectangle White => white;

    public Texture2D Texture => texture;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The faces share the texture, so each face's glyphs are freed on their own and the texture once.
        foreach (RlFont? face in new[] { regular, bold })
        {
            if (face is not { } f) continue;
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }
}
