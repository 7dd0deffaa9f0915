/*
 * Pins down when the engine runs a behaviour's hooks, in what order and at what cost. A test
 * builds its own World, lets Probe behaviours write lines such as "p:created" into a shared
 * journal list, steps frames with world.Run (one when no count is given) and compares the journal
 * or the probes' counters with what it expects. The template and scene tests build their entities
 * through BuildWired. The cost tests use the small FrameOnly, GuiOnly and StartOnly behaviours and
 * read world.BehaviourVisits or the thread's allocated bytes.
 */
using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests;

public class BehaviourHookTests
{
    [Fact]
    public void Created_and_activated_run_inside_the_adding_call_and_started_before_the_first_frame()
    {
        var world = new World();
        var journal = new List<string>();
        world.AddProbe("p", journal);

        Assert.Equal(["p:created", "p:activated"], journal);

        // Two frames but one started line: the start waits for the first frame, and a frame is the
        // frame step followed by the GUI pass.
        world.Run(2);
        Assert.Equal(["p:created", "p:activated", "p:started", "p:frame", "p:gui", "p:frame", "p:gui"], journal);
        // An exception in a hook is logged, not thrown to the caller, as the exception test below
        // shows; without this check a failing hook could go unnoticed.
        world.AssertNoErrors();
    }

    [Fact]
    public void SetActive_runs_the_hooks_inside_the_call_and_created_only_once()
    {
        var world = new World();
        var journal = new List<string>();
        Entity entity = world.CreateEntity("e");
        entity.SetActive(false);
        entity.Add(new Probe { Label = "p", Journal = journal });
        // Adding to a switched-off entity runs no hook, not even created; that waits for the first
        // SetActive(true).
        Assert.Empty(journal);

        entity.SetActive(true);
        Assert.Equal(["p:created", "p:activated"], journal);
        entity.SetActive(false);
        Assert.Equal("p:deactivated", journal[^1]);
        entity.SetActive(true);
        Assert.Equal("p:activated", journal[^1]);

        // This frame runs the start. The off and on after it must bring activated a third time,
        // but neither created nor started again.
        world.Run();
        entity.SetActive(false);
        entity.SetActive(true);
        world.Run();
        Assert.Equal(1, journal.Count(l => l == "p:created"));
        Assert.Equal(1, journal.Count(l => l == "p:started"));
        Assert.Equal(3, journal.Count(l => l == "p:activated"));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_parent_carries_its_children_along_except_a_child_switched_off_itself()
    {
        var world = new World();
        var journal = new List<string>();
        Entity parent = world.CreateEntity("parent");
        parent.Add(new Probe { Label = "parent", Journal = journal });
        Entity child = world.CreateEntity("child", parent);
        child.Add(new Probe { Label = "child", Journal = journal });
        // Switched off before its probe is added, so this child has had no hook at all while the
        // parent goes off and on; its created line comes only at the end.
        Entity off = world.CreateEntity("off", parent);
        off.SetActive(false);
        off.Add(new Probe { Label = "off", Journal = journal });
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["parent:deactivated", "child:deactivated"], journal);
        // ActiveSelf is the entity's own switch, while ActiveInHierarchy also depends on its
        // parents: the child keeps the first, loses the second, and so returns with the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["parent:activated", "child:activated"], journal);
        Assert.False(off.ActiveInHierarchy);

        journal.Clear();
        off.SetActive(true);
        Assert.Equal(["off:created", "off:activated"], journal);
        world.AssertNoErrors();
    }

    /// <summary>
    /// Sets the probe's callbacks and Wiring only after Add. If hooks ran inside Add, as they do
    /// for a plain entity, "created" would come before "built", the callbacks would be missed and
    /// Wiring would still be unset. It therefore has to be called from a template or a scene
    /// builder, where hooks are held back.
    /// </summary>
    private static Entity BuildWired(World world, List<string> journal, string label)
    {
        Entity entity = world.CreateEntity(label);
        Probe probe = entity.Add(new Probe { Label = label, Journal = journal });
        probe.WhenCreated = p => journal.Add($"{p.Label} created saw {p.Wiring} at {p.Entity.Position.X}");
        probe.WhenActivated = p => journal.Add($"{p.Label} activated saw {p.Wiring}");
        Entity child = world.CreateEntity(label + " child", entity);
        child.Add(new Probe { Label = label + " child", Journal = journal });
        journal.Add("built");
        probe.Wiring = "wired";
        return entity;
    }

    [Fact]
    public void Hooks_of_a_template_clone_wait_until_it_is_built_and_placed()
    {
        var world = new World();
        var journal = new List<string>();
        var template = new EntityTemplate("thing", w => BuildWired(w, journal, "t"));

        Entity clone = world.Instantiate(template, new Vector3(4f, 0f, 0f));

        // The 4 is the X given to Instantiate, so the clone is placed before its created hook. The
        // parent's hooks come before the child's, and all have run when Instantiate returns,
        // without a frame.
        Assert.Equal(
            ["built", "t:created", "t created saw wired at 4", "t:activated", "t activated saw wired", "t child:created", "t child:activated"],
            journal);
        Assert.True(clone.ActiveInHierarchy);
        world.AssertNoErrors();
    }

    [Fact]
    public void Hooks_of_a_scene_builder_wait_until_the_whole_scene_is_built()
    {
        var world = new World();
        var journal = new List<string>();
        var template = new EntityTemplate("thing", w => BuildWired(w, journal, "clone"));
        // Outside a builder the clone's hooks would run within Instantiate; in here they too must
        // wait until after "scene built".
        world.Scenes.Register(0, "scene", w =>
        {
            BuildWired(w, journal, "a");
            w.Instantiate(template, new Vector3(2f, 0f, 0f));
            journal.Add("scene built");
        });

        world.Scenes.Load(0);
        // One frame is enough to build the scene and activate it, but not to start it: the
        // expected lines below hold no started or frame.
        world.Run();

        // Splits the journal at the end of the build: before it stand only the "built" lines,
        // after it the hooks in creation order.
        int sceneBuilt = journal.IndexOf("scene built");
        Assert.True(sceneBuilt >= 0);
        Assert.All(journal.Take(sceneBuilt), line => Assert.Equal("built", line));
        Assert.Equal(
            ["a:created", "a created saw wired at 0", "a:activated", "a activated saw wired", "a child:created", "a child:activated",
             "clone:created", "clone created saw wired at 2", "clone:activated", "clone activated saw wired", "clone child:created", "clone child:activated"],
            journal.Skip(sceneBuilt + 1));
        world.AssertNoErrors();
    }

    /// <summary>
    /// The entity is older than the load and the builder only switches it on, yet a probe added
    /// there must get its hooks. Two frames give one frame line, as the first is spent on the load.
    /// </summary>
    [Fact]
    public void A_scene_builder_that_switches_on_a_kept_entity_still_runs_its_hooks()
    {
        var world = new World();
        var journal = new List<string>();
        Entity kept = world.CreateEntity("music");
        kept.KeepAcrossLoads();
        kept.SetActive(false);
        world.Scenes.Register(0, "scene", w =>
        {
            kept.SetActive(true);
            kept.Add(new Probe { Label = "added", Journal = journal });
        });

        world.Scenes.Load(0);
        world.Run(2);

        Assert.Equal(["added:created", "added:activated", "added:started", "added:frame", "added:gui"], journal);
        world.AssertNoErrors();
    }

    [Fact]
    public void Switching_a_behaviour_off_stops_its_frames_and_gui_but_keeps_the_entity_active()
    {
        var world = new World();
        var journal = new List<string>();
        Probe probe = world.AddProbe("p", journal);
        world.Run(2);

        // Enabled switches the behaviour alone, so the entity can still be found by name; an
        // entity that is itself switched off cannot.
        probe.Enabled = false;
        Assert.Equal("p:deactivated", journal[^1]);
        world.Run(3);
        Assert.Equal((2, 2), (probe.Frames, probe.Guis));
        Assert.True(probe.Entity.ActiveInHierarchy);
        Assert.Same(probe.Entity, world.Find("p"));

        probe.Enabled = true;
        Assert.Equal("p:activated", journal[^1]);
        world.Run();
        // Two frames before and one after make three; those spent switched off add nothing, and
        // the start is not repeated.
        Assert.Equal((3, 3, 1), (probe.Frames, probe.Guis, probe.Started));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_frame_walks_only_the_active_behaviours_in_creation_order_as_they_come_and_go()
    {
        var world = new World();
        var journal = new List<string>();
        Probe a = world.AddProbe("a", journal);
        // The pool lies between a and b in creation order, so pool500 comes after a, and pool0
        // before b.
        var pool = new Probe[1000];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = world.AddProbe("pool" + i, journal);
            pool[i].Entity.SetActive(false);
        }
        Probe b = world.AddProbe("b", journal);
        Probe c = world.AddProbe("c", journal);
        world.Run();
        // The pooled ones were switched off before their start: nothing keeps them waiting for it.
        Assert.Equal(0, world.Lifecycle.PendingStartCount);
        Assert.Equal(["a", "b", "c"], world.ActiveEntities.Select(e => e.Name));

        // In one frame step: a wakes a pooled behaviour after itself and puts one after b away;
        // b puts a away and wakes a pooled behaviour before itself.
        a.WhenFrame = _ => { pool[500].Entity.SetActive(true); c.Entity.SetActive(false); a.WhenFrame = null; };
        // Both callbacks clear themselves, so the next frame is measured with nothing coming or
        // going.
        b.WhenFrame = _ => { a.Entity.SetActive(false); pool[0].Entity.SetActive(true); b.WhenFrame = null; };
        journal.Clear();
        world.Run();
        // pool500 is still ahead when a wakes it and steps in this walk; c goes off before its
        // turn; pool0 is already behind b and waits for the next frame.
        Assert.Equal(["a:frame", "pool500:frame", "b:frame"], journal.Where(l => l.EndsWith(":frame", StringComparison.Ordinal)));

        journal.Clear();
        long visitsBefore = world.BehaviourVisits;
        world.Run();
        Assert.Equal(["pool0:frame", "pool500:frame", "b:frame"], journal.Where(l => l.EndsWith(":frame", StringComparison.Ordinal)));
        Assert.Equal(["pool0:gui", "pool500:gui", "b:gui"], journal.Where(l => l.EndsWith(":gui", StringComparison.Ordinal)));
        // The frame step and the GUI pass visit the three active behaviours, not the 999 pooled ones.
        Assert.Equal(3, world.ActiveBehaviourCount);
        Assert.Equal(["pool0", "pool500", "b"], world.ActiveEntities.Select(e => e.Name));
        Assert.Same(pool[500].Entity, world.Find("pool500"));
        Assert.Null(world.Find("pool501"));
        // Three active behaviours, visited once by the frame step and once by the GUI pass: 3 + 3
        // = 6, whatever the size of the pool.
        Assert.Equal(6, world.BehaviourVisits - visitsBefore);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_behaviour_added_switched_off_is_created_but_not_activated_or_started()
    {
        var world = new World();
        var journal = new List<string>();
        Entity entity = world.CreateEntity("e");
        // The entity is active, so created runs although the behaviour is off; a switched-off
        // entity would hold back created as well.
        entity.Add(new Probe { Label = "p", Journal = journal, Enabled = false });
        world.Run(3);

        Assert.Equal(["p:created"], journal);
        world.AssertNoErrors();
    }

    public enum Activator { OtherStart, OtherFrame }

    [Theory]
    [InlineData(Activator.OtherStart, true)]
    [InlineData(Activator.OtherStart, false)]
    [InlineData(Activator.OtherFrame, true)]
    [InlineData(Activator.OtherFrame, false)]
    public void Started_runs_once_before_the_first_frame_even_when_another_behaviour_activates_it(Activator by, bool targetCreatedFirst)
    {
        var world = new World();
        var journal = new List<string>();
        Entity target = world.CreateEntity("target");
        Entity other = world.CreateEntity("other");
        // Swaps the roles so that the target is the later one made, which puts the activator's
        // turn before the target's instead of after it.
        if (!targetCreatedFirst) (target, other) = (other, target);
        target.Name = "target";
        other.Name = "other";
        target.SetActive(false);
        target.Add(new Probe { Label = "target", Journal = journal });
        Probe activator = other.Add(new Probe { Label = "other", Journal = journal });
        if (by == Activator.OtherStart) activator.WhenStarted = _ => target.SetActive(true);
        else activator.WhenFrame = p => { if (p.Frames == 2) target.SetActive(true); };

        world.Run(4);

        List<string> seen = journal.Where(l => l.StartsWith("target:")).ToList();
        Assert.Equal(1, seen.Count(l => l == "target:started"));
        // IndexOf gives -1 for a missing line, so a target that started but never stepped fails
        // here too.
        Assert.True(seen.IndexOf("target:started") < seen.IndexOf("target:frame"), string.Join(", ", seen));
        world.AssertNoErrors();
    }

    [Fact]
    public void Started_never_runs_for_a_behaviour_that_is_not_active_when_a_frame_comes()
    {
        var world = new World();
        var journal = new List<string>();
        // Three ways to miss the start: the entity is off, its parent is off, or it was active for
        // a while but went off before a frame came.
        Entity inactive = world.CreateEntity("inactive");
        inactive.SetActive(false);
        inactive.Add(new Probe { Label = "inactive", Journal = journal });
        Entity parentOff = world.CreateEntity("parent");
        parentOff.SetActive(false);
        world.CreateEntity("child", parentOff).Add(new Probe { Label = "child", Journal = journal });
        Probe flicker = world.AddProbe("flicker", journal);
        flicker.Entity.SetActive(false);

        world.Run(3);
        inactive.Destroy();
        world.Run();

        Assert.DoesNotContain(journal, l => l.EndsWith(":started") || l.EndsWith(":frame"));
        world.AssertNoErrors();
    }

    /// <summary>
    /// The first value picks where the exception is thrown, the second is the log's name for that
    /// place: "frame" expects a line beginning "Exception in Probe.frame step on 'thrower': ".
    /// </summary>
    [Theory]
    [InlineData("created", "created")]
    [InlineData("activated", "activated")]
    [InlineData("started", "started")]
    [InlineData("frame", "frame step")]
    [InlineData("gui", "GUI pass")]
    [InlineData("deactivated", "deactivated")]
    [InlineData("contact", "trigger contact")]
    [InlineData("routine", "routine")]
    [InlineData("delayed call", "delayed call 'call'")]
    public void An_exception_in_a_hook_is_logged_with_its_stack_trace_and_the_frame_goes_on(string hook, string logged)
    {
        var world = new World();
        var journal = new List<string>();
        var thrower = new Probe { Label = "thrower", Journal = journal, ThrowIn = hook };
        // The routine and the delayed call have to be set going by the probe, so its start does
        // that in every case, and each throws only in its own.
        thrower.WhenStarted = p =>
        {
            p.Run(Throwing(hook == "routine"));
            p.Later("call", 0f, () => { if (hook == "delayed call") throw new InvalidOperationException("boom in delayed call"); });
        };
        Entity entity = world.CreateEntity("thrower");
        // This entity and "touching" are both left where they were created, so their colliders
        // meet and the contact case has a contact to throw in.
        entity.Add(new Physics.BoxCollider());
        entity.Add(thrower);
        world.CreateEntity("touching").Add(new Physics.BoxCollider());
        Probe steady = world.AddProbe("steady", journal); // steps after the thrower

        world.Run(2);
        // The deactivated case throws here; switching back on lets the thrower step again.
        entity.SetActive(false);
        entity.SetActive(true);
        world.Run(2);

        string error = Assert.Single(world.Log.Errors);
        Assert.Contains($"boom in {hook}", error);
        Assert.StartsWith($"Exception in Probe.{logged} on 'thrower': ", error);
        Assert.Contains("   at ", error);
        // Two frames before the switch and two after: neither the neighbour nor the thrower loses
        // a frame to the exception.
        Assert.Equal(4, steady.Frames);
        Assert.Equal(4, thrower.Frames);
    }

    /// <summary>
    /// An iterator runs nothing until it is stepped, and this one yields before it throws, so the
    /// exception comes from a later step of the routine.
    /// </summary>
    private static IEnumerator<Timing.RoutineWait?> Throwing(bool shouldThrow)
    {
        yield return null;
        if (shouldThrow) throw new InvalidOperationException("boom in routine");
    }

    private sealed class FrameOnly : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void The_GUI_pass_asks_a_behaviour_without_one_once_and_then_only_the_ones_that_draw()
    {
        var world = new World();
        var journal = new List<string>();
        var quiet = new List<FrameOnly>();
        for (int i = 0; i < 100; i++) quiet.Add(world.CreateEntity("quiet " + i).Add(new FrameOnly()));
        Probe drawing = world.AddProbe("drawing", journal);
        // Gets the one-time asking of the quiet behaviours over before the visits are counted.
        world.Run(2);

        long visitsBefore = world.BehaviourVisits;
        world.Run(10);

        // A frame visits 101 behaviours in the frame step and 1 in the GUI pass, so ten frames
        // make 1020. Asking the quiet ones every time would make 2020.
        Assert.Equal(10 * (101 + 1), world.BehaviourVisits - visitsBefore);
        Assert.All(quiet, q => Assert.Equal(12, q.Frames));
        Assert.Equal(12, drawing.Guis);
        // Switched off and on again, the one that draws is back in the pass, in its place.
        drawing.Entity.SetActive(false);
        world.Run();
        drawing.Entity.SetActive(true);
        world.Run(3);
        // 12 before the switch, none in the frame spent off and 3 after it.
        Assert.Equal(15, drawing.Guis);
        world.AssertNoErrors();
    }

    private sealed class GuiOnly : Behaviour
    {
        public int Guis;

        protected internal override void OnGui(Skyhop.Engine.Ui.Gui gui) => Guis++;
    }

    private sealed class StartOnly : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the start, a value no frame count matches.
        /// </summary>
        public long StartedInFrame = -1;

        protected internal override void OnStarted() => StartedInFrame = World.Clock.FrameCount;
    }

    [Fact]
    public void The_frame_step_asks_a_behaviour_without_one_once_and_then_only_the_ones_that_step()
    {
        var world = new World();
        var journal = new List<string>();
        var quiet = new List<GuiOnly>();
        for (int i = 0; i < 100; i++) quiet.Add(world.CreateEntity("quiet " + i).Add(new GuiOnly()));
        Probe stepping = world.AddProbe("stepping", journal);
        // Switched on by the frame step of the one before it: it starts in that same step, as any behaviour would.
        Entity late = world.CreateEntity("late");
        late.SetActive(false);
        StartOnly lateStart = late.Add(new StartOnly());
        world.Run(2);

        long visitsBefore = world.BehaviourVisits;
        world.Run(10);
        // The GUI count mirrored: 1 visit in the frame step and 101 in the GUI pass. The entity
        // "late" is still off and adds none.
        Assert.Equal(10 * (1 + 101), world.BehaviourVisits - visitsBefore);
        Assert.All(quiet, q => Assert.Equal(12, q.Guis));
        Assert.Equal(12, stepping.Frames);

        stepping.WhenFrame = _ => { late.SetActive(true); stepping.WhenFrame = null; };
        world.Run();
        // The clock still shows the frame just run, so equality means a start in the very frame
        // that switched it on, not one later.
        Assert.Equal(world.Clock.FrameCount, lateStart.StartedInFrame);
        // Switched off and on again, the one that steps is back in the step, in its place.
        stepping.Entity.SetActive(false);
        world.Run();
        stepping.Entity.SetActive(true);
        world.Run(3);
        // 12, plus 1 for the frame that woke "late", none while off and 3 after it.
        Assert.Equal(16, stepping.Frames);
        world.AssertNoErrors();
    }

    [Fact]
    public void Switching_on_pooled_behaviours_for_the_first_time_in_play_allocates_nothing()
    {
        var world = new World();
        var pool = new List<Entity>();
        for (int i = 0; i < 60; i++)
        {
            // Made switched off, as a pool makes its objects: nothing of them has run yet.
            Entity e = world.CreateEntity("pooled " + i);
            e.SetActive(false);
            // Even places step and odd ones draw, 30 of each, so the loop below starts both sorts.
            if (i % 2 == 0) e.Add(new FrameOnly());
            else e.Add(new GuiOnly());
            pool.Add(e);
        }
        world.Run(5);
        // One of each kind first: the first behaviour ever started may warm up what any start needs.
        pool[0].SetActive(true);
        pool[1].SetActive(true);
        world.Run();

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < pool.Count; i++)
        {
            pool[i].SetActive(true);
            // A frame per switch-on keeps the start and the first step or draw inside the measured
            // span, not just the activation.
            world.Run();
        }
        // Taken before the assertions, whose own allocations could otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Shows that the hooks really ran: all 30 drawing behaviours have drawn, so zero bytes
        // does not come from nothing happening.
        Assert.Equal(30, pool.Count(e => e.Get<GuiOnly>() is { Guis: > 0 }));
        world.AssertNoErrors();
    }
}
