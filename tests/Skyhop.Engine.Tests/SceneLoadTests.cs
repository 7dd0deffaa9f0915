/*
 * Checks when a scene change takes effect and what survives it. TwoScenes builds a world with
 * scene 0 loaded at once and scene 3 only registered; the tests then ask for a load by name or
 * number and run frames until it has happened. The probes write to one shared journal, so the
 * position of its entries gives the order of events across both scenes.
 */
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Timing;

namespace Skyhop.Engine.Tests;

public class SceneLoadTests
{
    private static World TwoScenes(List<string> journal)
    {
        var world = new World();
        world.Scenes.Register(0, "title", w => w.AddProbe("title thing", journal));
        world.Scenes.Register(3, "run", w => w.AddProbe("run thing", journal));
        // Loads without running a frame, so a test can find "title thing" straight away. This load
        // also counts, which is why LoadCount is 1 before a test asks for anything.
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        return world;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_asked_for_in_a_frame_step_waits_for_the_end_of_that_frame(bool byName)
    {
        var journal = new List<string>();
        World world = TwoScenes(journal);
        Probe asker = world.Find("title thing")!.Require<Probe>();
        asker.WhenFrame = p =>
        {
            if (byName) p.World.Scenes.Load("run");
            else p.World.Scenes.Load(3);
            // Started after the load was requested, yet it must still reach its end-of-frame step
            // in the old scene.
            p.Run(AtEndOfFrame(journal, p.World));
        };
        asker.WhenGui = p => journal.Add($"gui in scene {p.World.Scenes.CurrentIndex}");
        Assert.Equal(0, world.Scenes.CurrentIndex);

        world.Run();

        Assert.Equal((3, "run"), (world.Scenes.CurrentIndex, world.Scenes.CurrentName));
        int endOfFrame = journal.IndexOf("end of frame in scene 0");
        Assert.True(journal.IndexOf("gui in scene 0") < endOfFrame);
        // The "run" builder creates its probe during the load, so this entry marks the moment of
        // the switch: GUI first, then end-of-frame routines, then the new scene.
        Assert.True(endOfFrame < journal.IndexOf("run thing:created"));
        Assert.Null(world.Find("title thing"));
        Assert.NotNull(world.Find("run thing"));
        world.AssertNoErrors();
    }

    private static IEnumerator<RoutineWait?> AtEndOfFrame(List<string> journal, World world)
    {
        yield return world.Routines.EndOfFrame;
        journal.Add($"end of frame in scene {world.Scenes.CurrentIndex}");
    }

    [Theory]
    [InlineData("7", "There is no scene number 7.")]
    [InlineData("nowhere", "There is no scene named \"nowhere\".")]
    public void An_unknown_scene_logs_an_error_and_leaves_the_scene_alone(string scene, string error)
    {
        var journal = new List<string>();
        World world = TwoScenes(journal);

        // A numeric text goes to the overload taking a number, any other to the one taking a name,
        // so one test covers both messages.
        if (int.TryParse(scene, out int number)) world.Scenes.Load(number);
        else world.Scenes.Load(scene);
        world.Run(2);

        // Two frames were run, so a single entry also shows that the failed request is not tried
        // again.
        Assert.Equal([error], world.Log.Errors);
        Assert.Equal((0, 1), (world.Scenes.CurrentIndex, world.Scenes.LoadCount));
        Assert.NotNull(world.Find("title thing"));
    }

    [Fact]
    public void A_load_keeps_kept_entities_their_children_and_the_application_settings_and_drops_the_rest()
    {
        var journal = new List<string>();
        World world = TwoScenes(journal);
        Probe kept = world.AddProbe("kept", journal);
        kept.Entity.KeepAcrossLoads();
        // Never marked as kept itself; it has to survive through its parent.
        Entity keptChild = world.CreateEntity("kept child", kept.Entity);
        Probe dropped = world.Find("title thing")!.Require<Probe>();
        int keptTicks = 0, droppedTicks = 0;
        kept.WhenStarted = p => p.Run(Count(() => keptTicks++));
        dropped.WhenStarted = p => p.Run(Count(() => droppedTicks++));
        world.Run(3);
        world.Clock.TimeScale = 0.5f;
        world.Audio.Paused = true;
        world.Prefs.SetInt("best", 42);
        var prefs = world.Prefs;

        world.Scenes.Load("run");
        world.Run();
        // The baseline is taken after the frame that performs the load, so the test does not
        // depend on whether routines tick in that frame.
        int droppedBefore = droppedTicks, keptBefore = keptTicks;
        world.Run(3);

        Assert.True(kept.Entity.ActiveInHierarchy);
        Assert.False(kept.Entity.IsDestroyed);
        Assert.Same(kept.Entity, keptChild.Parent);
        Assert.Same(keptChild, world.Find("kept child"));
        Assert.True(dropped.Entity.IsDestroyed);
        Assert.DoesNotContain(dropped.Entity, world.Entities);
        Assert.Equal(droppedBefore, droppedTicks);
        // Ticks go by frames and not by game time, so the halved TimeScale still gives 3 more in 3
        // frames.
        Assert.Equal(keptBefore + 3, keptTicks);
        // One "created" and one "started" with no "deactivated" mean the kept probe was left
        // running, not rebuilt or switched off and on around the load.
        Assert.Equal(1, kept.Count("created"));
        Assert.Equal(1, kept.Count("started"));
        Assert.Equal(0, kept.Count("deactivated"));
        Assert.Equal(0.5f, world.Clock.TimeScale);
        Assert.True(world.Audio.Paused);
        Assert.True(((RecordingAudioDevice)world.Audio.Device).Paused);
        Assert.Same(prefs, world.Prefs);
        Assert.Equal(42, world.Prefs.GetInt("best"));
        world.AssertNoErrors();
    }

    private static IEnumerator<RoutineWait?> Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
