namespace Skyhop.Engine.Diagnostics;

/// <summary>Keeps texts that come from outside (a key, an option's value, an error) to a length a line can show.</summary>
public static class TextLimit
{
    /// <summary>The most characters of an outside name or value quoted in a message.</summary>
    public const int Quoted = 80;

    /// <summary>The text itself when short enough, else its start and how much was left out.</summary>
    public static string Cut(string text, int max = Quoted)
    {
        if (text.Length <= max) return text;
        int keep = Math.Max(1, max - 40); // room for the note of what was cut
        // Never split a surrogate pair in two.
        if (char.IsHighSurrogate(text[keep - 1])) keep--;
        return $"{text.AsSpan(0, keep)}… ({text.Length - keep} more characters)";
    }
}
