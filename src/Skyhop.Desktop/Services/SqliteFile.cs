using Microsoft.Data.Sqlite;

namespace Skyhop.Desktop.Services;

/// <summary>
/// A board's SQLite file, opened so that what goes wrong is said as it is: a folder where the file
/// should be, a full disk, a read-only file, a damaged one or a lock held by another program. A
/// database the failure left empty (0 bytes, made by this very call) is taken away again, so the
/// next start does not mistake it for a board without tables.
/// </summary>
internal static class SqliteFile
{
    /// <summary>Runs <paramref name="work"/> on the file; any failure of the database becomes a <see cref="BoardFileException"/>.</summary>
    public static T Use<T>(string path, Func<T> work)
    {
        if (Directory.Exists(path)) throw new BoardFileException($"{path} is a folder, not a board file; move it away to start a new board.");
        bool existed = File.Exists(path);
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            if (!existed) RemoveEmpty(path);
            throw new BoardFileException($"{path}: {Explain(e)}", e);
        }
        catch (IOException e) when (e is not BoardFileException)
        {
            if (!existed) RemoveEmpty(path);
            throw new BoardFileException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The cause in the player's words, from SQLite's primary result code.</summary>
    public static string Explain(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        13 => "the disk is full",
        8 => "the file or its folder is read-only",
        5 or 6 => "another program holds the board's lock",
        11 or 26 => "the file is damaged or is not a board",
        14 => "the file cannot be opened (no permission, or its folder is missing)",
        23 => "there is no permission to use the file",
        _ => e.Message,
    };

    private static void RemoveEmpty(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0)
            {
                File.Delete(path);
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A board file could not be used; the message names the file and the real cause.</summary>
internal sealed class BoardFileException(string message, Exception? inner = null) : IOException(message, inner);
