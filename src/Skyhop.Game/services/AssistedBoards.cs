namespace Skyhop.Game.Services;

/// <summary>
/// Beside every board, the list of runs played with helps (a slower game, a wide landing, the rescue
/// bounce): "ID-assist". A run with any help goes there, so the board's own list keeps to runs
/// played as the game is. A board service makes the list the first time a run comes to it, with its
/// board's settings.
/// </summary>
public static class AssistedBoards
{
    public const string Suffix = "-assist";

    public static string IdFor(string board) => board + Suffix;

    /// <summary>The board an assisted list stands beside, or null when the id is not one.</summary>
    public static string? BoardOf(string id) =>
        id.Length > Suffix.Length && id.EndsWith(Suffix, StringComparison.Ordinal) ? id[..^Suffix.Length] : null;
}
