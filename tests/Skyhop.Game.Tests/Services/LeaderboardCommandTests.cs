using Skyhop.Desktop;
using Skyhop.Desktop.Services;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Desktop;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

public sealed class LeaderboardCommandTests
{
    [Theory]
    [InlineData("--leaderboard", "http://:s3cret@127.0.0.1:6379")]
    [InlineData("--leaderboard", "redis://:s3cret@127.0.0.1:6379")]
    [InlineData("--leaderboard", "https://boards.example:70000/boards/x")]
    [InlineData("--leaderboard")]
    [InlineData("leaderboard")]
    [InlineData("leaderboard", "show", "--top", "0")]
    [InlineData("leaderboard", "show", "--top", "many")]
    [InlineData("leaderboard", "show", "--leaderboard", "https://:s3cret@127.0.0.1:8443/boards/x")]
    [InlineData("leaderboard", "submit")]
    [InlineData("leaderboard", "submit", "run.replay", "--leaderboard", "ftp://127.0.0.1/boards/x")]
    [InlineData("leaderboard", "show", "--scene", "1")]
    [InlineData("leaderboard", "list")]
    public void Wrong_leaderboard_options_print_the_usage_exit_with_2_and_never_repeat_a_password(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(args, stdout, stderr);

        Assert.Equal(2, exit);
        Assert.Equal("", stdout.ToString());
        Assert.Contains("Usage:", stderr.ToString());
        Assert.DoesNotContain("s3cret", stderr.ToString());
    }

    [Fact]
    public void Show_prints_the_embedded_board_as_json_lines_best_first_and_as_many_as_asked()
    {
        string data = TempFolder.Create();
        using (var board = new SqliteLeaderboard(data))
        {
            board.Report(GPGSIds.leaderboard_score_count, "Ada", 42);
            board.Report(GPGSIds.leaderboard_score_count, "Bo \"the\" 2nd", 97);
            board.Report(GPGSIds.leaderboard_score_count, "Cy", -3);
        }
        var stdout = new StringWriter();

        Assert.Equal(0, App.Run(["leaderboard", "show", "--data-dir", data, "--top", "2"], stdout, new StringWriter()));

        Assert.Equal(["{\"rank\":1,\"name\":\"Bo \\u0022the\\u0022 2nd\",\"score\":97,\"typed\":true}", "{\"rank\":2,\"name\":\"Ada\",\"score\":42,\"typed\":true}"],
            stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Show_on_a_board_that_does_not_answer_says_so_on_stderr_and_exits_with_1()
    {
        using var silent = new SilentServer();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(["leaderboard", "show", "--leaderboard", silent.BoardAddress], stdout, stderr);

        Assert.Equal(1, exit);
        Assert.Equal("", stdout.ToString());
        Assert.Contains($"Could not read the leaderboard at {silent.BoardAddress}: The board at {silent.BoardAddress} did not answer.", stderr.ToString());
    }

    [Fact]
    public void Show_on_a_board_file_that_is_a_folder_says_so_and_exits_with_1()
    {
        string data = TempFolder.Create();
        Directory.CreateDirectory(Path.Combine(data, SqliteLeaderboard.FileName));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(["leaderboard", "show", "--data-dir", data], stdout, stderr);

        Assert.Equal(1, exit);
        Assert.Equal("", stdout.ToString());
        Assert.Contains("is a folder, not a board file", stderr.ToString());
    }

    [Theory]
    [InlineData("https://boards.example:99999/boards/x", "port must be a number from 1 to 65535")]
    [InlineData("https://boards.example:1x/boards/x", "port must be a number from 1 to 65535")]
    public void A_bad_port_is_named_as_a_port_with_a_usage_exit(string address, string reason)
    {
        var stderr = new StringWriter();

        Assert.Equal(2, App.Run(["leaderboard", "show", "--leaderboard", address], new StringWriter(), stderr));

        Assert.Contains(reason, stderr.ToString());
        Assert.DoesNotContain("needs a host", stderr.ToString());
    }

    [Fact]
    public void A_host_of_100_kB_is_a_usage_error_that_does_not_echo_it()
    {
        var stderr = new StringWriter();

        Assert.Equal(2, App.Run(["--headless", "--frames", "1", "--leaderboard", $"https://{new string('h', 100_000)}/boards/x"], new StringWriter(), stderr));

        Assert.Contains("at most 253", stderr.ToString());
        Assert.DoesNotContain(new string('h', 300), stderr.ToString());
    }

    [Fact]
    public void A_wrong_address_in_the_environment_is_named_and_exits_with_2()
    {
        ProgramRun run = DesktopProcess.Run(["--headless", "--frames", "5", "--data-dir", TempFolder.Create()],
            new Dictionary<string, string?> { [BoardAddress.EnvironmentVariable] = "https://coach:s3cret@127.0.0.1:8443/boards/x" });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(BoardAddress.EnvironmentVariable + ": ", run.Stderr);
        Assert.DoesNotContain("s3cret", run.Stderr + run.Stdout);
    }
}
