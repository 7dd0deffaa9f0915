using System.Security.Cryptography;
using System.Text;

namespace Skyhop.Board;

/// <summary>The board keeps only a hash of a player's key: whoever reads the store cannot sign in as anyone.</summary>
public static class PlayerSecret
{
    /// <summary>The longest key taken; the game's keys are far shorter.</summary>
    public const int MaxKeyLength = 200;

    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>Whether a kept hash is this key's, in a time that does not depend on where they differ.</summary>
    public static bool Matches(string? keptHash, string keyHash) =>
        keptHash is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(keptHash), Encoding.ASCII.GetBytes(keyHash));

    /// <summary>The key of "Authorization: Bearer KEY", or null when there is none fit to use.</summary>
    public static string? FromHeader(string? header)
    {
        const string Scheme = "Bearer ";
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string key = header[Scheme.Length..].Trim();
        return key.Length is >= 16 and <= MaxKeyLength ? key : null;
    }

    /// <summary>A run's id: the same replay posted again by the same player is the same run, counted once.</summary>
    public static string RunId(string nameKey, ReadOnlySpan<byte> replay)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(nameKey + "\n"));
        hash.AppendData(replay);
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..24];
    }
}
