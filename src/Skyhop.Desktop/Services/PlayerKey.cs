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
            if (_file is not null && File.Exists(_file) && ReadKept(_file, patient: false) is { } kept) return _secret = kept;
            string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            return _secret = _file is null ? made : Save(_file, made);
        }
    }

    /// <summary>
    /// Saves a new key and returns the key the folder keeps. The file is made only if there is none,
    /// so when two games on one folder make their first key at the same moment, the first one made
    /// stays and both use it, and the name it signs in with stays theirs.
    /// </summary>
    private static string Save(string file, string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            Write(file, secret, FileMode.CreateNew);
            return secret;
        }
        catch (IOException) when (File.Exists(file))
        {
            if (ReadKept(file, patient: true) is { } kept) return kept;
            // Too short to be one of ours: a damaged key is replaced whole.
            string temp = $"{file}.{Environment.ProcessId}-{Guid.NewGuid():N}.new";
            Write(temp, secret, FileMode.CreateNew);
            File.Move(temp, file, overwrite: true);
            return secret;
        }
    }

    /// <summary>The key kept in the file; patient, it gives the game that is writing it a moment to finish.</summary>
    private static string? ReadKept(string file, bool patient)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                string kept = File.ReadAllText(file).Trim();
                if (kept.Length >= 32) return kept;
            }
            catch (IOException) when (File.Exists(file)) { } // held by the game writing it
            if (!patient || attempt >= 50) return null;
            Thread.Sleep(20);
        }
    }

    private static void Write(string file, string secret, FileMode mode)
    {
        // Held alone while written: a game reading it meanwhile waits rather than reads half a key.
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(file, options);
        using var writer = new StreamWriter(stream);
        writer.Write(secret);
        writer.Flush();
        stream.Flush(flushToDisk: true);
    }
}
