using System.Security.Cryptography;

namespace Skyhop.Desktop.Services;

/// <summary>
/// Runs waiting to reach the board: a run is kept here (unsent-runs/ in the data folder) before it
/// is posted, and leaves only once the board has answered it, yes or no. A run the board did not
/// answer is posted again at the next sign-in or the next run's end; the board counts a run posted
/// twice once.
/// </summary>
public sealed class UnsentRuns(string? dataDir)
{
    public const string FolderName = "unsent-runs";

    private readonly string? _folder = dataDir is null ? null : Path.Combine(dataDir, FolderName);

    /// <summary>Keeps a run until <see cref="Sent"/>; returns its handle (null when there is no data folder).</summary>
    public string? Keep(byte[] replay)
    {
        if (_folder is null) return null;
        try
        {
            Directory.CreateDirectory(_folder);
            string file = Path.Combine(_folder, Convert.ToHexStringLower(SHA256.HashData(replay))[..24] + ".replay");
            string temp = file + ".new";
            File.WriteAllBytes(temp, replay);
            File.Move(temp, file, overwrite: true);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the run is still posted; only the second chance is lost
        }
    }

    /// <summary>The runs still waiting, oldest first, with their handles.</summary>
    public IReadOnlyList<(string Handle, byte[] Replay)> Waiting()
    {
        if (_folder is null || !Directory.Exists(_folder)) return [];
        var waiting = new List<(string, byte[])>();
        foreach (FileInfo file in new DirectoryInfo(_folder).GetFiles("*.replay").OrderBy(f => f.LastWriteTimeUtc))
        {
            try
            {
                waiting.Add((file.FullName, File.ReadAllBytes(file.FullName)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return waiting;
    }

    public static void Sent(string? handle)
    {
        if (handle is null) return;
        try { File.Delete(handle); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
