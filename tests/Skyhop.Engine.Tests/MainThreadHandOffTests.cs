/*
 * Checks how work from other threads reaches the main thread through world.MainThread: Post queues
 * an action, WaitUntil blocks until a condition holds or time runs out, and RunPending or the next
 * frame executes what is queued. The last test covers the screen notes, whose time also advances
 * with the frames.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class MainThreadHandOffTests
{
    [Fact]
    public void A_wait_wakes_when_another_thread_posts_and_gives_up_when_nothing_comes()
    {
        var world = new World();
        int answered = 0;
        // With no time to wait, the condition is looked at and the answer is false at once.
        Assert.False(world.MainThread.WaitUntil(() => Volatile.Read(ref answered) > 0, TimeSpan.Zero));

        var worker = new Thread(() =>
        {
            // Raised before the post, so the condition already holds when the post wakes the
            // waiter; the other way round, it could wake, find nothing and go on waiting.
            Interlocked.Increment(ref answered);
            world.MainThread.Post(() => { });
        });
        worker.Start();

        Assert.True(world.MainThread.WaitUntil(() => Volatile.Read(ref answered) > 0, TimeSpan.FromSeconds(30)));
        worker.Join();
        // The wait itself ran nothing: the posted action is still queued, and RunPending returns
        // how many it ran.
        Assert.Equal(1, world.MainThread.RunPending());
    }

    [Fact]
    public void Completions_from_other_threads_run_on_the_main_thread_in_order_before_the_starts()
    {
        var world = new World();
        var journal = new List<string>();
        Probe late = world.AddProbe("late", journal);
        // Switched off before its first frame, so its start is still to come when a completion
        // switches it on.
        late.Entity.SetActive(false);
        world.Run();
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        Thread[] workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The lambda runs after the loop has moved on, so it needs its own copy of i; w is
                // already separate for each thread.
                int n = i;
                world.MainThread.Post(() => { ranOn.Add(Environment.CurrentManagedThreadId); journal.Add($"w{w}:{n}"); });
            }
        })).ToArray();
        foreach (Thread worker in workers) worker.Start();
        foreach (Thread worker in workers) worker.Join();
        // Posted after the joins, so it stands behind the workers' 200 actions in the queue.
        world.MainThread.Post(() => late.Entity.SetActive(true));
        Assert.Empty(ranOn); // nothing runs until the frame does

        world.Run();

        Assert.Equal(200, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
        for (int w = 0; w < 4; w++)
        {
            // Cuts "w2:" off "w2:17" and keeps 17. The threads interleave freely, so the order is
            // checked within one worker at a time.
            int[] order = journal.Where(l => l.StartsWith($"w{w}:")).Select(l => int.Parse(l[3..])).ToArray();
            Assert.Equal(Enumerable.Range(0, 50), order);
        }
        // The entity switched on by a completion starts and steps in that same frame.
        Assert.Equal(["late:activated", "late:started", "late:frame"], journal.Where(l => l.StartsWith("late") && l != "late:gui").TakeLast(3));
        Assert.Equal(0, world.MainThread.Pending);
        world.AssertNoErrors();
    }

    [Fact]
    public void A_completion_posted_inside_a_hook_waits_for_the_next_frame_and_one_that_throws_is_logged()
    {
        var world = new World();
        var journal = new List<string>();
        Probe probe = world.AddProbe("p", journal);
        probe.WhenFrame = p =>
        {
            if (p.Frames == 1) p.World.MainThread.Post(() => journal.Add("completion"));
        };
        world.Run();
        Assert.DoesNotContain("completion", journal);
        // Cleared so that the second frame's entries stand alone; the completion comes first
        // because the queue runs ahead of the frame hooks.
        journal.Clear();
        world.Run();
        Assert.Equal(["completion", "p:frame"], journal.Where(l => l is "completion" or "p:frame"));

        world.MainThread.Post(() => throw new InvalidOperationException("lost connection"));
        world.MainThread.Post(() => journal.Add("after the failure"));
        world.Run();
        Assert.Contains("after the failure", journal);
        Assert.Single(world.Log.Errors, e => e.Contains("lost connection") && e.Contains("main thread"));
    }

    [Fact]
    public void An_empty_queue_allocates_nothing()
    {
        var world = new World();
        // Lets the queue make any one-off allocations before the measurement starts.
        world.MainThread.Post(() => { });
        world.MainThread.RunPending();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) world.MainThread.RunPending();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_note_shows_for_its_seconds_of_real_time_even_while_paused_then_the_next_waiting_one()
    {
        var world = new World();
        world.Clock.TimeScale = 0f;
        world.Notes.Show("Copied: my score", 1f);
        world.Notes.Show("second note", 1f);
        world.Notes.Show("Copied: my score", 1f); // the same text again only starts its time again
        // At 60 frames a second this is half of the first note's second; the next 31 frames take
        // it just past the end.
        world.Run(30);
        Assert.Equal("Copied: my score", world.Notes.Current);
        world.Run(31);
        Assert.Equal("second note", world.Notes.Current);
        world.Run(61);
        Assert.Null(world.Notes.Current);
        Assert.Equal(["Copied: my score", "second note"], world.Notes.History);

        world.Notes.Show(new string('x', 100_000));
        Assert.Equal(ScreenNotes.MaxLength, world.Notes.Current!.Length);
        Assert.EndsWith("…", world.Notes.Current);
    }
}
