/*
 * Stores scores, player names and replays in one SQLite file, and ranks them with queries when
 * asked. Database work goes through Use, which opens a fresh connection, lets Open bring the
 * tables up to date, runs the work and closes the connection, so instances share nothing in memory
 * but the path and settings. Report and PostRun both end in Keep, which decides in one transaction
 * whether the new score replaces the player's standing row. Read and ReadReplay take rows back
 * out, and database failures reach callers as LeaderboardUnavailableException.
 */
using Skyhop.Shared;
using Microsoft.Data.Sqlite;
using Skyhop.Game.Services;
using static Skyhop.Shared.SqliteFile;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The board that needs no setting up: leaderboard.db in the data folder. Several game processes
/// may share the file; the database's write-ahead journal and its busy wait keep them apart. It
/// keeps typed scores (marked as typed) beside played runs, which it plays again before keeping
/// them, with their replays.
/// </summary>
public sealed class SqliteLeaderboard : ILeaderboardBoard
{
    public const string FileName = "leaderboard.db";

    /// <summary>
    /// Built once in the constructor and used by Open for every connection.
    /// </summary>
    private readonly string _connection;
    /// <summary>
    /// Null means the board takes typed scores but refuses PostRun.
    /// </summary>
    private readonly IRunCheck? _check;

    /// <summary>
    /// Touches no disk: the folder and the file are made by Open. FilePath has to be set before the
    /// connection string, which reads it.
    /// </summary>
    public SqliteLeaderboard(string folder, IRunCheck? check = null)
    {
        FilePath = Path.Combine(folder, FileName);
        _check = check;
        // Without pooling, disposing a connection really closes the file instead of keeping a
        // handle for later. The timeout is in seconds.
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
    }

    public string FilePath { get; }

    public string Description => FilePath;

    /// <summary>Loads the database library with a connection in memory; the file is made only when a score comes.</summary>
    public void Prepare()
    {
        // Opening any connection forces the native SQLite library to load, so a failure there
        // shows up now and not at the first score.
        using var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
    }

    /// <summary>
    /// A player who is already known gets the newly typed spelling of their name here, while Keep
    /// leaves a stored name alone.
    /// </summary>
    public void Join(string player) => Use(db =>
    {
        Execute(db, null, "INSERT INTO players(player, name) VALUES($player, $name) ON CONFLICT(player) DO UPDATE SET name = excluded.name",
            ("$player", PlayerName.Key(player)), ("$name", PlayerName.Clean(player)));
        // Use has to return something; the value itself is ignored.
        return true;
    });

    public void Report(string board, string player, long score) => Keep(board, player, score, typed: true, null, null);

    /// <summary>
    /// The score kept is the one the check arrives at from the replay, so the caller passes no
    /// score of its own. A refusal from the check leaves the file untouched.
    /// </summary>
    public RunAnswer PostRun(string board, string player, byte[] replay)
    {
        if (_check is null) throw new LeaderboardRefusedException("This board cannot play runs again.");
        RunVerdict verdict = _check.Check(replay, long.MaxValue);
        if (verdict.Refusal is { } why) throw new LeaderboardRefusedException(why);
        // The id comes from the replay's bytes: the first 24 of the hash's 64 hex digits. Posting
        // the same run twice therefore gives the same id.
        string runId = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(replay))[..24];
        return Keep(board, player, verdict.Score, typed: false, runId, replay);
    }

    public LeaderboardPage Read(string board, int count, string? player)
    {
        if (Directory.Exists(FilePath)) throw new LeaderboardUnavailableException($"{FilePath} is a folder, not a board file; move it away to start a new board.");
        // Answered before Use, because Open would create the file just for looking at it.
        if (!File.Exists(FilePath)) return new LeaderboardPage([], null);
        return Use(db =>
        {
            // Ranks here are simply positions in the sorted list, 1 for the first row, which
            // agrees with the counted ranks below because both order by score and then by the
            // earlier "reached".
            var top = new List<LeaderboardRow>(count);
            using (SqliteCommand list = Command(db, null, """
                SELECT s.player, p.name, s.score, s.typed, s.run_id FROM scores s JOIN players p ON p.player = s.player
                WHERE s.board = $board ORDER BY s.score DESC, s.reached ASC LIMIT $count
                """, ("$board", board), ("$count", count)))
            using (SqliteDataReader rows = list.ExecuteReader())
                while (rows.Read()) top.Add(new LeaderboardRow(top.Count + 1, rows.GetString(1), rows.GetInt64(2), rows.GetInt64(3) != 0, rows.IsDBNull(4) ? null : rows.GetString(4)));
            // A page with fewer than count rows already holds the whole board, so the player is
            // either on it or has no score. Only a full page needs the second query.
            if (player is null || top.Count < count) return new LeaderboardPage(top, null);
            using SqliteCommand own = Command(db, null, """
                SELECT p.name, s.score, s.typed, s.run_id,
                       (SELECT COUNT(*) FROM scores o WHERE o.board = s.board
                          AND (o.score > s.score OR (o.score = s.score AND o.reached < s.reached))) + 1
                FROM scores s JOIN players p ON p.player = s.player
                WHERE s.board = $board AND s.player = $player
                """, ("$board", board), ("$player", PlayerName.Key(player)));
            using SqliteDataReader mine = own.ExecuteReader();
            // The player has no score on this board.
            if (!mine.Read()) return new LeaderboardPage(top, null);
            // The rank is one more than the number of better rows. With scores 50 (reached 3), 50
            // (reached 7) and 40, the second 50 has one row ahead of it and ranks 2, and the 40
            // ranks 3.
            var row = new LeaderboardRow(mine.GetInt64(4), mine.GetString(0), mine.GetInt64(1), mine.GetInt64(2) != 0, mine.IsDBNull(3) ? null : mine.GetString(3));
            return new LeaderboardPage(top, row.Rank > count ? row : null);
        });
    }

    public byte[] ReadReplay(string board, string runId) => Use(db =>
    {
        using SqliteCommand find = Command(db, null, "SELECT replay FROM scores WHERE board = $board AND run_id = $run", ("$board", board), ("$run", runId));
        // A missing row gives null and a row without a replay gives DBNull; the cast turns both
        // into the same refusal.
        return find.ExecuteScalar() as byte[] ?? throw new LeaderboardRefusedException("That run is no longer on the board.");
    });

    /// <summary>
    /// Only builds the text; it does not look whether the run exists.
    /// </summary>
    public string ReplayAddress(string board, string runId) => $"sqlite:{FilePath}#{board}/{runId}";

    /// <summary>
    /// Nothing is held between calls, since Use closes its connection itself.
    /// </summary>
    public void Dispose() { }

    /// <summary>
    /// Writes a score if it beats the standing one and reports where the player now stands. The
    /// write lock is taken at the start of the transaction, so no other process can change
    /// "reached" or the ranks between the statements.
    /// </summary>
    private RunAnswer Keep(string board, string player, long score, bool typed, string? runId, byte[]? replay) => Use(db =>
    {
        using SqliteTransaction write = db.BeginTransaction(deferred: false);
        // Rows are joined and matched by this key, not by the displayed name.
        string key = PlayerName.Key(player);
        Execute(db, write, "INSERT INTO players(player, name) VALUES($player, $name) ON CONFLICT(player) DO NOTHING",
            ("$player", key), ("$name", PlayerName.Clean(player)));
        // "reached" counts every new best on the file, so equal scores rank by who got there first.
        bool better = Execute(db, write, """
            INSERT INTO scores(board, player, score, reached, typed, run_id, replay)
            VALUES($board, $player, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM scores), $typed, $run, $replay)
            ON CONFLICT(board, player) DO UPDATE SET score = excluded.score, reached = excluded.reached,
                typed = excluded.typed, run_id = excluded.run_id, replay = excluded.replay
            WHERE excluded.score > scores.score AND $firstOnly = 0
            """, ("$board", board), ("$player", key), ("$score", score), ("$typed", typed ? 1 : 0), ("$firstOnly", DailyBoards.IsDaily(board) ? 1 : 0),
            ("$run", (object?)runId ?? DBNull.Value), ("$replay", (object?)replay ?? DBNull.Value)) > 0;
        using SqliteCommand now = Command(db, write, """
            SELECT s.score, s.run_id, (SELECT COUNT(*) FROM scores o WHERE o.board = s.board
                AND (o.score > s.score OR (o.score = s.score AND o.reached < s.reached))) + 1
            FROM scores s WHERE s.board = $board AND s.player = $player
            """, ("$board", board), ("$player", key));
        // The answer holds the score just sent beside the best that stands, which differ when the
        // new one did not win. With a standing 80, sending 60 gives 60, 80, the rank of the 80 and
        // false.
        RunAnswer answer;
        using (SqliteDataReader row = now.ExecuteReader())
        {
            // A row must exist here: the insert either added it or ran into it.
            row.Read();
            answer = new RunAnswer(score, row.GetInt64(0), row.GetInt64(2), better, row.IsDBNull(1) ? runId ?? "" : row.GetString(1));
        }
        // Leaving before this point rolls back both the player and the score.
        write.Commit();
        return answer;
    });

    /// <summary>
    /// The connection is closed before the result is returned, so work must read its rows into
    /// objects and not hand back a live reader.
    /// </summary>
    private T Use<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            return SqliteFile.Use(FilePath, () =>
            {
                using SqliteConnection db = Open();
                return work(db);
            });
        }
        catch (BoardFileException e)
        {
            throw new LeaderboardUnavailableException(e.Message, e);
        }
    }

    /// <summary>
    /// Returns an open connection that the caller must dispose. The schema statements run on each
    /// open and change nothing when the tables exist; the key on board and player is what the
    /// upsert in Keep relies on for one row per player and board.
    /// </summary>
    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var db = new SqliteConnection(_connection);
        db.Open();
        Execute(db, null, """
            PRAGMA busy_timeout = 5000;
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players(player TEXT PRIMARY KEY, name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores(
                board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reached INTEGER NOT NULL,
                typed INTEGER NOT NULL DEFAULT 1, run_id TEXT, replay BLOB,
                PRIMARY KEY(board, player));
            """);
        SqliteFile.RequireTables(db, FilePath, "players", "scores");
        // A board from before played runs holds typed scores only.
        using (SqliteCommand columns = Command(db, null, "SELECT COUNT(*) FROM pragma_table_info('scores') WHERE name = 'typed'"))
            if ((long)columns.ExecuteScalar()! == 0)
                Execute(db, null, """
                    ALTER TABLE scores ADD COLUMN typed INTEGER NOT NULL DEFAULT 1;
                    ALTER TABLE scores ADD COLUMN run_id TEXT;
                    ALTER TABLE scores ADD COLUMN replay BLOB;
                    """);
        return db;
    }
}
