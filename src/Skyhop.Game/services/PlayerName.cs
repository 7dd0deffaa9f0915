using System.Globalization;
using System.Text;

namespace Skyhop.Game.Services;

/// <summary>
/// A player's name as the boards keep it: blanks trimmed, control characters dropped, at most
/// <see cref="MaxLength"/> characters as a reader counts them (an emoji or an accented letter is
/// one, and is never cut in two). Two names are the same player when their <see cref="Key"/>s are
/// equal: "Ada", " ada " and "ADA" are one name.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 24;

    /// <summary>The name as shown, or "" when nothing is left of it.</summary>
    public static string Clean(string? name)
    {
        var kept = new StringBuilder((name ?? "").Length);
        foreach (char c in (name ?? "").Trim())
            if (!char.IsControl(c)) kept.Append(c);
        string text = kept.ToString().Trim();
        var cut = new StringBuilder(text.Length);
        TextElementEnumerator characters = StringInfo.GetTextElementEnumerator(text);
        for (int count = 0; count < MaxLength && characters.MoveNext(); count++) cut.Append(characters.GetTextElement());
        return cut.ToString().Trim();
    }

    /// <summary>
    /// What names are compared by: the cleaned name with its case folded (upper then lower case, so
    /// the forms a language writes two ways, like "ſ" and "s" or the Kelvin sign and "k", meet).
    /// </summary>
    public static string Key(string? name)
    {
        string clean = Clean(name);
        string composed = clean.IsNormalized(NormalizationForm.FormC) ? clean : clean.Normalize(NormalizationForm.FormC);
        return composed.ToUpperInvariant().ToLowerInvariant();
    }
}
