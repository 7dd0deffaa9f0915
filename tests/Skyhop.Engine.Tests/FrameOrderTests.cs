/*
 * Pins the order of stages inside one World.RunFrame by having each stage write a line to a shared
 * journal. The first scene sets up a default button, a probe with hooks, a routine and a delayed
 * call, and the test then runs a single frame with a key down. The whole journal is compared in
 * order, so a stage that moves, repeats or goes missing fails the test.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Timing;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class FrameOrderTests
{
    private sealed class RecordingDrawer(List<string> journal) : IFrameDrawer
    {
        public void Draw(World world) => journal.Add("draw");
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order_and_loads_the_next_scene_last()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register(0, "first", w =>
        {
            Entity buttonEntity = w.CreateEntity("ok");
            Button button = buttonEntity.Add(new Button { Rect = new RectF(0, 0, 100, 100), IsDefault = true });
            button.AddClickHandler(() => journal.Add("click"));

            // This probe and the one made last in this scene both sit at zero, so they touch and
            // give the contact line; the other writes to a list of its own to keep its lines out
            // of the journal.
            Probe probe = w.AddTrigger("probe", journal, Vector2.Zero);
            probe.Run(TimedThenEndOfFrame(journal, w));
            probe.WhenStarted = p => p.Later("call", 0f, () => journal.Add("delayed call"));
            probe.WhenFrame = p =>
            {
                journal.Add(p.World.Input.GetKeyDown("return") ? "frame saw the key" : "frame missed the key");
                // Only asks for the load: the rest of the frame, drawing included, still runs in
                // the first scene.
                p.World.Scenes.Load("second");
            };
            probe.WhenGui = _ => journal.Add("gui pass");
            w.AddTrigger("touching", new List<string>(), Vector2.Zero);
        });
        world.Scenes.Register(1, "second", _ => journal.Add("second scene built"));
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        // Drops whatever was written while the first scene loaded, so that the journal holds just
        // the one frame.
        journal.Clear();

        world.Input.SetKey("return", true);
        world.RunFrame(Kit.Frame, new RecordingDrawer(journal));

        Assert.Equal(
            ["probe:started", "click", "probe:contact", "probe:frame", "frame saw the key", "timed routine", "delayed call",
             "probe:gui", "gui pass", "draw", "end of frame", "probe:deactivated", "second scene built"],
            journal);
        Assert.Equal(1, world.Scenes.CurrentIndex);
        world.AssertNoErrors();
    }

    private static IEnumerator<RoutineWait?> TimedThenEndOfFrame(List<string> journal, World world)
    {
        yield return new WaitForSeconds(0f);
        journal.Add("timed routine");
        yield return world.Routines.EndOfFrame;
        // The text depends on the scene index, so a load that came before the end-of-frame
        // routines would show up as a different line.
        journal.Add(world.Scenes.CurrentIndex == 0 ? "end of frame" : "end of frame after the load");
    }
}
