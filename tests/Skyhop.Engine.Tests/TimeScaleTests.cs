/*
 * Checks which parts of a world follow the clock's time scale and which follow real frames. Game
 * time, routine waits and physics steps slow down, speed up or stop with the scale, while frame
 * and gui hooks, clicks and unscaled time go on. The first test pauses a world in the middle of a
 * wait and then resumes it; the second compares the totals after one second of frames.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Timing;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class TimeScaleTests
{
    [Fact]
    public void At_time_scale_zero_game_time_and_physics_stand_still_while_frames_gui_and_clicks_go_on()
    {
        var world = new World();
        var journal = new List<string>();
        Probe mover = world.AddTrigger("mover", journal, new Vector2(-5f, 0f));
        Body body = mover.Entity.Add(new Body { GravityScale = 0f, Velocity = new Vector2(1f, 0f) });
        world.AddTrigger("target", journal, new Vector2(5f, 0f));
        bool resumed = false;
        // Assigned after the probe was added but before the first frame, which is when the start
        // hook runs and the wait begins.
        mover.WhenStarted = p => p.Run(WaitThen(0.1f, () => resumed = true));
        Button button = world.CreateEntity("pause button").Add(new Button { Rect = new RectF(0, 0, 100, 100) });
        world.Run();
        float time = world.Clock.Time;
        Vector3 position = mover.Entity.Position;
        long steps = world.Physics.StepCount;

        world.Clock.TimeScale = 0f;
        mover.Entity.Position = new Vector3(5f, 0f, 0f); // overlaps the target, but no step looks
        world.Run(30);
        world.Tap(new Vector2(50, 50));

        Assert.Equal(time, world.Clock.Time);
        Assert.Equal(0f, world.Clock.FrameTime);
        Assert.Equal(steps, world.Physics.StepCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), mover.Entity.Position);
        Assert.NotEqual(position, mover.Entity.Position);
        Assert.Equal(new Vector2(1f, 0f), body.Velocity);
        Assert.Equal(0, mover.Contacts);
        Assert.False(resumed);
        // One frame before the pause, 30 during it and two for the tap make 33.
        Assert.Equal(33, mover.Frames);
        Assert.Equal(33, mover.Guis);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(33f * Kit.Frame, world.Clock.UnscaledTime, 4);

        world.Clock.TimeScale = 1f;
        // A single step at normal speed is enough to notice the overlap that was set up during the
        // pause.
        world.Run();
        Assert.Equal(1, mover.Contacts);
        Assert.True(world.Clock.Time > time);
        // With the frame before the pause and the one just run, this makes eight frames of game
        // time, about 0.133 s, which is past the wait of 0.1 s.
        world.Run(6);
        Assert.True(resumed);
        world.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Game_time_follows_the_time_scale(float scale)
    {
        var world = new World();
        world.Clock.TimeScale = scale;
        world.Run(60);

        Assert.Equal(scale, world.Clock.Time, 3);
        Assert.Equal(scale * Kit.Frame, world.Clock.FrameTime, 6);
        Assert.Equal(1f, world.Clock.UnscaledTime, 3);
        Assert.Equal(60L, world.Clock.FrameCount);
        // The steps follow game time: 60 frames give 30 steps at half speed and 120 at double
        // speed.
        Assert.Equal((long)MathF.Round(60 * scale), world.Physics.StepCount);
    }

    /// <summary>
    /// The action runs when the routine is resumed after the wait; calling this method alone runs
    /// nothing, because an iterator starts at its first MoveNext.
    /// </summary>
    private static IEnumerator<RoutineWait?> WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
