namespace Skyhop.Desktop.Window;

/// <summary>How wide a run of text is in one of the game's two faces, in pixels at a size.</summary>
internal interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float size, bool bold);
}

/// <summary>One line of a laid-out text: where it starts in the text, how long it is and how wide it draws.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Splits text into lines at line breaks and at the last space that still fits a width, and
/// remembers the result per text, width, size and face: the labels of a screen keep their words, so
/// measuring and wrapping them happens once, not every frame. Texts that change (a score) make new
/// entries; the memory is emptied when it grows past a bound.
/// </summary>
internal sealed class TextLayout(ITextMeasure measure)
{
    private const int MaxRemembered = 1024;

    private const int ArenaLines = 4 * MaxRemembered;

    // Remembered layouts are ranges of one arena of lines, both sized up front: a new text costs no allocation.
    private readonly Dictionary<Key, (int Start, int Count)> _remembered = new(MaxRemembered);
    private readonly List<TextLine> _arena = new(ArenaLines);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Slot> _owned = new(); // a slot lives as long as its label
    private readonly List<TextLine> _lines = new(16);

    private readonly record struct Key(string Text, float MaxWidth, float Size, bool Bold);

    /// <summary>The layout kept for one label: laid out again in place when its text or box changes.</summary>
    private sealed class Slot
    {
        public Key Key;
        public readonly List<TextLine> Lines = new(2);
    }

    /// <summary>
    /// The lines of the text an owner (a label) shows: remembered for that owner and laid out again,
    /// in the same memory, only when its text, width, size or face changes. Valid until the next
    /// call for the same owner.
    /// </summary>
    public ReadOnlySpan<TextLine> Lines(object owner, string text, float maxWidth, float size, bool bold)
    {
        var key = new Key(text, maxWidth, size, bold);
        if (!_owned.TryGetValue(owner, out Slot? slot))
        {
            slot = new Slot();
            _owned.Add(owner, slot);
        }
        else if (slot.Key == key)
        {
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slot.Lines);
        }
        Break(text, maxWidth, size, bold);
        slot.Key = key;
        slot.Lines.Clear();
        slot.Lines.AddRange(_lines);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slot.Lines);
    }

    /// <summary>Texts laid out anew (not found in the memory) since the layout was made.</summary>
    public long LayoutsMade { get; private set; }

    /// <summary>The lines of a text, from memory when it was laid out the same way before; valid until the next call.</summary>
    public ReadOnlySpan<TextLine> Lines(string text, float maxWidth, float size, bool bold)
    {
        var key = new Key(text, maxWidth, size, bold);
        if (!_remembered.TryGetValue(key, out (int Start, int Count) range))
        {
            Break(text, maxWidth, size, bold);
            if (_remembered.Count >= MaxRemembered || _arena.Count + _lines.Count > ArenaLines)
            {
                _remembered.Clear();
                _arena.Clear();
            }
            range = (_arena.Count, _lines.Count);
            _arena.AddRange(_lines);
            _remembered[key] = range;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_arena).Slice(range.Start, range.Count);
    }

    /// <summary>Lays out a passing text (a number drawn once) without remembering it; the lines are valid until the next call.</summary>
    public List<TextLine> LinesOnce(ReadOnlySpan<char> text, float maxWidth, float size, bool bold)
    {
        Break(text, maxWidth, size, bold);
        return _lines;
    }

    private void Break(ReadOnlySpan<char> text, float maxWidth, float size, bool bold)
    {
        LayoutsMade++;
        _lines.Clear();
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int newline = text[paragraphStart..].IndexOf('\n');
            int paragraphEnd = newline < 0 ? text.Length : paragraphStart + newline;
            WrapParagraph(text, paragraphStart, paragraphEnd, maxWidth, size, bold);
            if (newline < 0) break;
            paragraphStart = paragraphEnd + 1;
        }
    }

    private void WrapParagraph(ReadOnlySpan<char> text, int start, int end, float maxWidth, float size, bool bold)
    {
        int lineStart = start;
        while (true)
        {
            float whole = measure.Width(text[lineStart..end], size, bold);
            if (whole <= maxWidth || text[lineStart..end].IndexOf(' ') < 0)
            {
                _lines.Add(new TextLine(lineStart, end - lineStart, whole));
                return;
            }
            // Take words while they fit; a single word wider than the box gets a line of its own.
            int breakAt = -1;
            float breakWidth = 0f;
            for (int i = lineStart; i < end; i++)
            {
                if (text[i] != ' ') continue;
                float width = measure.Width(text[lineStart..i], size, bold);
                if (width > maxWidth) break;
                (breakAt, breakWidth) = (i, width);
            }
            if (breakAt < 0)
            {
                breakAt = lineStart + text[lineStart..end].IndexOf(' ');
                breakWidth = measure.Width(text[lineStart..breakAt], size, bold);
            }
            _lines.Add(new TextLine(lineStart, breakAt - lineStart, breakWidth));
            lineStart = breakAt + 1;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    /// <summary>
    /// The size to draw a text at when the player asked for <paramref name="factor"/> times the usual:
    /// the largest of a few steps from that size down to the usual one whose lines fit the box, in width
    /// and in height (lines <paramref name="lineHeight"/> times the size apart). A text that does not fit
    /// even at the usual size (a long word in another language) is drawn a little smaller, down to
    /// <see cref="SmallestShare"/> of it, so it stays inside its box and clear of its neighbours.
    /// </summary>
    public float FitSize(ReadOnlySpan<char> text, Skyhop.Engine.Ui.RectF box, float size, float factor, bool bold, float lineHeight)
    {
        if (text.IsEmpty) return size;
        const int Steps = 4;
        for (int step = 0; step < Steps && factor > 1f; step++)
        {
            float tried = size * (factor - (factor - 1f) * step / Steps);
            if (Fits(text, box, tried, bold, lineHeight)) return tried;
        }
        for (int step = 0; step < SmallerSteps; step++)
        {
            float tried = size * (1f - (1f - SmallestShare) * step / (SmallerSteps - 1));
            if (Fits(text, box, tried, bold, lineHeight)) return tried;
        }
        return size * SmallestShare;
    }

    /// <summary>The least share of its usual size a text is drawn at to fit its box.</summary>
    public const float SmallestShare = 0.7f;

    private const int SmallerSteps = 4;

    private readonly record struct FitKey(string Text, float Width, float Height, float Size, float Factor, bool Bold);

    private readonly Dictionary<FitKey, float> _fitted = new(MaxRemembered);

    /// <summary>As the other <see cref="FitSize(ReadOnlySpan{char}, Skyhop.Engine.Ui.RectF, float, float, bool, float)"/>, remembered per text and box: a screen that does not change lays nothing out again.</summary>
    public float FitSize(string text, Skyhop.Engine.Ui.RectF box, float size, float factor, bool bold, float lineHeight)
    {
        var key = new FitKey(text, box.Width, box.Height, size, factor, bold);
        if (_fitted.TryGetValue(key, out float fitted)) return fitted;
        fitted = FitSize(text.AsSpan(), box, size, factor, bold, lineHeight);
        if (_fitted.Count >= MaxRemembered) _fitted.Clear();
        _fitted[key] = fitted;
        return fitted;
    }

    private readonly record struct NumberFitKey(string? Prefix, float Width, float Height, float Size, float Factor, bool Bold);

    private readonly Dictionary<NumberFitKey, float> _numbersFitted = new(64);

    /// <summary>
    /// The size for a number after an optional prefix ("Score : 120"), fitted for its widest look (five
    /// digits) so it does not jump as the number grows; remembered per prefix and box.
    /// </summary>
    public float FitNumberSize(string? prefix, Skyhop.Engine.Ui.RectF box, float size, float factor, bool bold, float lineHeight)
    {
        var key = new NumberFitKey(prefix, box.Width, box.Height, size, factor, bold);
        if (_numbersFitted.TryGetValue(key, out float fitted)) return fitted;
        int length = Math.Min(prefix?.Length ?? 0, 64);
        Span<char> widest = stackalloc char[length + 5];
        prefix.AsSpan(0, length).CopyTo(widest);
        widest[length..].Fill('0');
        fitted = FitSize(widest, box, size, factor, bold, lineHeight);
        if (_numbersFitted.Count >= 64) _numbersFitted.Clear();
        _numbersFitted[key] = fitted;
        return fitted;
    }

    /// <summary>Whether the text's lines at this size stay inside the box: each no wider, and from the first line's top to the last one's foot no taller.</summary>
    public bool Fits(ReadOnlySpan<char> text, Skyhop.Engine.Ui.RectF box, float size, bool bold, float lineHeight)
    {
        List<TextLine> lines = LinesOnce(text, box.Width, size, bold);
        if (InkHeight(lines.Count, size, lineHeight) > box.Height + 1f) return false;
        foreach (TextLine line in lines)
            if (line.Width > box.Width + 0.5f) return false;
        return true;
    }

    /// <summary>How tall lines of text are drawn: the line spacing between them, the letters' size for the last.</summary>
    public static float InkHeight(int lines, float size, float lineHeight) => lines == 0 ? 0f : (lines - 1) * size * lineHeight + size;
}
