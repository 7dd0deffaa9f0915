using System.Globalization;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// Reads the kind number that the run manager writes into a pooled entity's tag ("EnemyType2"),
/// and words the log line about it, without building strings for the usual kinds.
/// </summary>
internal sealed class KindTag
{
    private readonly string _prefix;
    private readonly string[] _lines;

    public KindTag(string prefix, string logText, int commonKinds = 10)
    {
        _prefix = prefix;
        LogText = logText;
        _lines = new string[commonKinds];
        for (int i = 0; i < commonKinds; i++) _lines[i] = logText + i.ToString(CultureInfo.InvariantCulture);
    }

    public string LogText { get; }

    /// <summary>The tag with the prefix taken out, read as a decimal number; false when it is none.</summary>
    public bool TryRead(string tag, out int kind)
    {
        ReadOnlySpan<char> rest = tag.AsSpan();
        if (rest.StartsWith(_prefix, StringComparison.Ordinal) && rest[_prefix.Length..].IndexOf(_prefix, StringComparison.Ordinal) < 0)
            return int.TryParse(rest[_prefix.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out kind);
        return int.TryParse(tag.Replace(_prefix, "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out kind);
    }

    public string LineFor(int kind) =>
        (uint)kind < (uint)_lines.Length ? _lines[kind] : LogText + kind.ToString(CultureInfo.InvariantCulture);
}
