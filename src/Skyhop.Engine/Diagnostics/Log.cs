namespace Skyhop.Engine.Diagnostics;

/// <summary>One captured line of the debug log.</summary>
public readonly record struct LogLine(string Text, bool IsError);

/// <summary>
/// The debug log: one line per call, plain or error. Lines are kept in a bounded buffer so a
/// long run never grows memory; errors are also counted and kept apart, since any error is a fault.
/// The echo (the --log option) folds a run of identical lines into one line with a count, so a
/// message written every frame does not flood the terminal; the log itself keeps every line.
/// </summary>
public sealed class Log
{
    private const int Capacity = 16384;
    private const int DropWhenFull = 4096;
    private const int ErrorsKept = 1000;

    /// <summary>A line longer than this is cut: a stack trace fits, a runaway value does not.</summary>
    public const int MaxLineLength = 8192;

    private readonly List<LogLine> _lines = new(Capacity);
    private readonly List<string> _errors = new();
    private readonly Lock _gate = new();

    // The echoed line waiting to learn whether it repeats, and how many times it has been written.
    private string? _heldText;
    private bool _heldIsError;
    private long _heldCount;

    /// <summary>Print every line to standard output as it is written (the --log option).</summary>
    public bool Echo { get; set; }

    /// <summary>Where echoed lines go; standard output unless a host sets another writer.</summary>
    public TextWriter EchoWriter { get; set; } = Console.Out;

    /// <summary>Every line written since the log was made, including those dropped from the buffer.</summary>
    public long TotalLines { get; private set; }

    /// <summary>Every error written, though only the first thousand are kept as text.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>The first errors written (up to a thousand): a hook that fails every frame must not fill memory.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public void Write(string text) => Add(text, false);

    public void Error(string text) => Add(text, true);

    /// <summary>Logs an exception with its stack trace as one error line.</summary>
    public void Exception(Exception exception, string context) =>
        Add($"Exception in {context}: {exception}", true);

    public bool Contains(string text)
    {
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Text == text) n++;
        return n;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
            _errors.Clear();
            ErrorCount = 0;
        }
    }

    /// <summary>Prints the echoed line still held back (with its count when it repeated); the hosts call it before they end.</summary>
    public void FlushEcho()
    {
        lock (_gate) PrintHeld();
    }

    private void Add(string text, bool isError)
    {
        text = TextLimit.Cut(text ?? "", MaxLineLength);
        lock (_gate)
        {
            if (_lines.Count == Capacity) _lines.RemoveRange(0, DropWhenFull);
            _lines.Add(new LogLine(text, isError));
            TotalLines++;
            if (isError)
            {
                ErrorCount++;
                if (_errors.Count < ErrorsKept) _errors.Add(text);
            }
            if (!Echo) return;
            if (_heldText == text && _heldIsError == isError)
            {
                _heldCount++;
                return;
            }
            PrintHeld();
            (_heldText, _heldIsError, _heldCount) = (text, isError, 1);
        }
    }

    private void PrintHeld()
    {
        if (_heldText is null) return;
        string line = _heldIsError ? "ERROR " + _heldText : _heldText;
        if (_heldCount > 1) EchoWriter.WriteLine($"{line} (x{_heldCount})");
        else EchoWriter.WriteLine(line);
        _heldText = null;
        _heldCount = 0;
    }
}
