/*
 * Checks that Log keeps exact counts while it bounds what it stores, that its echo merges repeated
 * lines, and that an overlong line is shortened. Nothing goes to a real console: the echo is
 * captured in a StringWriter.
 */
using Skyhop.Engine.Diagnostics;

namespace Skyhop.Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_long_run_keeps_counting_every_line_while_memory_stays_bounded()
    {
        var log = new Log();
        for (int i = 0; i < 40_000; i++) log.Write("Tilt controls are active..............");
        for (int i = 0; i < 3_000; i++) log.Error("the same failure every frame");

        // The total is 40,000 plain lines plus 3,000 errors, far more than the 16,384 lines and
        // 1,000 errors that may stay in memory.
        Assert.Equal(43_000, log.TotalLines);
        Assert.Equal(3_000, log.ErrorCount);
        Assert.True(log.Lines.Count <= 16_384);
        Assert.Equal("the same failure every frame", log.Lines[^1].Text);
        Assert.Equal(1_000, log.Errors.Count);
    }

    [Fact]
    public void The_echo_folds_runs_of_identical_lines_while_the_log_keeps_every_line()
    {
        var printed = new StringWriter();
        var log = new Log { Echo = true, EchoWriter = printed };
        for (int i = 0; i < 599; i++) log.Write("Tilt controls are active..............");
        log.Write("Touch controls are active");
        log.Write("Tilt controls are active..............");
        log.Error("no tile to place");
        log.Error("no tile to place");
        log.Write("no tile to place"); // the same text, but not an error: a run of its own
        log.FlushEcho();
        // A second flush has nothing left to print; if it wrote the last run again, a sixth line
        // would appear below.
        log.FlushEcho();

        Assert.Equal(
        [
            "Tilt controls are active.............. (x599)",
            "Touch controls are active",
            "Tilt controls are active..............",
            "ERROR no tile to place (x2)",
            "no tile to place",
        ], printed.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // 599 + 1 + 1 + 2 + 1 = 604 lines; the text counted next came 599 times in the first run
        // and once more after the touch line.
        Assert.Equal(604, log.TotalLines);
        Assert.Equal(600, log.Count("Tilt controls are active.............."));
    }

    [Fact]
    public void A_runaway_line_is_cut_and_says_how_much_was_left_out()
    {
        var log = new Log();
        log.Error("Could not find key " + new string('k', 1 << 20));

        string line = Assert.Single(log.Errors);
        Assert.True(line.Length <= Log.MaxLineLength, $"{line.Length} characters");
        Assert.StartsWith("Could not find key kkk", line);
        Assert.Contains("more characters)", line);
    }
}
