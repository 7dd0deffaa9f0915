/*
 * Checks how the program reads its options and what it reports through its exit code, standard
 * output and standard error. Some tests call App.Run or SkyhopCommandLine inside the test process,
 * with StringWriters for the two streams; others start the built program through
 * DesktopProcess.Run and so see the real exit code and output. Runs that succeed are judged by the
 * JSON summary on standard output, whose values are compared with the options given.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a whole command line. Some are wrong only as a combination: --headless without
    /// --frames, a screenshot from a headless run, or a key at frame 20 of a run of 10.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "twelve")]
    [InlineData("--scene")]
    [InlineData("--headless")]
    [InlineData("--headless", "--bot")]
    [InlineData("--headless", "--frames", "10", "--screenshot", "shot.png")]
    [InlineData("--frames", "10", "--screenshot", "shot.jpg")]
    [InlineData("--headless", "--frames", "10", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--frames", "10", "--scene", "999")]
    [InlineData("--headless", "--frames", "10", "extra")]
    [InlineData("--headless", "--frames", "10", "--keys", "20:return")]
    [InlineData("--headless", "--frames", "10", "--keys", "5:enter")]
    [InlineData("--headless", "--frames", "10", "--keys", "0:return")]
    [InlineData("--headless", "--frames", "10", "--keys")]
    [InlineData("--frames", "10", "--window", "50x300")]
    [InlineData("--frames", "10", "--window", "200")]
    [InlineData("--frames", "10", "--window", "200x300x4")]
    [InlineData("--frames", "10", "--window", "-200x300")]
    [InlineData("--frames", "10", "--window")]
    public void Wrong_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(args, stdout, stderr);

        Assert.Equal(2, exit);
        // Standard output is kept for the summary, so a refused command line must leave it empty
        // and explain itself on standard error.
        Assert.Equal("", stdout.ToString());
        string usage = stderr.ToString();
        Assert.Contains("Usage:", usage);
        Assert.Contains("--data-dir <folder>", usage);
        Assert.Contains("--screenshot <file.png>", usage);
    }

    [Theory]
    [InlineData("200x300", 200, 300)]
    [InlineData("1920x1080", 1920, 1080)]
    public void The_window_size_is_read_as_width_by_height(string given, int width, int height)
    {
        var line = new SkyhopCommandLine();
        var parsed = line.Parse(["--frames", "10", "--window", given]);
        Assert.Empty(parsed.Errors);
        Assert.Equal((width, height), line.Read(parsed).WindowSize);
        // Without the option the size is null, not a default, so a caller can tell "not given"
        // from a size that was asked for.
        Assert.Null(line.Read(line.Parse(["--frames", "10"])).WindowSize);
    }

    [Fact]
    public void An_unknown_scene_names_the_scenes_there_are()
    {
        var stderr = new StringWriter();

        App.Run(["--headless", "--frames", "5", "--scene", "Moon"], new StringWriter(), stderr);

        // The message must repeat the name that was given and list the scenes as index and name,
        // the two forms --scene takes.
        Assert.Contains("There is no scene \"Moon\"", stderr.ToString());
        Assert.Contains("0 Title", stderr.ToString());
    }

    [Fact]
    public void A_headless_run_prints_exactly_one_summary_line()
    {
        string data = TempFolder.Create();

        ProgramRun run = DesktopProcess.Run(["--headless", "--frames", "120", "--data-dir", data]);

        // Standard error is passed as the assertion's message, so a failed run shows what the
        // program said.
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Assert.Single fails on no line as well as on two, and returns the one line to parse.
        string line = Assert.Single(run.StdoutLines);
        JsonElement summary = JsonDocument.Parse(line).RootElement;
        Assert.Equal(120, summary.GetProperty("frames").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        // No --scene was given, so the run stays on scene 0, the title, and its summary has no
        // score.
        Assert.Equal(0, summary.GetProperty("scene").GetInt32());
        Assert.False(summary.TryGetProperty("score", out _), "the title is not a run");
    }

    [Fact]
    public void The_program_itself_exits_with_2_on_a_wrong_option()
    {
        ProgramRun run = DesktopProcess.Run(["--headless", "--frames", "ten"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        Assert.Contains("Usage:", run.Stderr);
    }

    /// <summary>
    /// The same scene by index and by name: both rows must report scene 1.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("Classic")]
    public void A_bot_run_reports_the_run_and_saves_the_store_at_the_end(string scene)
    {
        string data = TempFolder.Create();

        ProgramRun run = DesktopProcess.Run(["--headless", "--frames", "900", "--scene", scene, "--bot", "--seed", "7", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        JsonElement summary = JsonDocument.Parse(Assert.Single(run.StdoutLines)).RootElement;
        string text = summary.GetRawText();
        Assert.Equal(1, summary.GetProperty("scene").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.True(summary.GetProperty("score").GetInt32() > 0, text);
        Assert.True(summary.GetProperty("height").GetDouble() > 1.0, text);
        // The bot may or may not have lost within 900 frames, so only the kind of the value is
        // checked, not which of the two it is.
        Assert.Contains(summary.GetProperty("gameOver").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
        Assert.True(summary.TryGetProperty("bestScore", out _), text);

        // The run keeps its score in the store as it climbs; the end of the program writes it to disk.
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        Assert.Equal(summary.GetProperty("score").GetInt32(), store.RootElement.GetProperty("ints").GetProperty("my_score").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_log_option_adds_lines_before_the_summary(bool log)
    {
        var stdout = new StringWriter();
        string[] args = ["--headless", "--frames", "300", "--scene", "1", "--bot", "--data-dir", TempFolder.Create()];

        int exit = App.Run(log ? [.. args, "--log"] : args, stdout, new StringWriter());

        Assert.Equal(0, exit);
        string[] lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The split drops the empty piece after the last newline, so the last entry is the summary
        // even when log lines come before it.
        Assert.StartsWith("{\"scene\":1", lines[^1]);
        if (log) Assert.True(lines.Length > 1, "the run wrote nothing to the log");
        else Assert.Single(lines);
    }
}
