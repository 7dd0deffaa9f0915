/*
 * Keeps boards in one SQLite file, opening a connection and making sure of the tables for each
 * call. Run does the work synchronously and hands back a finished task; Write adds a transaction
 * for changes that read before they write. A player's best_run names a row in runs, and places are
 * worked out by query from score and reached rather than stored. A name must be signed in before
 * Keep accepts a run for it. Each posted run keeps its row, but only a player's best holds its
 * replay.
 */
using Microsoft.Data.Sqlite;
using Skyhop.Shared;
using static Skyhop.Shared.SqliteFile;

namespace Skyhop.Board;

/// <summary>
/// The boards in one SQLite file, for a host with a single service: a table of boards, one of the
/// players (name, key hash, best run) and one of the checked runs (score, when it was reached, and
/// the replay of each player's best).
/// </summary>
public sealed class SqliteBoardStore : IBoardStore
{
    /// <summary>
    /// A connection string, not an open connection; Open makes a connection from it for each call.
    /// </summary>
    private readonly string _connection;

    public SqliteBoardStore(string path)
    {
        // Made absolute at once, so a later change of working directory cannot point the store at
        // another file. The constructor does not touch the file.
        FilePath = Path.GetFullPath(path);
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string FilePath { get; }

    public string Description => "sqlite:" + FilePath;

    /// <summary>
    /// The count itself is dropped; asking for it forces the file to be opened, its tables checked
    /// and a real read made.
    /// </summary>
    public Task Ping() => Run(db => Scalar<long>(db, null, "SELECT COUNT(*) FROM boards"));

    /// <summary>
    /// An id already there makes the insert touch 0 rows, so the answer is false and the existing
    /// frame limit stays.
    /// </summary>
    public Task<bool> CreateBoard(string id, BoardSettings settings) => Run(db =>
        Execute(db, null, "INSERT INTO boards(id, frame_limit) VALUES($id, $limit) ON CONFLICT(id) DO NOTHING",
            ("$id", id), ("$limit", settings.FrameLimit)) == 1);

    public Task<BoardSettings?> Settings(string id) => Run(db =>
    {
        object? limit = Scalar<object>(db, null, "SELECT frame_limit FROM boards WHERE id = $id", ("$id", id));
        // SQLite integers arrive as long, and a missing board arrives as null, which fails the
        // pattern.
        return limit is long frames ? new BoardSettings(frames) : null;
    });

    /// <summary>
    /// Players count only once they have a best run, while runs count each row, including those
    /// whose replay has been cleared.
    /// </summary>
    public Task<IReadOnlyList<BoardInfo>> List() => Run<IReadOnlyList<BoardInfo>>(db =>
    {
        using SqliteCommand list = Command(db, null, """
            SELECT b.id, b.frame_limit,
                   (SELECT COUNT(*) FROM players p WHERE p.board = b.id AND p.best_run IS NOT NULL),
                   (SELECT COUNT(*) FROM runs r WHERE r.board = b.id)
            FROM boards b ORDER BY b.id
            """);
        using SqliteDataReader rows = list.ExecuteReader();
        var boards = new List<BoardInfo>();
        while (rows.Read()) boards.Add(new BoardInfo(rows.GetString(0), new BoardSettings(rows.GetInt64(1)), rows.GetInt64(2), rows.GetInt64(3)));
        return boards;
    });

    public Task<bool> Reset(string id) => Write((db, write) =>
    {
        // Asked first because the deletes cannot tell an empty board from a missing one: both
        // would remove 0 rows.
        if (Scalar<object>(db, write, "SELECT 1 FROM boards WHERE id = $id", ("$id", id)) is null) return false;
        Execute(db, write, "DELETE FROM runs WHERE board = $id", ("$id", id));
        Execute(db, write, "DELETE FROM players WHERE board = $id", ("$id", id));
        return true;
    });

    public Task<bool> RemovePlayer(string id, string nameKey) => Write((db, write) =>
    {
        if (Execute(db, write, "DELETE FROM players WHERE board = $id AND name_key = $key", ("$id", id), ("$key", nameKey)) == 0) return false;
        // The run rows stay so that RunsTaken does not drop. If the name is signed in again and
        // the same replay posted, Keep finds the row and fills in replay and reached anew.
        Execute(db, write, "UPDATE runs SET replay = NULL, reached = NULL WHERE board = $id AND name_key = $key", ("$id", id), ("$key", nameKey));
        return true;
    });

    public Task<SignInAnswer> SignIn(string id, string nameKey, string name, string keyHash) => Write((db, write) =>
    {
        // The lookup and the insert share one write transaction, so two callers cannot both find
        // the name free. The key_hash column is NOT NULL, so null here means there is no such
        // player.
        object? owner = Scalar<object>(db, write, "SELECT key_hash FROM players WHERE board = $id AND name_key = $key", ("$id", id), ("$key", nameKey));
        if (owner is null)
        {
            Execute(db, write, "INSERT INTO players(board, name_key, name, key_hash) VALUES($id, $key, $name, $hash)",
                ("$id", id), ("$key", nameKey), ("$name", name), ("$hash", keyHash));
            return SignInAnswer.NewName;
        }
        return PlayerSecret.Matches((string)owner, keyHash) ? SignInAnswer.Owner : SignInAnswer.Taken;
    });

    public Task<bool> Owns(string id, string nameKey, string keyHash) => Run(db =>
        Scalar<object>(db, null, "SELECT key_hash FROM players WHERE board = $id AND name_key = $key", ("$id", id), ("$key", nameKey)) is string owner
        && PlayerSecret.Matches(owner, keyHash));

    public Task<KeptRun> Keep(string id, CheckedRun run) => Write((db, write) =>
    {
        if (Scalar<object>(db, write, "SELECT 1 FROM players WHERE board = $id AND name_key = $key", ("$id", id), ("$key", run.NameKey)) is null)
            throw new InvalidOperationException("a run came for a name nobody signed in with");
        // Inserted before the scores are compared, so a losing run still counts as taken, and a
        // repeated post hits the conflict and adds nothing. The new row does not affect places
        // until best_run points to it.
        Execute(db, write, """
            INSERT INTO runs(board, run_id, name_key, score, frames) VALUES($id, $run, $key, $score, $frames)
            ON CONFLICT(board, run_id) DO NOTHING
            """, ("$id", id), ("$run", run.RunId), ("$key", run.NameKey), ("$score", run.Score), ("$frames", run.Frames));
        BoardRow? old = OwnRow(db, write, id, run.NameKey);
        // An equal score does not replace the old one, so the earlier run keeps its place in a
        // tie. Posting the current best again also ends here, as its score equals itself.
        if (old is not null && (run.FirstOnly || old.Score >= run.Score)) return new KeptRun(false, old.Score, old.Rank, old.RunId);
        // Numbers new bests within a board: if the highest reached is 3, this run gets 4. A lower
        // number wins a tie, so the number is given only when a run becomes a best.
        Execute(db, write, """
            UPDATE runs SET replay = $replay, reached = (SELECT COALESCE(MAX(reached), 0) + 1 FROM runs WHERE board = $id)
            WHERE board = $id AND run_id = $run
            """, ("$id", id), ("$run", run.RunId), ("$replay", run.Replay));
        if (old is not null)
            Execute(db, write, "UPDATE runs SET replay = NULL WHERE board = $id AND run_id = $run", ("$id", id), ("$run", old.RunId));
        // Has to come before the second OwnRow call, which finds the score and place through
        // best_run; that link is also why its result cannot be null.
        Execute(db, write, "UPDATE players SET best_run = $run WHERE board = $id AND name_key = $key", ("$id", id), ("$run", run.RunId), ("$key", run.NameKey));
        BoardRow now = OwnRow(db, write, id, run.NameKey)!;
        return new KeptRun(true, now.Score, now.Rank, now.RunId);
    });

    /// <summary>
    /// The join leaves out players without a best run. Score and then reached is the same order
    /// OwnRow counts by, so a player's place agrees in both.
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> Top(string id, int count) => Run<IReadOnlyList<BoardRow>>(db =>
    {
        using SqliteCommand list = Command(db, null, """
            SELECT p.name, r.score, r.frames, r.run_id FROM players p JOIN runs r ON r.board = p.board AND r.run_id = p.best_run
            WHERE p.board = $id ORDER BY r.score DESC, r.reached ASC LIMIT $count
            """, ("$id", id), ("$count", count));
        using SqliteDataReader rows = list.ExecuteReader();
        // Rows arrive best first, so the number already in the list plus 1 is the place.
        var top = new List<BoardRow>();
        while (rows.Read()) top.Add(new BoardRow(top.Count + 1, rows.GetString(0), rows.GetInt64(1), rows.GetInt64(2), rows.GetString(3)));
        return top;
    });

    public Task<BoardRow?> Own(string id, string nameKey) => Run(db => OwnRow(db, null, id, nameKey));

    /// <summary>
    /// Gives null both for an unknown run and for one whose replay was cleared or never kept.
    /// </summary>
    public Task<byte[]?> Replay(string id, string runId) => Run(db =>
        Scalar<object>(db, null, "SELECT replay FROM runs WHERE board = $id AND run_id = $run", ("$id", id), ("$run", runId)) as byte[]);

    public Task<long> RunsTaken(string id) => Run(db => Scalar<long>(db, null, "SELECT COUNT(*) FROM runs WHERE board = $id", ("$id", id)));

    /// <summary>
    /// Connections are closed after each call but stay in the library's pool, which can hold the
    /// file open. This clears the pools of the whole process, not just this store's.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();

    /// <summary>
    /// Finds the place by counting the players ahead and adding 1. With bests of 900, 500 (reached
    /// 2) and 500 (reached 5), the last has two ahead and is third. Null means the player is
    /// missing or has no best run.
    /// </summary>
    private static BoardRow? OwnRow(SqliteConnection db, SqliteTransaction? write, string id, string nameKey)
    {
        using SqliteCommand own = Command(db, write, """
            SELECT p.name, r.score, r.frames, r.run_id,
                   (SELECT COUNT(*) FROM players op JOIN runs o ON o.board = op.board AND o.run_id = op.best_run
                    WHERE op.board = p.board AND (o.score > r.score OR (o.score = r.score AND o.reached < r.reached))) + 1
            FROM players p JOIN runs r ON r.board = p.board AND r.run_id = p.best_run
            WHERE p.board = $id AND p.name_key = $key
            """, ("$id", id), ("$key", nameKey));
        using SqliteDataReader row = own.ExecuteReader();
        return row.Read() ? new BoardRow(row.GetInt64(4), row.GetString(0), row.GetInt64(1), row.GetInt64(2), row.GetString(3)) : null;
    }

    private Task<T> Run<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            return Task.FromResult(SqliteFile.Use(FilePath, () =>
            {
                using SqliteConnection db = Open();
                // The connection is disposed as soon as work returns, so work must read its rows
                // into a list or value and never hand back an open reader.
                return work(db);
            }));
        }
        catch (BoardFileException e)
        {
            return Task.FromException<T>(new StoreUnavailableException(e.Message, e));
        }
    }

    /// <summary>
    /// Not deferred, so the write lock is taken at the start and no other writer can change what
    /// the work has read before it writes. If the work throws, Commit is skipped and disposing the
    /// transaction rolls it back.
    /// </summary>
    private Task<T> Write<T>(Func<SqliteConnection, SqliteTransaction, T> work) => Run(db =>
    {
        using SqliteTransaction write = db.BeginTransaction(deferred: false);
        T answer = work(db, write);
        write.Commit();
        return answer;
    });

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        // Runs at each open because busy_timeout (in milliseconds) belongs to the connection. The
        // WAL setting stays with the file, and the CREATE statements do nothing once the tables
        // exist.
        Execute(db, null, """
            PRAGMA busy_timeout = 10000;
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS boards(id TEXT PRIMARY KEY, frame_limit INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS players(
                board TEXT NOT NULL, name_key TEXT NOT NULL, name TEXT NOT NULL, key_hash TEXT NOT NULL, best_run TEXT,
                PRIMARY KEY(board, name_key));
            CREATE TABLE IF NOT EXISTS runs(
                board TEXT NOT NULL, run_id TEXT NOT NULL, name_key TEXT NOT NULL, score INTEGER NOT NULL, frames INTEGER NOT NULL,
                reached INTEGER, replay BLOB, PRIMARY KEY(board, run_id));
            """);
        SqliteFile.RequireTables(db, FilePath, "boards", "players", "runs");
        return db;
    }

    private static T? Scalar<T>(SqliteConnection db, SqliteTransaction? write, string sql, params (string Name, object Value)[] values)
    {
        using SqliteCommand command = Command(db, write, sql, values);
        object? value = command.ExecuteScalar();
        // No row and a NULL column both become the default, so a caller cannot tell them apart.
        // The cast unboxes, so T must be the exact type SQLite returns: long for an integer, as
        // int would throw.
        return value is null or DBNull ? default : (T)value;
    }
}
