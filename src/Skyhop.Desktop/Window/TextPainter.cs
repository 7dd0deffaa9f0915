using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyhop.Engine.Ui;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Draws text in the game's two faces (DejaVu Sans and DejaVu Sans Bold when installed, Raylib's own
/// font otherwise): lines split at line breaks and wrapped at spaces to fit a box, aligned left,
/// centred or right, centred in the box from top to bottom. A label's lines are laid out once and
/// remembered; nothing is allocated per call: text is encoded into a reused buffer and numbers are
/// formatted straight into it.
/// </summary>
internal sealed class TextPainter : ITextMeasure, IDisposable
{
    private const float LineHeight = 1.18f;

    private readonly RlFont _regular;
    private readonly RlFont _bold;
    private readonly LoadedFaces? _faces;
    private readonly TextLayout _layout;
    private readonly DrawTally _draw;
    private byte[] _utf8 = new byte[256];

    /// <summary>Needs the open window; <paramref name="faces"/> may have been started before it opened.</summary>
    public TextPainter(FontFaces? faces = null, DrawTally? draw = null)
    {
        _draw = draw ?? new DrawTally();
        _layout = new TextLayout(this);
        _faces = (faces ?? FontFaces.StartLoading()).Upload();
        _regular = _faces?.Regular ?? _faces?.Bold ?? Raylib.GetFontDefault();
        _bold = _faces?.Bold ?? _regular;
        IsFallback = _faces is null;
        // Shapes take their white from the faces' atlas, so text and shapes share a batch.
        if (_faces is not null) Raylib.SetShapesTexture(_faces.Texture, _faces.White);
    }

    /// <summary>True when neither DejaVu face was found and Raylib's small built-in font is used.</summary>
    public bool IsFallback { get; }

    public void DrawNumber(int number, RectF box, float size, TextAlign align, Skyhop.Engine.Rendering.Color color, bool bold) =>
        DrawNumber(null, number, box, size, align, color, bold, shadow: false);

    /// <summary>A number after an optional prefix ("Score : 120"), formatted into a buffer on the stack: no string is made.</summary>
    public void DrawNumber(string? prefix, int number, RectF box, float size, TextAlign align, Skyhop.Engine.Rendering.Color color, bool bold, bool shadow)
    {
        int prefixLength = prefix?.Length ?? 0;
        Span<char> text = prefixLength <= 64 ? stackalloc char[prefixLength + 12] : new char[prefixLength + 12];
        prefix.AsSpan().CopyTo(text);
        if (number.TryFormat(text[prefixLength..], out int written, provider: System.Globalization.CultureInfo.InvariantCulture))
            Draw(text[..(prefixLength + written)], box, size, align, color, bold, shadow);
    }

    /// <summary>Draws a label's text; its layout is kept for the label and redone only when the text or the box changes.</summary>
    public void Draw(object owner, string text, RectF box, float size, TextAlign align, Skyhop.Engine.Rendering.Color color, bool bold, bool shadow = false)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        DrawLines(text, _layout.Lines(owner, text, box.Width, size, bold), box, size, align, color, bold, shadow);
    }

    /// <summary>Draws text inside a box in window pixels; <paramref name="shadow"/> adds a dark copy behind it. The layout is remembered.</summary>
    public void Draw(string text, RectF box, float size, TextAlign align, Skyhop.Engine.Rendering.Color color, bool bold, bool shadow = false)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        DrawLines(text, _layout.Lines(text, box.Width, size, bold), box, size, align, color, bold, shadow);
    }

    private void Draw(ReadOnlySpan<char> text, RectF box, float size, TextAlign align, Skyhop.Engine.Rendering.Color color, bool bold, bool shadow)
    {
        if (text.IsEmpty || size < 1f || color.A == 0) return;
        DrawLines(text, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_layout.LinesOnce(text, box.Width, size, bold)), box, size, align, color, bold, shadow);
    }

    private void DrawLines(ReadOnlySpan<char> text, ReadOnlySpan<TextLine> lines, RectF box, float size, TextAlign align,
        Skyhop.Engine.Rendering.Color color, bool bold, bool shadow)
    {
        RlFont font = bold ? _bold : _regular;
        float spacing = Spacing(size);
        float lineHeight = size * LineHeight;
        float top = box.Y + (box.Height - lineHeight * lines.Length) / 2f + (lineHeight - size) / 2f;
        RlColor face = Convert(color);
        var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
        float shadowOffset = MathF.Max(1f, size / 22f);
        for (int i = 0; i < lines.Length; i++)
        {
            TextLine line = lines[i];
            ReadOnlySpan<char> words = text.Slice(line.Start, line.Length);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - line.Width,
                _ => box.X + (box.Width - line.Width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            if (shadow) DrawLine(font, words, at + new Vector2(shadowOffset, shadowOffset), size, spacing, shade);
            DrawLine(font, words, at, size, spacing, face);
        }
    }

    /// <summary>The size for a number after a prefix: see <see cref="TextLayout.FitNumberSize"/>.</summary>
    public float FitNumberSize(string? prefix, RectF box, float size, float factor, bool bold) =>
        _layout.FitNumberSize(prefix, box, size, factor, bold, LineHeight);

    /// <summary>The size to draw a text at for the player's text size, remembered for the text and box: see <see cref="TextLayout.FitSize(string, RectF, float, float, bool, float)"/>.</summary>
    public float FitSize(string text, RectF box, float size, float factor, bool bold) =>
        _layout.FitSize(text, box, size, factor, bold, LineHeight);

    /// <summary>How many lines the text takes when wrapped to a width.</summary>
    public int LineCount(string text, float maxWidth, float size, bool bold) =>
        text.Length == 0 ? 0 : _layout.Lines(text, maxWidth, size, bold).Length;

    /// <summary>Texts laid out anew since the painter was made; a screen that does not change lays out nothing.</summary>
    public long LayoutsMade => _layout.LayoutsMade;

    /// <summary>The height of a number of lines of text in pixels.</summary>
    public static float LinesHeight(int lines, float size) => lines * size * LineHeight;

    /// <summary>The width of one line of text in pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) =>
        text.IsEmpty ? 0f : Measure(bold ? _bold : _regular, text, size, Spacing(size));

    float ITextMeasure.Width(ReadOnlySpan<char> text, float size, bool bold) => MeasureWidth(text, size, bold);

    public void Dispose()
    {
        if (_faces is null) return;
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0f, 0f, 1f, 1f));
        _faces.Dispose();
    }

    public static RlColor Convert(Skyhop.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    private float Spacing(float size) => IsFallback ? size / 10f : 0f;

    private unsafe float Measure(RlFont font, ReadOnlySpan<char> text, float size, float spacing)
    {
        Encode(text);
        fixed (byte* bytes = _utf8) return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
    }

    private unsafe void DrawLine(RlFont font, ReadOnlySpan<char> text, Vector2 at, float size, float spacing, RlColor color)
    {
        Encode(text);
        fixed (byte* bytes = _utf8) _draw.Text(font, bytes, text.Length, at, size, spacing, color);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
    }
}
