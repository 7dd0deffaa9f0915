using Skyhop.Desktop.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>The two boards keep the same promises: best score per player, ties by who was first, exact 64-bit order.</summary>
public sealed class BoardTests
{
    private const string Board = "test_board";

    /// <summary>A busy test machine may keep a reply waiting; these tests are about what the board keeps, not how fast.</summary>
    private const int Patient = 30_000;

    public static TheoryData<string> Kinds => new() { "embedded", "redis" };

    private static void OnBoard(string kind, Action<ILeaderboardBoard> test)
    {
        if (kind == "embedded")
        {
            using var board = new SqliteLeaderboard(TempFolder.Create());
            test(board);
            return;
        }
        using RedisServer server = RedisServer.Start();
        Assert.True(LeaderboardAddress.TryParse(server.Address, out LeaderboardAddress? address, out _));
        using var redis = new RedisLeaderboard(address, Patient);
        test(redis);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_board_keeps_each_players_best_and_ranks_ties_by_who_was_first(string kind) => OnBoard(kind, board =>
    {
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
        Assert.Null(page.Own);

        board.Report(Board, "Cy", 41); // a new best moves Cy past Ada
        Assert.Equal(["Eve", "Gus", "Bo", "Cy", "Ada"], board.Read(Board, 5, null).Top.Select(r => r.Name));
        Assert.Empty(board.Read("another_board", 10, "Ada").Top);
    });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_long_name_is_cut_after_whole_characters_so_no_emoji_is_split(string kind) => OnBoard(kind, board =>
    {
        string family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // one character, eight UTF-16 units
        string name = "Zo\u00EB " + string.Concat(Enumerable.Repeat(family, 30));

        board.Report(Board, name, 10);

        string shown = Assert.Single(board.Read(Board, 10, null).Top).Name;
        Assert.Equal("Zo\u00EB " + string.Concat(Enumerable.Repeat(family, PlayerKey.MaxNameLength - 4)), shown);
        Assert.DoesNotContain('\uFFFD', shown);
    });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_player_below_the_top_gets_their_own_line(string kind) => OnBoard(kind, board =>
    {
        for (int i = 0; i < 12; i++) board.Report(Board, "P" + i, 100 - i);
        board.Report(Board, "Me", 5);

        LeaderboardPage page = board.Read(Board, 10, "me");

        Assert.Equal(10, page.Top.Count);
        Assert.Equal(new LeaderboardRow(13, "Me", 5), page.Own);
        Assert.Null(board.Read(Board, 10, "P3").Own); // already among the ten
        Assert.Null(board.Read(Board, 10, "nobody").Own);
    });

    [Fact]
    public void Nothing_on_the_embedded_board_is_read_as_an_empty_board_without_making_a_file()
    {
        string folder = TempFolder.Create();
        using var board = new SqliteLeaderboard(folder);
        Assert.Empty(board.Read(Board, 10, null).Top);
        Assert.False(File.Exists(Path.Combine(folder, SqliteLeaderboard.FileName)));
    }

    [Fact]
    public void A_password_reaches_the_server_but_never_a_message()
    {
        const string secret = "pa55-word!";
        using RedisServer server = RedisServer.Start(secret);
        Assert.True(LeaderboardAddress.TryParse($"redis://:{secret}@127.0.0.1:{server.Port}", out LeaderboardAddress? good, out _));
        using (var board = new RedisLeaderboard(good, Patient))
        {
            board.Report(Board, "Ada", 9);
            Assert.Equal(9, Assert.Single(board.Read(Board, 10, null).Top).Score);
            Assert.DoesNotContain(secret, board.Description);
        }

        Assert.True(LeaderboardAddress.TryParse($"redis://:wrong-{secret}@127.0.0.1:{server.Port}", out LeaderboardAddress? wrong, out _));
        using var refused = new RedisLeaderboard(wrong, Patient);
        Exception e = Assert.ThrowsAny<Exception>(() => refused.Join("Ada"));
        Assert.DoesNotContain(secret, e.ToString());
        Assert.DoesNotContain(secret, refused.Description);
    }

    [Theory]
    [InlineData("redis://127.0.0.1:7000", "127.0.0.1", 7000, null, null, "redis://127.0.0.1:7000")]
    [InlineData("redis://board.local", "board.local", 6379, null, null, "redis://board.local:6379")]
    [InlineData("redis://:s3cret@10.0.0.2:6380", "10.0.0.2", 6380, null, "s3cret", "redis://:***@10.0.0.2:6380")]
    [InlineData("redis://s3cret@10.0.0.2:6380/", "10.0.0.2", 6380, null, "s3cret", "redis://:***@10.0.0.2:6380")]
    [InlineData("redis://coach:s3cret@[::1]:6380", "::1", 6380, "coach", "s3cret", "redis://coach:***@[::1]:6380")]
    public void Shared_board_addresses_are_read_and_shown_without_their_password(string text, string host, int port, string? user, string? password, string shown)
    {
        Assert.True(LeaderboardAddress.TryParse(text, out LeaderboardAddress? address, out string? error), error);
        Assert.Equal((host, port, user, password), (address.Host, address.Port, address.User, address.Password));
        Assert.Equal(shown, address.Display);
        Assert.Equal(shown, address.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1:6379")]
    [InlineData("redis://")]
    [InlineData("redis://:s3cret@127.0.0.1:6379/0?x=1")]
    [InlineData("redis://127.0.0.1:99999")]
    public void Other_addresses_are_refused_with_a_reason_that_keeps_the_password_out(string text)
    {
        Assert.False(LeaderboardAddress.TryParse(text, out _, out string? error));
        Assert.StartsWith("The leaderboard address", error.Replace("A shared leaderboard", "The leaderboard address"));
        Assert.DoesNotContain("s3cret", error);
    }
}
