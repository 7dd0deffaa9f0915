namespace Skyhop.Board;

/// <summary>A board's id: 1 to 64 of a-z, 0-9, "-" and "_", starting with a letter or digit; safe in a path and a store key.</summary>
public static class BoardId
{
    public const int MaxLength = 64;

    public static bool IsValid(string? id) =>
        id is { Length: > 0 and <= MaxLength } && (char.IsAsciiLetterLower(id[0]) || char.IsAsciiDigit(id[0]))
        && id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '-' or '_');

    public const string Rule = "a board id is 1 to 64 of a-z, 0-9, \"-\" and \"_\", starting with a letter or digit";
}
