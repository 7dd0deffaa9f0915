// Compiled into the game and into the board service alike (each links this file): both open their SQLite boards this way.
using Microsoft.Data.Sqlite;

namespace Skyhop.Shared;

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
        catch (BoardFileException)
        {
            if (!existed) RemoveEmpty(path);
            throw;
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

    /// <summary>A command of <paramref name="sql"/> with its values bound by name, in <paramref name="write"/> when there is one.</summary>
    public static SqliteCommand Command(SqliteConnection db, SqliteTransaction? write, string sql, params (string Name, object Value)[] values)
    {
        SqliteCommand command = db.CreateCommand();
        command.Transaction = write;
        command.CommandText = sql;
        foreach ((string name, object value) in values) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>Runs <paramref name="sql"/> with its values; how many rows it changed.</summary>
    public static int Execute(SqliteConnection db, SqliteTransaction? write, string sql, params (string Name, object Value)[] values)
    {
        using SqliteCommand command = Command(db, write, sql, values);
        return command.ExecuteNonQuery();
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

    /// <summary>
    /// Makes sure the setup really made its tables: on a full disk SQLite can leave an empty file that
    /// reads as a database without tables. The cause is then found by writing beside the file.
    /// </summary>
    public static void RequireTables(SqliteConnection db, string path, params string[] tables)
    {
        foreach (string table in tables)
        {
            using SqliteCommand find = db.CreateCommand();
            find.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
            find.Parameters.AddWithValue("$name", table);
            if ((long)find.ExecuteScalar()! == 0) throw new BoardFileException($"{path}: {WhyNotWritable(Path.GetDirectoryName(path)!) ?? "the board's tables could not be made"}");
        }
    }

    /// <summary>Why nothing can be written in the folder, or null when a small file can be.</summary>
    public static string? WhyNotWritable(string folder)
    {
        string probe = Path.Combine(folder, $".skyhop-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough))
            {
                file.Write(new byte[4096]);
                file.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == 28 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full";
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == 30)
        {
            return "the file or its folder is read-only";
        }
        catch (UnauthorizedAccessException)
        {
            return "there is no permission to write in its folder";
        }
        catch (IOException e)
        {
            return e.Message;
        }
        finally
        {
            try { File.Delete(probe); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void RemoveEmpty(string path)
    {
        SqliteConnection.ClearAllPools(); // a pooled connection would hold the file open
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
