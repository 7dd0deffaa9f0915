using Skyhop.Engine.Core;

namespace Skyhop.Engine.Timing;

/// <summary>What a routine waits for before its next step; yielding null waits one frame.</summary>
public abstract class RoutineWait
{
    private protected RoutineWait() { }
}

/// <summary>Waits for a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds : RoutineWait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
}

/// <summary>A running routine; stop it through <see cref="RoutineScheduler.Stop"/>.</summary>
public sealed class Routine
{
    internal Behaviour Owner = null!;
    internal IEnumerator<RoutineWait?> Steps = null!;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool WaitsForEndOfFrame;
    internal bool Finished;

    public bool IsRunning => !Finished;
}

/// <summary>
/// Runs routines and named delayed calls on the main thread. A routine whose owner is no longer
/// active stops, as does every routine of a scene that is unloaded.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new(32);
    private readonly List<DelayedCall> _calls = new(32);
    private readonly Stack<DelayedCall> _spareCalls = new(32);

    private sealed class DelayedCall
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public double DueAt;
        public Action Action = null!;
        public bool Done;
    }

    internal RoutineScheduler(World world)
    {
        _world = world;
        // Calls for a busy scene are made up front, so that scheduling during play allocates nothing.
        for (int i = 0; i < SpareCalls; i++) _spareCalls.Push(new DelayedCall());
    }

    private const int SpareCalls = 32;

    /// <summary>One shared end-of-frame wait, so that waiting allocates nothing.</summary>
    public WaitForEndOfFrame EndOfFrame { get; } = new();

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines) if (!r.Finished) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator<RoutineWait?> steps)
    {
        var routine = new Routine { Owner = owner, Steps = steps };
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.Finished = true;

    public void StopAll(Behaviour owner)
    {
        foreach (Routine r in _routines) if (r.Owner == owner) r.Finished = true;
    }

    public void Invoke(Behaviour owner, string name, float delaySeconds, Action action)
    {
        // Games schedule calls all the time (spawns, blinks); reuse finished ones instead of allocating.
        DelayedCall call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Name = name;
        call.DueAt = _world.Clock.TimePrecise + Math.Max(0f, delaySeconds);
        call.Action = action;
        call.Done = false;
        _calls.Add(call);
    }

    public void CancelInvoke(Behaviour owner, string name)
    {
        foreach (DelayedCall c in _calls) if (c.Owner == owner && c.Name == name) c.Done = true;
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (DelayedCall c in _calls) if (!c.Done && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Routines waiting on game seconds or a frame, then delayed calls that are due.</summary>
    internal void RunTimed()
    {
        double now = _world.Clock.TimePrecise;
        int count = _routines.Count; // routines started now wait for the next frame
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Finished || r.WaitsForEndOfFrame || r.ResumeAt > now || r.ResumeFrame > _world.Clock.FrameCount) continue;
            Advance(r);
        }
        int callCount = _calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            DelayedCall c = _calls[i];
            if (c.Done || c.DueAt > now) continue;
            c.Done = true;
            if (c.Owner.Entity.IsDestroyed) continue;
            try { c.Action(); }
            catch (Exception e) { _world.Hooks.Report(e, c.Owner, $"delayed call '{c.Name}'"); }
        }
        PruneFinished();
    }

    internal void RunEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Finished || !r.WaitsForEndOfFrame) continue;
            Advance(r);
        }
    }

    internal void Compact() => PruneFinished();

    private void PruneFinished()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Finished || _routines[i].Owner.Entity.IsDestroyed) _routines.RemoveAt(i);
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            DelayedCall call = _calls[i];
            if (!call.Done && !call.Owner.Entity.IsDestroyed) continue;
            _calls.RemoveAt(i);
            call.Owner = null!;
            call.Action = null!;
            _spareCalls.Push(call);
        }
    }

    private void Advance(Routine routine)
    {
        if (!routine.Owner.Entity.ActiveInHierarchy)
        {
            routine.Finished = true;
            return;
        }
        bool more;
        try { more = routine.Steps.MoveNext(); }
        catch (Exception e)
        {
            _world.Hooks.Report(e, routine.Owner, "routine");
            more = false;
        }
        if (!more) { routine.Finished = true; return; }
        // Every wait lasts into a later frame, even one that yielded before this frame's timed pass.
        routine.ResumeFrame = _world.Clock.FrameCount + 1;
        switch (routine.Steps.Current)
        {
            case WaitForSeconds wait:
                routine.WaitsForEndOfFrame = false;
                routine.ResumeAt = _world.Clock.TimePrecise + wait.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.WaitsForEndOfFrame = true;
                break;
            default:
                routine.WaitsForEndOfFrame = false;
                routine.ResumeAt = double.NegativeInfinity; // next frame
                break;
        }
    }
}
