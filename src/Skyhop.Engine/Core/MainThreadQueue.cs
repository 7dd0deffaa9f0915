using Skyhop.Engine.Diagnostics;

namespace Skyhop.Engine.Core;

/// <summary>
/// Hands work finished on another thread (a save, a leaderboard call) back to the main thread. Any
/// thread may post; the frame loop runs what was posted at one fixed point of the frame, never in
/// the middle of a hook. An empty queue costs one read and allocates nothing.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly Log _log;
    private List<Action> _posted = new(8);
    private List<Action> _running = new(8);
    private int _pending;

    public MainThreadQueue(Log log) => _log = log;

    /// <summary>Completions posted and not yet run.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Queues a completion to run on the main thread at the next frame. Safe from any thread.</summary>
    public void Post(Action completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        lock (_gate)
        {
            _posted.Add(completion);
            _pending = _posted.Count;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Blocks until the condition holds, looking again each time something is posted, or until the
    /// time is up; returns the condition. For a caller with no frame loop to wait in (a tool, a test):
    /// the frame loop itself never waits. Whatever the condition reads must change before the post.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        DateTime giveUp = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!condition())
            {
                TimeSpan left = giveUp - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Runs, on the calling (main) thread, every completion posted before this call, in the order
    /// posted. One that posts again runs at the next call. A completion that throws is logged and the
    /// rest still run. Returns how many ran.
    /// </summary>
    public int RunPending()
    {
        if (Volatile.Read(ref _pending) == 0) return 0;
        List<Action> batch;
        lock (_gate)
        {
            batch = _posted;
            _posted = _running;
            _running = batch;
            _pending = 0;
        }
        int count = batch.Count;
        for (int i = 0; i < count; i++)
        {
            try { batch[i](); }
            catch (Exception e) { _log.Exception(e, "work handed back to the main thread"); }
        }
        batch.Clear();
        return count;
    }
}
