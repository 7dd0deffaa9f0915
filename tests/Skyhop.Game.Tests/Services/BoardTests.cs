using Skyhop.Board;
using Skyhop.Desktop.Services;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>The boards of this machine keep the same promises: best score per player, ties by who was first, exact 64-bit order.</summary>
public sealed class BoardTests
{
    private const string Board = "test_board";

    public static TheoryData<string> Kinds => new() { "embedded", "memory" };

    private static ILeaderboardBoard Open(string kind) =>
        kind == "embedded" ? new SqliteLeaderboard(TempFolder.Create()) : new MemoryLeaderboard();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_board_keeps_each_players_best_and_ranks_ties_by_who_was_first(string kind)
    {
        using ILeaderboardBoard board = Open(kind);
        board.Join("Ada");
        board.Report(Board, "Ada", 40);
        board.Report(Board, "Bo", 55);
        board.Report(Board, "Cy", 40);
        board.Report(Board, "ada ", 30); // lower than Ada's best, under the same name written otherwise: kept at 40
        board.Report(Board, "Di", -7);
        board.Report(Board, "Eve", long.MaxValue);
        board.Report(Board, "Fay", long.MinValue);
        board.Report(Board, "Gus", long.MaxValue - 1);

        LeaderboardPage page = board.Read(Board, 10, "Ada");

        Assert.Equal(
            [(1L, "Eve", long.MaxValue), (2L, "Gus", long.MaxValue - 1), (3L, "Bo", 55L), (4L, "Ada", 40L), (5L, "Cy", 40L), (6L, "Di", -7L), (7L, "Fay", long.MinValue)],
            page.Top.Select(r => (r.Rank, r.Name, r.Score)));
        Assert.All(page.Top, row => Assert.True(row.Typed, "a typed score is marked as typed on this machine's board"));
        Assert.Null(page.Own);

        board.Report(Board, "Cy", 41); // a new best moves Cy past Ada
        Assert.Equal(["Eve", "Gus", "Bo", "Cy", "Ada"], board.Read(Board, 5, null).Top.Select(r => r.Name));
        Assert.Empty(board.Read("another_board", 10, "Ada").Top);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_long_name_is_cut_after_whole_characters_so_no_emoji_is_split(string kind)
    {
        using ILeaderboardBoard board = Open(kind);
        string family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // one character, eight UTF-16 units
        string name = "Zo\u00EB " + string.Concat(Enumerable.Repeat(family, 30));

        board.Report(Board, name, 10);

        string shown = Assert.Single(board.Read(Board, 10, null).Top).Name;
        Assert.Equal("Zo\u00EB " + string.Concat(Enumerable.Repeat(family, PlayerName.MaxLength - 4)), shown);
        Assert.DoesNotContain('\uFFFD', shown);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_player_below_the_top_gets_their_own_line(string kind)
    {
        using ILeaderboardBoard board = Open(kind);
        for (int i = 0; i < 12; i++) board.Report(Board, "P" + i, 100 - i);
        board.Report(Board, "Me", 5);

        LeaderboardPage page = board.Read(Board, 10, "me");

        Assert.Equal(10, page.Top.Count);
        Assert.Equal(new LeaderboardRow(13, "Me", 5, Typed: true), page.Own);
        Assert.Null(board.Read(Board, 10, "P3").Own); // already among the ten
        Assert.Null(board.Read(Board, 10, "nobody").Own);
    }

    [Fact]
    public void Nothing_on_the_embedded_board_is_read_as_an_empty_board_without_making_a_file()
    {
        string folder = TempFolder.Create();
        using var board = new SqliteLeaderboard(folder);
        Assert.Empty(board.Read(Board, 10, null).Top);
        Assert.False(File.Exists(Path.Combine(folder, SqliteLeaderboard.FileName)));
    }

    [Fact]
    public void A_board_file_that_is_a_folder_is_named_as_such_and_never_read_as_an_empty_board()
    {
        string folder = TempFolder.Create();
        Directory.CreateDirectory(Path.Combine(folder, SqliteLeaderboard.FileName));
        using var board = new SqliteLeaderboard(folder);

        var read = Assert.Throws<LeaderboardUnavailableException>(() => board.Read(Board, 10, null));
        var write = Assert.Throws<LeaderboardUnavailableException>(() => board.Report(Board, "Ada", 5));

        Assert.Contains("is a folder", read.Message);
        Assert.Contains("is a folder", write.Message);
    }

    [Fact]
    public void A_full_disk_is_named_as_such_and_leaves_no_empty_board_behind()
    {
        using FullDisk disk = FullDisk.Make();
        using var board = new SqliteLeaderboard(disk.Folder);

        var full = Assert.Throws<LeaderboardUnavailableException>(() => board.Report(Board, "Ada", 42));
        var stderr = new StringWriter();
        int shown = Skyhop.Desktop.App.Run(["leaderboard", "show", "--data-dir", disk.Folder], new StringWriter(), stderr);

        Assert.True(full.Message.Contains("the disk is full"), full.Message);
        Assert.DoesNotContain("no such table", full.Message);
        Assert.False(File.Exists(Path.Combine(disk.Folder, SqliteLeaderboard.FileName)), "the failed write left a database file");
        Assert.Equal(0, shown); // nothing was kept, so there is nothing to show: an empty board, not a broken one
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_board_of_an_older_game_keeps_its_scores_as_typed_ones()
    {
        string folder = TempFolder.Create();
        string file = Path.Combine(folder, SqliteLeaderboard.FileName);
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var make = old.CreateCommand();
            make.CommandText = """
                CREATE TABLE players(player TEXT PRIMARY KEY, name TEXT NOT NULL);
                CREATE TABLE scores(board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reached INTEGER NOT NULL, PRIMARY KEY(board, player));
                INSERT INTO players VALUES('ada', 'Ada');
                INSERT INTO scores VALUES('test_board', 'ada', 77, 1);
                """;
            make.ExecuteNonQuery();
        }
        using var board = new SqliteLeaderboard(folder);

        board.Report(Board, "Bo", 80);

        Assert.Equal([new LeaderboardRow(1, "Bo", 80, Typed: true), new LeaderboardRow(2, "Ada", 77, Typed: true)], board.Read(Board, 10, null).Top);
    }

    [Theory]
    [InlineData("https://boards.school.example/boards/classroom", "https://boards.school.example/", "classroom", "https://boards.school.example/boards/classroom")]
    [InlineData("https://10.0.0.2:8443/boards/room-2/", "https://10.0.0.2:8443/", "room-2", "https://10.0.0.2:8443/boards/room-2")]
    [InlineData("http://127.0.0.1:5000/boards/a_b", "http://127.0.0.1:5000/", "a_b", "http://127.0.0.1:5000/boards/a_b")]
    [InlineData("http://localhost:5000/boards/x", "http://localhost:5000/", "x", "http://localhost:5000/boards/x")]
    [InlineData("https://[::1]:9000/boards/x", "https://[::1]:9000/", "x", "https://[::1]:9000/boards/x")]
    public void Board_addresses_are_read_with_their_service_and_board(string text, string service, string board, string shown)
    {
        Assert.True(BoardAddress.TryParse(text, out BoardAddress? address, out string? error), error);
        Assert.Equal((service, board, shown), (address.Service.ToString(), address.Board, address.Display));
    }

    [Theory]
    [InlineData("", "is given as")]
    [InlineData("redis://:s3cret@127.0.0.1:6379", "a shared board is a board service")]
    [InlineData("ftp://127.0.0.1:6379/boards/x", "is given as")]
    [InlineData("https://boards.example:99999/boards/x", "port must be a number from 1 to 65535, not \"99999\"")]
    [InlineData("https://boards.example:0/boards/x", "port must be a number from 1 to 65535")]
    [InlineData("https://boards.example:http/boards/x", "port must be a number from 1 to 65535")]
    [InlineData("https://:8443/boards/x", "needs a host")]
    [InlineData("https://boards.example:8443/", "names its board after /boards/")]
    [InlineData("https://boards.example/boards/Bad%20Id", "names its board after /boards/")]
    [InlineData("https://coach:s3cret@boards.example/boards/x", "holds no name or password")]
    [InlineData("http://boards.example:5000/boards/x", "over https")]
    public void Other_board_addresses_are_refused_with_the_real_reason_and_no_password(string text, string reason)
    {
        Assert.False(BoardAddress.TryParse(text, out _, out string? error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain("s3cret", error);
    }

    [Fact]
    public void A_host_of_100_kB_is_refused_without_being_echoed()
    {
        string host = new('h', 100_000);

        Assert.False(BoardAddress.TryParse($"https://{host}:8443/boards/x", out _, out string? error));

        Assert.Contains("at most 253", error);
        Assert.True(error.Length < 200, $"the reason is {error.Length} characters long");
    }

    [Theory]
    [InlineData("redis://127.0.0.1:7000", "127.0.0.1", 7000, null, null, "redis://127.0.0.1:7000")]
    [InlineData("redis://board.local", "board.local", 6379, null, null, "redis://board.local:6379")]
    [InlineData("redis://:s3cret@10.0.0.2:6380", "10.0.0.2", 6380, null, "s3cret", "redis://:***@10.0.0.2:6380")]
    [InlineData("redis://s3cret@10.0.0.2:6380/", "10.0.0.2", 6380, null, "s3cret", "redis://:***@10.0.0.2:6380")]
    [InlineData("redis://coach:s3cret@[::1]:6380", "::1", 6380, "coach", "s3cret", "redis://coach:***@[::1]:6380")]
    public void Redis_store_addresses_are_read_and_shown_without_their_password(string text, string host, int port, string? user, string? password, string shown)
    {
        Assert.True(RedisAddress.TryParse(text, out RedisAddress? address, out string? error), error);
        Assert.Equal((host, port, user, password), (address.Host, address.Port, address.User, address.Password));
        Assert.Equal(shown, address.Display);
    }

    [Theory]
    [InlineData("", "is given as")]
    [InlineData("http://127.0.0.1:6379", "is given as")]
    [InlineData("redis://", "needs a host")]
    [InlineData("redis://:s3cret@127.0.0.1:6379/0?x=1", "nothing after the port")]
    [InlineData("redis://:s3cret@127.0.0.1:99999", "port must be a number from 1 to 65535")]
    public void Other_store_addresses_are_refused_with_the_real_reason_and_no_password(string text, string reason)
    {
        Assert.False(RedisAddress.TryParse(text, out _, out string? error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain("s3cret", error);
    }

    [Theory]
    [InlineData("  Ada  ", "Ada", "ada")]
    [InlineData("ADA", "ADA", "ada")]
    [InlineData("Stra\u017Fe", "Stra\u017Fe", "strase")]          // a long s folds to s
    [InlineData("\u212Aim", "\u212Aim", "kim")]                    // the Kelvin sign folds to k
    [InlineData("\u039F\u0394\u039F\u03A3", "\u039F\u0394\u039F\u03A3", "\u03BF\u03B4\u03BF\u03C3")]
    [InlineData("\u03BF\u03B4\u03BF\u03C2", "\u03BF\u03B4\u03BF\u03C2", "\u03BF\u03B4\u03BF\u03C3")]  // a final sigma is a sigma
    [InlineData("a\tb\u0007", "ab", "ab")]                         // control characters go
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    [InlineData("\u00DF", "\u00DF", "\u00DF")]
    public void Names_are_trimmed_folded_and_cut(string typed, string shown, string key)
    {
        Assert.Equal(shown, PlayerName.Clean(typed));
        Assert.Equal(key, PlayerName.Key(typed));
    }

    [Fact]
    public void A_name_is_cut_at_24_characters_without_splitting_one()
    {
        string family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // one character a reader sees, eight UTF-16 units
        string name = new string('a', 23) + family + "bc";

        string cut = PlayerName.Clean(name);

        Assert.Equal(new string('a', 23) + family, cut);
        Assert.DoesNotContain('\uFFFD', cut);
        Assert.Equal(PlayerName.Key(cut), PlayerName.Key(name));
    }

    [Fact]
    public void Two_games_making_the_folders_first_key_at_once_both_keep_the_one_saved()
    {
        // Had each kept its own, the one whose key was overwritten would lose its name on the board.
        for (int trial = 0; trial < 20; trial++)
        {
            string folder = TempFolder.Create();
            var games = new[] { new PlayerKey(folder), new PlayerKey(folder) };
            using var start = new Barrier(games.Length);
            string[] keys = new string[games.Length];
            Parallel.For(0, games.Length, new ParallelOptions { MaxDegreeOfParallelism = games.Length }, i =>
            {
                start.SignalAndWait();
                keys[i] = games[i].Secret();
            });

            Assert.Equal(keys[0], keys[1]);
            Assert.Equal(keys[0], File.ReadAllText(Path.Combine(folder, PlayerKey.FileName)));
            Assert.Equal(keys[0], new PlayerKey(folder).Secret());
            Assert.Equal([PlayerKey.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
    }
}
