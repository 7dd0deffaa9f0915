/*
 * Runs routines and named delayed calls in a World for a fixed number of frames, then compares the
 * frame numbers or game times they noted with hand-worked ones. A test hangs its code on a Probe
 * callback or calls Later on the probe, lets World.Run step the clock, and reads the collected
 * list afterwards. The expected numbers rest on the first frame being number 1 and on a frame
 * adding 1/60 second times TimeScale.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Timing;

namespace Skyhop.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Notes the frame before it yields, so the frame that starts the routine is already in the
    /// list. The loop has no exit of its own, which lets the tests show that something else stopped
    /// it.
    /// </summary>
    private static IEnumerator<RoutineWait?> EveryFrame(List<long> frames, World world)
    {
        while (true)
        {
            frames.Add(world.Clock.FrameCount);
            yield return null;
        }
    }

    public enum StartedFrom { Start, Frame, Gui }

    [Theory]
    [InlineData(StartedFrom.Start)]
    [InlineData(StartedFrom.Frame)]
    [InlineData(StartedFrom.Gui)]
    public void Yielding_null_waits_exactly_one_frame(StartedFrom from)
    {
        var world = new World();
        var frames = new List<long>();
        Probe probe = world.AddProbe("p", new List<string>());
        // The frame and GUI callbacks come round again in later frames; the check on frame 1 keeps
        // them from starting a second routine, which would put duplicates in the list.
        Action<Probe> start = p => { if (p.World.Clock.FrameCount == 1) p.Run(EveryFrame(frames, p.World)); };
        if (from == StartedFrom.Start) probe.WhenStarted = start;
        else if (from == StartedFrom.Frame) probe.WhenFrame = start;
        else probe.WhenGui = start;

        world.Run(4);

        Assert.Equal([1L, 2L, 3L, 4L], frames);
        world.AssertNoErrors();
    }

    [Fact]
    public void Waiting_for_seconds_resumes_in_the_first_frame_that_far_along_in_game_time()
    {
        var world = new World();
        var resumedAt = new List<float>();
        Probe probe = world.AddProbe("p", new List<string>());
        probe.WhenStarted = p => p.Run(Waits(p.World, resumedAt));
        world.Clock.TimeScale = 2f;

        world.Run(40);

        // Started at 2/60 of game time; each frame adds 2/60.
        Assert.Equal(2, resumedAt.Count);
        Assert.Equal(2f / 60f + 0.5f, resumedAt[0], 4);
        // The first wait ends at 2/60 + 30/60 = 32/60. The second is due at 47/60, but frames land
        // on even sixtieths, so it resumes at 48/60, one sixtieth late.
        Assert.Equal(resumedAt[0] + 0.25f + 1f / 60f, resumedAt[1], 4); // 0.25 is not a whole number of 2/60 steps
        world.AssertNoErrors();
    }

    private static IEnumerator<RoutineWait?> Waits(World world, List<float> resumedAt)
    {
        yield return new WaitForSeconds(0.5f);
        resumedAt.Add(world.Clock.Time);
        yield return new WaitForSeconds(0.25f);
        resumedAt.Add(world.Clock.Time);
    }

    [Fact]
    public void Named_delayed_calls_run_once_when_due_and_can_be_cancelled()
    {
        var world = new World();
        var calls = new List<string>();
        Probe probe = world.AddProbe("p", new List<string>());
        probe.Later("spawn", 0.5f, () => calls.Add($"spawn at {probe.World.Clock.FrameCount}"));
        probe.Later("hide", 0.5f, () => calls.Add("hide"));
        // Reuses a name that is still pending. Both calls are expected to run, at 0.5 s (frame 30)
        // and 1 s (frame 60), so a second Later adds to the first instead of replacing it.
        probe.Later("spawn", 1f, () => calls.Add($"second spawn at {probe.World.Clock.FrameCount}"));
        world.Run(10);
        Assert.True(probe.IsLater("hide"));

        probe.CancelLater("hide");
        Assert.False(probe.IsLater("hide"));
        Assert.True(probe.IsLater("spawn"));
        world.Run(60);

        Assert.Equal(["spawn at 30", "second spawn at 60"], calls);
        Assert.False(probe.IsLater("spawn"));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_delayed_call_can_schedule_itself_again_and_be_cancelled_between_calls()
    {
        var world = new World();
        var blinks = new List<long>();
        Probe probe = world.AddProbe("p", new List<string>());
        // Schedules its successor from inside the running call, so a name must be usable again
        // while its own call is being carried out.
        void Blink()
        {
            blinks.Add(probe.World.Clock.FrameCount);
            probe.Later("blink", 0.1f, Blink);
        }
        probe.Later("blink", 0.1f, Blink);

        world.Run(31);
        // At 0.1 s, or 6 frames, per blink, the call in frame 30 has queued one for frame 36.
        // Cancelling after frame 31 removes that one, and the chain ends because nothing is left
        // to reschedule it.
        probe.CancelLater("blink");
        world.Run(30);

        Assert.Equal([6L, 12L, 18L, 24L, 30L], blinks);
        Assert.False(probe.IsLater("blink"));
        world.AssertNoErrors();
    }

    public enum Ending { Deactivated, DeactivatedAndBackInOneFrame, Destroyed, ParentDeactivated }

    [Theory]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.DeactivatedAndBackInOneFrame)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.ParentDeactivated)]
    public void Routines_stop_when_their_owner_goes(Ending ending)
    {
        var world = new World();
        var frames = new List<long>();
        bool delayedCallRan = false;
        Entity parent = world.CreateEntity("parent");
        Entity entity = world.CreateEntity("owner", parent);
        Probe probe = entity.Add(new Probe());
        probe.WhenStarted = p => p.Run(EveryFrame(frames, p.World));
        world.Run(3);
        // Due 6 frames after frame 3, in frame 9, which is well inside the 13 frames still to be
        // run.
        probe.Later("late", 0.1f, () => delayedCallRan = true);

        switch (ending)
        {
            case Ending.Deactivated: entity.SetActive(false); break;
            // No frame passes between the two calls, so the routine must be stopped by the
            // deactivation itself and not by a check made in a later frame.
            case Ending.DeactivatedAndBackInOneFrame: entity.SetActive(false); entity.SetActive(true); break;
            case Ending.Destroyed: entity.Destroy(); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
        }
        world.Run(3);
        // Switching everything back on shows that a stopped routine does not resume, and that
        // WhenStarted does not run again and start a new one.
        if (ending != Ending.Destroyed) entity.SetActive(true);
        parent.SetActive(true);
        world.Run(10);

        Assert.Equal([1L, 2L, 3L], frames);
        Assert.Equal(0, world.Routines.RunningCount);
        // The delayed call is checked for a destroyed owner alone; the other endings leave its
        // outcome open.
        if (ending == Ending.Destroyed) Assert.False(delayedCallRan);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stops_while_others_go_on()
    {
        var world = new World();
        var frames = new List<long>();
        Probe probe = world.AddProbe("p", new List<string>());
        probe.WhenStarted = p =>
        {
            p.Run(FailsOnSecondStep());
            p.Run(EveryFrame(frames, p.World));
        };

        world.Run(4);

        Assert.Contains("routine fault", Assert.Single(world.Log.Errors));
        Assert.Equal([1L, 2L, 3L, 4L], frames);
        // The endless routine is the one still counted; the failed one has left the set.
        Assert.Equal(1, world.Routines.RunningCount);
    }

    private static IEnumerator<RoutineWait?> FailsOnSecondStep()
    {
        // Gets the routine past its start, so the exception comes up when it is resumed in frame 2
        // and not inside the call to Run.
        yield return null;
        throw new InvalidOperationException("routine fault");
    }
}
