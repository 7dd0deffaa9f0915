using System.Globalization;

namespace Skyhop.Engine.Diagnostics;

/// <summary>
/// Keeps texts that come from outside (a key, an option's value, an error, a player's name) to a
/// length a line can show, cutting only between whole characters: an emoji, a letter with its
/// accents or a flag is kept whole or left out, never split into pieces that show as "�".
/// </summary>
public static class TextLimit
{
    /// <summary>The most characters of an outside name or value quoted in a message.</summary>
    public const int Quoted = 80;

    /// <summary>The text itself when short enough, else its start and how much was left out.</summary>
    public static string Cut(string text, int max = Quoted)
    {
        if (text.Length <= max) return text;
        int keep = WholeCharactersWithin(text, Math.Max(1, max - 40)); // room for the note of what was cut
        return $"{text.AsSpan(0, keep)}… ({text.Length - keep} more characters)";
    }

    /// <summary>The text's first <paramref name="characters"/> characters as a reader counts them (grapheme clusters).</summary>
    public static string FirstCharacters(string text, int characters)
    {
        int end = 0;
        for (int n = 0; n < characters && end < text.Length; n++)
            end += StringInfo.GetNextTextElementLength(text, end);
        return end == text.Length ? text : text[..end];
    }

    /// <summary>How many characters a reader sees in the text (grapheme clusters).</summary>
    public static int CharacterCount(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>The longest start of the text of at most <paramref name="units"/> UTF-16 units that ends between whole characters.</summary>
    private static int WholeCharactersWithin(string text, int units)
    {
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > units) break;
            end = next;
        }
        // A single character longer than the room (a very long run of accents) is cut where a pair allows.
        if (end == 0)
        {
            end = Math.Min(units, text.Length);
            if (end > 0 && char.IsHighSurrogate(text[end - 1])) end--;
        }
        return end;
    }
}
