/*
 * Runs a Spawner in a bare world with a fixed seed, using templates that count how often each is
 * cloned. From those counts the tests tell how many clones came, which templates were picked and
 * when.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

public class SpawnerTests
{
    private static (World World, Spawner Spawner, int[] Made) Stage(int templates, float rate)
    {
        var world = new World(new WorldOptions { Seed = 9 });
        int[] made = new int[templates];
        var list = new EntityTemplate[templates];
        for (int i = 0; i < templates; i++)
        {
            // A copy for each pass: the lambda would otherwise see the loop variable's final value
            // and index past the array.
            int kind = i;
            list[i] = new EntityTemplate("platform" + kind, w => { made[kind]++; return w.CreateEntity("platform" + kind); });
        }
        var entity = world.CreateEntity("Spawner");
        entity.Position = new Vector3(1f, 10f, 0f);
        var spawner = entity.Add(new Spawner { platforms = list, spawnrate = rate, xRange = 2f, yRange = 0.5f });
        return (world, spawner, made);
    }

    [Fact]
    public void A_rate_of_zero_clones_one_platform_every_frame_near_the_spawner()
    {
        var (world, _, made) = Stage(1, 0f);
        for (int i = 0; i < 10; i++) world.RunFrame(1f / 60f);
        Assert.Equal(10, made[0]);
        Assert.All(world.Entities.Where(e => e.Name == "platform0"), e =>
        {
            // The spawner's 1 plus or minus xRange 2, then its 10 plus or minus yRange 0.5.
            Assert.InRange(e.Position.X, -1f, 3f);
            Assert.InRange(e.Position.Y, 9.5f, 10.5f);
        });
    }

    [Fact]
    public void Every_template_comes_up_the_last_one_included()
    {
        var (world, _, made) = Stage(3, 0f);
        for (int i = 0; i < 300; i++) world.RunFrame(1f / 60f);
        // An even pick gives about 100 each in 300 frames; 50 leaves room for chance.
        Assert.All(made, count => Assert.True(count > 50));
    }

    [Fact]
    public void Clones_wait_for_the_rate_and_stop_while_time_stands_still()
    {
        var (world, _, made) = Stage(1, 1f);
        for (int i = 0; i < 59; i++) world.RunFrame(1f / 60f);
        Assert.Equal(0, made[0]);
        // 59 frames fall short of the one-second rate. Two more pass it however the sum of 1/60
        // steps rounds, and are far too few for a second clone.
        world.RunFrame(1f / 60f);
        world.RunFrame(1f / 60f);
        Assert.Equal(1, made[0]);
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 300; i++) world.RunFrame(1f / 60f);
        Assert.Equal(1, made[0]);
    }
}
