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

    /// <summary>What a shared board answers a key asking for a name another key owns.</summary>
    public const string Taken = "That name is taken";

    /// <summary>The name as shown, or "" when nothing is left of it.</summary>
    public static string Clean(string? name)
    {
        var kept = new StringBuilder((name ?? "").Length);
        foreach (char c in (name ?? "").Trim())
            if (!char.IsControl(c)) kept.Append(c);
        return Engine.Diagnostics.TextLimit.FirstCharacters(kept.ToString().Trim(), MaxLength).Trim();
    }

    /// <summary>
    /// What names are compared by: the cleaned name with its case folded. Upper then lower case
    /// brings "ADA" and "ada" (and the Kelvin sign and "k") together; the few letters whose folded
    /// form neither reaches ("ſ" is "s", a final "ς" is "σ", the micro sign is "μ") are folded by hand.
    /// </summary>
    public static string Key(string? name)
    {
        string folded = Clean(name).ToUpperInvariant().ToLowerInvariant();
        var key = new StringBuilder(folded.Length);
        foreach (char c in folded) key.Append(FoldRest(c));
        return key.ToString();
    }

    private static char FoldRest(char c) => c switch
    {
        '\u00B5' => '\u03BC', // micro sign
        '\u017F' => 's',      // long s
        '\u03C2' => '\u03C3', // final sigma
        '\u03D0' => '\u03B2',
        '\u03D1' => '\u03B8',
        '\u03D5' => '\u03C6',
        '\u03D6' => '\u03C0',
        '\u03F0' => '\u03BA',
        '\u03F1' => '\u03C1',
        '\u03F5' => '\u03B5',
        '\u1E9B' => '\u1E61',
        '\u1FBE' => '\u03B9',
        _ => c,
    };
}
