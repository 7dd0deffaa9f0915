/*
 * Checks how FixedStep turns uneven real time into whole game steps, by feeding one clock a run of
 * frame times and looking at the steps it returns. The clock carries leftover time from call to
 * call, so the order of calls matters and each case starts a new one.
 */
using Skyhop.Engine.Timing;

namespace Skyhop.Engine.Tests;

public class FixedStepTests
{
    [Theory]
    // Real seconds between drawn frames, and the 1/60 s steps owed after each one (the first frame owes one).
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.8, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.0, 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 1, 0, 0, 1 })]
    [InlineData(new[] { 0.0, 1 / 30.0, 1 / 30.0 }, new[] { 1, 2, 2 })]
    [InlineData(new[] { 0.0, 0.010, 0.010, 0.030, 0.005 }, new[] { 1, 0, 1, 2, 0 })]
    [InlineData(new[] { 0.0, 2.5, 1 / 60.0 }, new[] { 1, FixedStep.MaxStepsPerFrame, 1 })]
    [InlineData(new[] { 0.0, -1.0, double.NaN, double.PositiveInfinity, 1 / 60.0 }, new[] { 1, 0, 0, 0, 1 })]
    public void Real_time_is_added_up_into_whole_steps_a_few_at_most_a_frame(double[] frames, int[] steps)
    {
        var clock = new FixedStep();
        // ToArray runs the calls in order on the one clock. With frames of 0.010, 0.010 and 0.030
        // s the sum goes 0.010, 0.020, 0.050, so 0, then 1, then 2 more steps fall due.
        int[] owed = frames.Select(clock.StepsFor).ToArray();
        Assert.Equal(steps, owed);
    }

    [Fact]
    public void Over_a_long_steady_display_the_steps_keep_pace_with_real_time_whatever_the_rate()
    {
        foreach (double rate in new[] { 50.0, 60.0, 75.0, 144.0 })
        {
            var clock = new FixedStep();
            long total = 0;
            // Each rate plays 100 seconds, which is 6,000 steps at 60 a second; the range below
            // leaves one either way for the first frame and the unspent remainder.
            for (int frame = 0; frame < rate * 100; frame++) total += clock.StepsFor(1 / rate);
            Assert.InRange(total, 5999, 6001);
        }
    }

    [Fact]
    public void A_machine_far_behind_slows_the_game_down_instead_of_jumping()
    {
        var clock = new FixedStep();
        long total = 0;
        // Each frame brings 15 steps' worth of time, more than the clock may hand out at once.
        for (int frame = 0; frame < 100; frame++) total += clock.StepsFor(0.25);
        Assert.True(total <= 100 * FixedStep.MaxStepsPerFrame + 1);
        Assert.True(total < 25 * 60, "a quarter of a second a frame would owe 1,500 steps");
    }
}
