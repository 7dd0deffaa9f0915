/*
 * Checks the motion of Body under world.Physics against values worked out by hand or by repeating
 * the step's arithmetic. The tests rely on world.Run(n) taking n steps of 1/60 s, in which the
 * velocity changes first and the position follows from the new velocity. A body can also drop out
 * of the step while it rests, so several tests check that it stops and wakes without a change in
 * its motion.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Places the entity before the body is added, so the body starts out from that position.
    /// </summary>
    private static Body AddBody(World world, Body body, Vector3 position = default)
    {
        Entity entity = world.CreateEntity("body");
        entity.Position = position;
        return entity.Add(body);
    }

    [Theory]
    [InlineData(-10f, 1f)]
    [InlineData(-10f, 0f)]
    [InlineData(-10f, 2.5f)]
    [InlineData(-20f, -0.5f)]
    public void Gravity_times_the_gravity_scale_accelerates_a_body(float gravity, float gravityScale)
    {
        var world = new World();
        world.Physics.Gravity = new Vector2(0f, gravity);
        Body body = AddBody(world, new Body { GravityScale = gravityScale }, new Vector3(0f, 100f, 0f));

        // 60 steps make one second, so the final speed equals the acceleration. With gravity -10
        // and scale 1 the height is 100 - 10 * 1830 / 3600, about 94.917; with -20 and -0.5 the
        // body rises instead.
        world.Run(60);

        float a = gravity * gravityScale;
        Assert.Equal(a, body.Velocity.Y, 3);
        // Each step adds a/60 to the speed, then moves by the new speed: a * (1 + 2 + ... + 60) / 3600.
        Assert.Equal(100f + a * 1830f / 3600f, body.Entity.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_ignores_gravity_impulses_and_forces()
    {
        var world = new World();
        Body body = AddBody(world, new Body { IsKinematic = true, Velocity = new Vector2(3f, 0f) });

        // Both pushes point up and the velocity points sideways, so any effect of them, or of
        // gravity, would show in Y.
        body.AddImpulse(new Vector2(0f, 50f));
        body.AddForce(new Vector2(0f, 500f));
        world.Run(60);

        Assert.Equal(new Vector2(3f, 0f), body.Velocity);
        Assert.Equal(3f, body.Entity.Position.X, 3);
        Assert.Equal(0f, body.Entity.Position.Y);
    }

    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(2f, 3f)]
    [InlineData(0.5f, 12f)]
    public void An_impulse_changes_the_velocity_at_once_and_a_force_acts_for_one_step(float mass, float expectedImpulseSpeed)
    {
        var world = new World();
        Body pushed = AddBody(world, new Body { Mass = mass, GravityScale = 0f });
        Body forced = AddBody(world, new Body { Mass = mass, GravityScale = 0f });

        pushed.AddImpulse(new Vector2(6f, 0f));
        forced.AddForce(new Vector2(6f, 0f));
        // The impulse has already acted, 6 / mass, while the force waits for the step: with mass 2
        // that is 3 at once, against 6 / 2 / 60 = 0.05 after one frame.
        Assert.Equal(expectedImpulseSpeed, pushed.Velocity.X);
        Assert.Equal(0f, forced.Velocity.X);

        world.Run();
        Assert.Equal(expectedImpulseSpeed / 60f, forced.Velocity.X, 5);
        // A force that was not cleared after its step would have added up to six times its share
        // by now.
        world.Run(5);
        Assert.Equal(expectedImpulseSpeed / 60f, forced.Velocity.X, 5);
        Assert.Equal(expectedImpulseSpeed, pushed.Velocity.X);
    }

    [Fact]
    public void Deactivating_a_body_clears_its_velocity_and_pending_force_and_holds_it_in_place()
    {
        var world = new World();
        Body body = AddBody(world, new Body { Velocity = new Vector2(2f, 5f) });
        world.Run(3);
        // Left pending on purpose: had it survived the deactivation, X would not be zero after the
        // body is switched on again.
        body.AddForce(new Vector2(1000f, 0f));

        body.Entity.SetActive(false);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Vector3 position = body.Entity.Position;
        world.Run(10);
        Assert.Equal(position, body.Entity.Position);

        body.Entity.SetActive(true);
        world.Run();
        Assert.Equal(0f, body.Velocity.X);
        // One step of default gravity from a standstill; nothing is left of the upward speed of 5.
        Assert.Equal(-9.81f / 60f, body.Velocity.Y, 5);
    }

    [Fact]
    public void A_body_under_a_switched_off_parent_does_not_move()
    {
        var world = new World();
        Entity parent = world.CreateEntity("parent");
        Entity child = world.CreateEntity("child", parent);
        Body body = child.Add(new Body { GravityScale = 0f, Velocity = new Vector2(1f, 0f) });

        // The child itself is not touched: being switched off through its parent must hold its
        // body in place and clear its velocity just the same.
        parent.SetActive(false);
        world.Run(10);

        Assert.Equal(Vector3.Zero, child.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    /// <summary>
    /// Ways to set a resting body going; each is a row of the test below and a case of its switch.
    /// </summary>
    public enum Wake { GravitySwitchedOn, Pushed, Struck, Thrown, MadeKinematicAndThrown, ThrownWhileSwitchedOff, GravityTurnedSideways }

    /// <summary>
    /// A tile's body lies at rest (no speed, no gravity) and the step stops looking at it; each way a
    /// game sets it going must wake it, and it then moves exactly as a body that never rested.
    /// </summary>
    [Theory]
    [InlineData(Wake.GravitySwitchedOn)]
    [InlineData(Wake.Pushed)]
    [InlineData(Wake.Struck)]
    [InlineData(Wake.Thrown)]
    [InlineData(Wake.MadeKinematicAndThrown)]
    [InlineData(Wake.ThrownWhileSwitchedOff)]
    [InlineData(Wake.GravityTurnedSideways)]
    public void A_body_lying_at_rest_moves_as_soon_as_something_sets_it_going(Wake how)
    {
        var world = new World();
        Body resting = AddBody(world, new Body { GravityScale = 0f, Mass = 2f }, new Vector3(1f, 10f, 0f));
        Body falling = AddBody(world, new Body(), new Vector3(5f, 10f, 0f)); // keeps a step busy meanwhile
        world.Run(5);
        // The falling body is the one counted; the resting one has dropped out of the step.
        Assert.Equal(1, world.Physics.MovingBodies);
        Assert.Equal(new Vector3(1f, 10f, 0f), resting.Entity.Position);

        Vector2 force = Vector2.Zero;
        switch (how)
        {
            case Wake.GravitySwitchedOn: resting.GravityScale = 1f; break;
            // Kept in a local too, so that the expected motion below can apply it: 30 / 2 / 60
            // adds 0.25 to the speed in the first step.
            case Wake.Pushed: resting.AddForce(force = new Vector2(30f, 0f)); break;
            case Wake.Struck: resting.AddImpulse(new Vector2(0f, 5f)); break;
            case Wake.Thrown: resting.Velocity = new Vector2(2f, 3f); break;
            case Wake.MadeKinematicAndThrown:
                resting.IsKinematic = true;
                resting.Velocity = new Vector2(2f, 0f);
                break;
            case Wake.ThrownWhileSwitchedOff:
                resting.Entity.SetActive(false);
                world.Run();
                // Deactivation clears the velocity, but one set while the body is off has to
                // survive the activation that follows.
                resting.Velocity = new Vector2(2f, 3f);
                resting.Entity.SetActive(true);
                break;
            case Wake.GravityTurnedSideways:
                resting.GravityScale = 0.5f;
                // With scale 0.5 this is an acceleration of 2 along X and none along Y, so the
                // body has to wake although its Y speed stays zero.
                world.Physics.Gravity = new Vector2(4f, 0f);
                break;
        }
        // What the step does to a body that never rested, the same arithmetic step by step.
        Vector2 v = resting.Velocity;
        Vector3 p = resting.Entity.Position;
        // Start values are taken before the world runs, since the run changes the body they come
        // from.
        Vector2 gravity = resting.IsKinematic ? Vector2.Zero : world.Physics.Gravity * resting.GravityScale;
        world.Run(30);
        for (int step = 0; step < 30; step++)
        {
            // Velocity before position, in single precision, as the step does it: the results are
            // compared without a tolerance, so another order or grouping of the terms could fail
            // the test.
            v += (gravity + force / resting.Mass) * Kit.Frame;
            // A force lasts for one step.
            force = Vector2.Zero;
            p = new Vector3(p.X + v.X * Kit.Frame, p.Y + v.Y * Kit.Frame, p.Z);
        }

        // Guards against a pass in which neither the body nor the expected position moved.
        Assert.NotEqual(new Vector3(1f, 10f, 0f), p);
        Assert.Equal(p, resting.Entity.Position);
        Assert.Equal(v, resting.Velocity);
        Assert.True(falling.Velocity.Length() > 1f);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_body_stopped_dead_comes_to_rest_and_stays_exactly_where_it_stopped()
    {
        var world = new World();
        Body body = AddBody(world, new Body { GravityScale = 0f, Velocity = new Vector2(1f, -1f) });
        world.Run(10);
        Assert.Equal(1, world.Physics.MovingBodies);

        // Minus zero equals zero in a float comparison, so the sign can be seen only in the bits
        // that are checked after the step.
        body.Velocity = new Vector2(-0f, 0f);
        world.Run();
        Assert.Equal(0, BitConverter.SingleToInt32Bits(body.Velocity.X)); // the step made minus zero plain zero, as it always has
        Vector3 stopped = body.Entity.Position;
        world.Run(60);

        Assert.Equal(0, world.Physics.MovingBodies);
        Assert.Equal(stopped, body.Entity.Position);
        world.AssertNoErrors();
    }
}
