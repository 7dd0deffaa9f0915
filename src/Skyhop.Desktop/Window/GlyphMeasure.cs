using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Text widths in the game's two faces from the fonts' own glyph advances, read by the font
/// rasteriser without a window: the same widths the painter measures once the window is open. It
/// lets a check lay out every screen's words as they will be drawn, and tell the letters the
/// faces have.
/// </summary>
internal sealed unsafe class GlyphMeasure : ITextMeasure
{
    private readonly Dictionary<int, float> _regular;
    private readonly Dictionary<int, float> _bold;

    private GlyphMeasure(Dictionary<int, float> regular, Dictionary<int, float> bold) => (_regular, _bold) = (regular, bold);

    /// <summary>Both faces' advances, or null when a face is not installed.</summary>
    public static GlyphMeasure? Load()
    {
        Dictionary<int, float>? regular = Advances(FontFiles.Find(FontFiles.Regular)), bold = Advances(FontFiles.Find(FontFiles.Bold));
        return regular is null || bold is null ? null : new GlyphMeasure(regular, bold);
    }

    /// <summary>Whether both faces draw this letter (the atlas holds it and the font has a shape for it).</summary>
    public bool Draws(int codepoint) => _regular.ContainsKey(codepoint) && _bold.ContainsKey(codepoint);

    public float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        Dictionary<int, float> face = bold ? _bold : _regular;
        float units = 0f;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
            units += face.TryGetValue(rune.Value, out float advance) ? advance : face['?'];
        return units * size / FontFaces.BaseSize;
    }

    private static Dictionary<int, float>? Advances(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        byte[] data = File.ReadAllBytes(path);
        int[] codepoints = FontFaces.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, FontFaces.BaseSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        var advances = new Dictionary<int, float>(codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            GlyphInfo glyph = glyphs[i];
            // A letter the font lacks comes back with no shape and no advance.
            bool drawn = glyph.Image.Width > 0 || glyph.AdvanceX > 0;
            if (drawn) advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return advances;
    }
}
