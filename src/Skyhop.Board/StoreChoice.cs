using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Board;

/// <summary>
/// The store a board command works on: --store redis://[:password@]host:port or sqlite:PATH, else
/// SKYHOP_BOARD_STORE (where a password stays out of the list of running programs).
/// </summary>
public static class StoreChoice
{
    public const string EnvironmentVariable = "SKYHOP_BOARD_STORE";
    public const string Form = "redis://[:password@]host:port or sqlite:PATH";

    /// <summary>Checks the text without connecting; the reason never repeats a password.</summary>
    public static bool TryRead(string? text, [NotNullWhen(false)] out string? error)
    {
        error = null;
        string value = (text ?? "").Trim();
        if (value.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            string path = value["sqlite:".Length..];
            if (path.Length == 0) error = "sqlite: needs the path of the database file, as sqlite:PATH.";
            else if (Directory.Exists(path)) error = $"sqlite:{Engine.Diagnostics.TextLimit.Cut(path)} is a folder, not a database file.";
            return error is null;
        }
        if (value.StartsWith("redis://", StringComparison.OrdinalIgnoreCase)) return RedisAddress.TryParse(value, out _, out error);
        error = $"The store is {Form}.";
        return false;
    }

    /// <summary>Opens the store named (checked by <see cref="TryRead"/> first).</summary>
    public static IBoardStore Open(string text)
    {
        string value = text.Trim();
        if (value.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase)) return new SqliteBoardStore(value["sqlite:".Length..]);
        if (!RedisAddress.TryParse(value, out RedisAddress? address, out string? error)) throw new ArgumentException(error);
        return RedisBoardStore.Connect(address);
    }
}
