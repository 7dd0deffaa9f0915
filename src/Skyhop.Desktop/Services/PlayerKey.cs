using System.Security.Cryptography;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The player's key: a random secret made at the first sign-in and kept in player.key in the data
/// folder (readable by its owner only). It is never shown or logged; it goes only to the board
/// service, which keeps a hash of it and lets only this key use the player's name.
/// </summary>
public sealed class PlayerKey
{
    public const string FileName = "player.key";

    private readonly string? _file;
    private readonly Lock _gate = new();
    private string? _secret;

    /// <summary>The key of a data folder; without one the key lives as long as the program.</summary>
    public PlayerKey(string? dataDir) => _file = dataDir is null ? null : Path.Combine(dataDir, FileName);

    /// <summary>The secret, made (and saved) the first time it is asked for.</summary>
    public string Secret()
    {
        lock (_gate)
        {
            if (_secret is not null) return _secret;
            if (_file is not null && File.Exists(_file))
            {
                string kept = File.ReadAllText(_file).Trim();
                if (kept.Length >= 32) return _secret = kept;
            }
            string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            if (_file is not null) Save(_file, made);
            return _secret = made;
        }
    }

    private static void Save(string file, string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string temp = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(secret);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }
}
