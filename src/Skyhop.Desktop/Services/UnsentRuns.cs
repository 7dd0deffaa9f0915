using System.Security.Cryptography;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>
/// Runs waiting to reach the board: a run is kept here (unsent-runs/ in the data folder) before it
/// is posted, and leaves only once the board has answered it, yes or no. A run the board did not
/// answer is posted again at the next sign-in or the next run's end, to the board it was for; the
/// board counts a run posted twice once. A file is named after its run and its board
/// ("HASH.BOARD.replay"; a plain "HASH.replay" is for the game's own board).
/// </summary>
public sealed class UnsentRuns(string? dataDir)
{
    public const string FolderName = "unsent-runs";

    private readonly string? _folder = dataDir is null ? null : Path.Combine(dataDir, FolderName);

    /// <summary>Keeps a run for a board until <see cref="Sent"/>; returns its handle (null when there is no data folder).</summary>
    public string? Keep(byte[] replay, string board = GPGSIds.leaderboard_score_count)
    {
        if (!BoardAddress.IsBoardId(board)) throw new ArgumentException($"\"{board}\" is not a board id.", nameof(board));
        if (_folder is null) return null;
        try
        {
            Directory.CreateDirectory(_folder);
            string hash = Convert.ToHexStringLower(SHA256.HashData(replay))[..24];
            string file = Path.Combine(_folder, board == GPGSIds.leaderboard_score_count ? $"{hash}{Extension}" : $"{hash}.{board}{Extension}");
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

    private const string Extension = ".replay";

    /// <summary>The runs still waiting, oldest first, with their handles and the boards they are for.</summary>
    public IReadOnlyList<(string Handle, string Board, byte[] Replay)> Waiting()
    {
        if (_folder is null || !Directory.Exists(_folder)) return [];
        var waiting = new List<(string, string, byte[])>();
        foreach (FileInfo file in new DirectoryInfo(_folder).GetFiles("*" + Extension).OrderBy(f => f.LastWriteTimeUtc))
        {
            string name = file.Name[..^Extension.Length];
            int dot = name.IndexOf('.', StringComparison.Ordinal);
            string board = dot < 0 ? GPGSIds.leaderboard_score_count : name[(dot + 1)..];
            if (!BoardAddress.IsBoardId(board)) continue; // not a file of ours
            try
            {
                waiting.Add((file.FullName, board, File.ReadAllBytes(file.FullName)));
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
