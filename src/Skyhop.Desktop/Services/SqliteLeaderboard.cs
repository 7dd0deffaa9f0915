using Microsoft.Data.Sqlite;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The board that needs no setting up: leaderboard.db in the data folder. Several game processes
/// may share the file; the database's write-ahead journal and its busy wait keep them apart.
/// </summary>
public sealed class SqliteLeaderboard : ILeaderboardBoard
{
    public const string FileName = "leaderboard.db";

    private readonly string _connection;

    public SqliteLeaderboard(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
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
        using var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
    }

    public void Join(string player)
    {
        using SqliteConnection db = Open();
        using SqliteCommand name = db.CreateCommand();
        name.CommandText = "INSERT INTO players(player, name) VALUES($player, $name) ON CONFLICT(player) DO UPDATE SET name = excluded.name";
        name.Parameters.AddWithValue("$player", PlayerKey.Of(player));
        name.Parameters.AddWithValue("$name", PlayerKey.Clean(player));
        name.ExecuteNonQuery();
    }

    public void Report(string board, string player, long score)
    {
        using SqliteConnection db = Open();
        using SqliteTransaction write = db.BeginTransaction(deferred: false);
        using (SqliteCommand name = db.CreateCommand())
        {
            name.Transaction = write;
            name.CommandText = "INSERT INTO players(player, name) VALUES($player, $name) ON CONFLICT(player) DO NOTHING";
            name.Parameters.AddWithValue("$player", PlayerKey.Of(player));
            name.Parameters.AddWithValue("$name", PlayerKey.Clean(player));
            name.ExecuteNonQuery();
        }
        using (SqliteCommand best = db.CreateCommand())
        {
            best.Transaction = write;
            // "reached" counts every new best on the file, so equal scores rank by who got there first.
            best.CommandText = """
                INSERT INTO scores(board, player, score, reached)
                VALUES($board, $player, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM scores))
                ON CONFLICT(board, player) DO UPDATE SET score = excluded.score, reached = excluded.reached
                WHERE excluded.score > scores.score
                """;
            best.Parameters.AddWithValue("$board", board);
            best.Parameters.AddWithValue("$player", PlayerKey.Of(player));
            best.Parameters.AddWithValue("$score", score);
            best.ExecuteNonQuery();
        }
        write.Commit();
    }

    public LeaderboardPage Read(string board, int count, string? player)
    {
        if (!File.Exists(FilePath)) return new LeaderboardPage([], null);
        using SqliteConnection db = Open();
        var top = new List<LeaderboardRow>(count);
        using (SqliteCommand list = db.CreateCommand())
        {
            list.CommandText = """
                SELECT s.player, p.name, s.score FROM scores s JOIN players p ON p.player = s.player
                WHERE s.board = $board ORDER BY s.score DESC, s.reached ASC LIMIT $count
                """;
            list.Parameters.AddWithValue("$board", board);
            list.Parameters.AddWithValue("$count", count);
            using SqliteDataReader rows = list.ExecuteReader();
            while (rows.Read()) top.Add(new LeaderboardRow(top.Count + 1, rows.GetString(1), rows.GetInt64(2)));
        }
        if (player is null || top.Count < count) return new LeaderboardPage(top, null);
        using SqliteCommand own = db.CreateCommand();
        own.CommandText = """
            SELECT p.name, s.score,
                   (SELECT COUNT(*) FROM scores o WHERE o.board = s.board
                      AND (o.score > s.score OR (o.score = s.score AND o.reached < s.reached))) + 1
            FROM scores s JOIN players p ON p.player = s.player
            WHERE s.board = $board AND s.player = $player
            """;
        own.Parameters.AddWithValue("$board", board);
        own.Parameters.AddWithValue("$player", PlayerKey.Of(player));
        using SqliteDataReader mine = own.ExecuteReader();
        if (!mine.Read()) return new LeaderboardPage(top, null);
        var row = new LeaderboardRow(mine.GetInt64(2), mine.GetString(0), mine.GetInt64(1));
        return new LeaderboardPage(top, row.Rank > count ? row : null);
    }

    public void Dispose() { }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var db = new SqliteConnection(_connection);
        db.Open();
        using SqliteCommand setup = db.CreateCommand();
        setup.CommandText = """
            PRAGMA busy_timeout = 5000;
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players(player TEXT PRIMARY KEY, name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores(
                board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reached INTEGER NOT NULL,
                PRIMARY KEY(board, player));
            """;
        setup.ExecuteNonQuery();
        return db;
    }
}
