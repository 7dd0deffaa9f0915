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

        Assert.Equal(43_000, log.TotalLines);
        Assert.Equal(3_000, log.ErrorCount);
        Assert.True(log.Lines.Count <= 16_384);
        Assert.Equal("the same failure every frame", log.Lines[^1].Text);
        Assert.Equal(1_000, log.Errors.Count);
    }
}
