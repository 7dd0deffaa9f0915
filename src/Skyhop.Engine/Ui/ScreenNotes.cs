namespace Skyhop.Engine.Ui;

/// <summary>
/// Short messages shown over whatever scene is on screen for a few seconds ("Copied: ...", a store
/// that had to be set aside). One note shows at a time; notes asked for meanwhile wait their turn.
/// The time counts in real seconds, so a paused game still shows and clears its notes.
/// </summary>
public sealed class ScreenNotes
{
    public const float DefaultSeconds = 4f;

    /// <summary>A note is cut to this many characters: it has to fit on the screen.</summary>
    public const int MaxLength = 240;

    private const int MaxWaiting = 4;
    private const int HistoryKept = 32;

    /// <summary>Where a note's box ends at the bottom, in reference units, unless the caller places it.</summary>
    public const float DefaultBottom = Rendering.Screen.ReferenceHeight - 24f;

    private readonly Queue<(string Text, float Seconds, float Bottom)> _waiting = new(MaxWaiting);
    private readonly List<string> _history = new(HistoryKept);

    /// <summary>The note on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Seconds left for the note on screen.</summary>
    public float Remaining { get; private set; }

    private bool _currentMinor;

    /// <summary>Where the note on screen ends at the bottom, in reference units (y from the top).</summary>
    public float CurrentBottom { get; private set; } = DefaultBottom;

    /// <summary>How long the note on screen shows in all.</summary>
    public float Duration { get; private set; }

    /// <summary>The most recent notes shown, oldest first (what a test or a log reader looks at).</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>
    /// Shows a note; the same text already on screen only starts its time again. <paramref name="bottom"/>
    /// places the note's box above that height, where the screen that asks has no button.
    /// </summary>
    public void Show(string text, float seconds = DefaultSeconds, float bottom = DefaultBottom) => Show(text, seconds, bottom, minor: false);

    /// <summary>
    /// A note that matters little (a hint): shown only when no note is on screen, never queued, and
    /// it gives way at once to any other note. True when it is on screen now.
    /// </summary>
    public bool ShowMinor(string text, float seconds = DefaultSeconds, float bottom = DefaultBottom)
    {
        if (Current is not null || _waiting.Count > 0) return false;
        Show(text, seconds, bottom, minor: true);
        return Current == text;
    }

    private void Show(string text, float seconds, float bottom, bool minor)
    {
        if (!float.IsFinite(bottom)) bottom = DefaultBottom;
        if (string.IsNullOrWhiteSpace(text)) return;
        if (text.Length > MaxLength) text = string.Concat(text.AsSpan(0, MaxLength - 1), "…");
        if (seconds <= 0f || !float.IsFinite(seconds)) seconds = DefaultSeconds;
        if (Current == text)
        {
            Remaining = Duration = seconds;
            return;
        }
        if (Current is null || _currentMinor)
        {
            Begin(text, seconds, bottom);
            _currentMinor = minor;
            return;
        }
        foreach (var waiting in _waiting)
            if (waiting.Text == text) return;
        if (_waiting.Count == MaxWaiting) _waiting.Dequeue();
        _waiting.Enqueue((text, seconds, bottom));
    }

    /// <summary>Takes the note off the screen now; the next waiting one follows.</summary>
    public void Dismiss()
    {
        Current = null;
        Remaining = 0f;
        _currentMinor = false;
        if (_waiting.TryDequeue(out var next)) Begin(next.Text, next.Seconds, next.Bottom);
    }

    internal void Advance(float realSeconds)
    {
        if (Current is null) return;
        Remaining -= realSeconds;
        if (Remaining <= 0f) Dismiss();
    }

    private void Begin(string text, float seconds, float bottom)
    {
        Current = text;
        CurrentBottom = bottom;
        Remaining = Duration = seconds;
        if (_history.Count == HistoryKept) _history.RemoveAt(0);
        _history.Add(text);
    }
}
