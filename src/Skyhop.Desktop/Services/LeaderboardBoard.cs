namespace Skyhop.Desktop.Services;

/// <summary>One line of a board: the place (1 is the top), the player's name and their best score.</summary>
public sealed record LeaderboardRow(long Rank, string Name, long Score);

/// <summary>The top of a board, and the asking player's own line when it is further down (or null).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardRow> Top, LeaderboardRow? Own);

/// <summary>
/// Where the scores are kept. Every call blocks and may throw; the game-services client runs them
/// off the main thread, one after another, with a time limit. A board keeps each player's best
/// score; equal scores rank by who reached theirs first.
/// </summary>
public interface ILeaderboardBoard : IDisposable
{
    /// <summary>What the board is, for messages: never holds a password.</summary>
    string Description { get; }

    /// <summary>Takes anything secret (a password) out of a text before it is shown or logged.</summary>
    string Hide(string text) => text;

    /// <summary>Gets ready to answer (a shared board connects to its server); sends nothing of the player's.</summary>
    void Prepare() { }

    /// <summary>Makes sure the board answers and knows the player's name.</summary>
    void Join(string player);

    /// <summary>Keeps the score when it beats the player's best on this board.</summary>
    void Report(string board, string player, long score);

    /// <summary>The best <paramref name="count"/> lines, and <paramref name="player"/>'s own line if it is not among them.</summary>
    LeaderboardPage Read(string board, int count, string? player);
}

/// <summary>How a name is matched: "Ada" and " ada " are the same player.</summary>
public static class PlayerKey
{
    public const int MaxNameLength = 24;

    public static string Of(string name) => Clean(name).ToLowerInvariant();

    /// <summary>
    /// The name as shown: trimmed, control characters dropped, at most <see cref="MaxNameLength"/>
    /// characters as a reader counts them, so an emoji at the end is kept whole or left out.
    /// </summary>
    public static string Clean(string name)
    {
        var text = new System.Text.StringBuilder(name.Length);
        foreach (char c in name.Trim())
            if (!char.IsControl(c)) text.Append(c);
        string cleaned = Engine.Diagnostics.TextLimit.FirstCharacters(text.ToString().Trim(), MaxNameLength).Trim();
        if (cleaned.Length == 0) throw new ArgumentException("A player needs a name.", nameof(name));
        return cleaned;
    }
}
