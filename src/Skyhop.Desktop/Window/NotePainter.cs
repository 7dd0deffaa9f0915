using Raylib_cs;
using Skyhop.Engine.Ui;
using EngineColor = Skyhop.Engine.Rendering.Color;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Draws the screen note over everything else: a dark rounded box where the note was placed (near the bottom of the game area by default)
/// with the text wrapped inside, fading out over its last half second.
/// </summary>
internal sealed class NotePainter(TextPainter text, DrawTally draw)
{
    private const float FontSize = 22f;
    private const float Padding = 16f;
    private const float BottomGap = 24f;
    private const float FadeSeconds = 0.5f;

    public void Draw(ScreenNotes notes, float scale, GameArea area)
    {
        if (notes.Current is not { } note) return;
        float fade = Math.Clamp(notes.Remaining / FadeSeconds, 0f, 1f);
        float padding = Padding * scale;
        float width = area.Width * 0.9f;
        float size = FittingSize(note, FontSize * scale, width - 2 * padding);
        int lines = Math.Max(1, text.LineCount(note, width - 2 * padding, size, bold: false));
        float height = TextPainter.LinesHeight(lines, size) + 2 * padding;
        float bottom = MathF.Min(notes.CurrentBottom * scale, area.Height - BottomGap * scale);
        var box = new Rectangle(area.X + (area.Width - width) / 2f, area.Y + MathF.Max(0f, bottom - height), width, height);
        draw.Rounded(box, 0.25f, 0, new Raylib_cs.Color((byte)16, (byte)20, (byte)32, (byte)(225 * fade)));
        var inside = new RectF(box.X + padding, box.Y + padding, box.Width - 2 * padding, box.Height - 2 * padding);
        text.Draw(note, inside, size, TextAlign.Center, new EngineColor(255, 255, 255, (byte)(255 * fade)), bold: false);
    }

    /// <summary>The font size at which the widest word (a file name) still fits on a line of its own.</summary>
    private float FittingSize(ReadOnlySpan<char> note, float size, float lineWidth)
    {
        float widest = 0f;
        while (!note.IsEmpty)
        {
            int space = note.IndexOf(' ');
            ReadOnlySpan<char> word = space < 0 ? note : note[..space];
            widest = MathF.Max(widest, text.MeasureWidth(word, size, bold: false));
            note = space < 0 ? default : note[(space + 1)..];
        }
        return widest > lineWidth ? size * lineWidth / widest : size;
    }
}
