namespace Skyhop.Engine.Storage;

/// <summary>The keys one save changes: each with its new value, or null for a key removed.</summary>
internal sealed class ChangeSet
{
    /// <summary>Delete-all came first: the saved store is these values alone, not the disk's plus these.</summary>
    public bool ReplaceAll;

    public readonly Dictionary<string, StoredValue?> Values = new(StringComparer.Ordinal);

    /// <summary>The number of the newest save request this set carries.</summary>
    public long Sequence;

    /// <summary>Lays a later set over this one: the newest value of each key wins.</summary>
    public void Absorb(ChangeSet later)
    {
        if (later.ReplaceAll)
        {
            ReplaceAll = true;
            Values.Clear();
        }
        foreach (var pair in later.Values) Values[pair.Key] = pair.Value;
        Sequence = later.Sequence;
    }
}

/// <summary>What the writer thread hands back to the main thread.</summary>
internal sealed class WriterReport
{
    /// <summary>The newest save request the writer had finished with when it made this report.</summary>
    public long Sequence;

    /// <summary>Set when a save did not reach the disk: its changes, to go with the next save.</summary>
    public ChangeSet? Failed;

    public bool Saved;

    /// <summary>Why the save failed, in the words the player is told ("the disk is full"), when it did.</summary>
    public string? FailureCause;

    /// <summary>The store as it is on disk now, when the writer has read it.</summary>
    public Dictionary<string, StoredValue>? Disk;

    public readonly List<string> Errors = new();
}

/// <summary>
/// Writes the store on a thread of its own so that a save never stalls a frame. Saves are written
/// in the order asked for; those waiting while one is written go together in one write, the newest
/// value of a key winning. Each write takes the store's lock, reads what is on disk now (another
/// game may have saved) and changes only the keys this game changed; a key that only grows keeps
/// the higher of the two values, so saves that cross never lower progress. Between saves it notices
/// another game's save and reports what is on disk, so both games see each other's progress.
/// </summary>
internal sealed class StoreWriter
{
    private static readonly TimeSpan WatchEvery = TimeSpan.FromSeconds(1);

    private readonly string _path;
    private readonly Func<string, bool>? _onlyGrows;
    private readonly Action<WriterReport> _report;
    private readonly object _gate = new();
    private ChangeSet? _waiting;
    private bool _writing;
    private bool _stopping;
    private long _finished;
    private (long, long) _lastSeen;
    private Thread? _thread;

    public StoreWriter(string path, Func<string, bool>? onlyGrows, (long, long) seen, Action<WriterReport> report)
    {
        _path = path;
        _onlyGrows = onlyGrows;
        _lastSeen = seen;
        _report = report;
    }

    /// <summary>Queues a save. Never blocks on the disk.</summary>
    public void Enqueue(ChangeSet changes)
    {
        lock (_gate)
        {
            if (_waiting is null) _waiting = changes;
            else _waiting.Absorb(changes);
            EnsureThread();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every save asked for so far has been written or has failed.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        DateTime giveUp = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_waiting is not null || _writing)
            {
                TimeSpan left = giveUp - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is waiting, then ends the thread.</summary>
    public void Stop(TimeSpan timeout)
    {
        WaitUntilIdle(timeout);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Starts watching for other games' saves even before this game saves anything.</summary>
    public void Start()
    {
        lock (_gate) EnsureThread();
    }

    private void EnsureThread()
    {
        if (_thread is not null || _stopping) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "preference store" };
        _thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            ChangeSet? changes;
            lock (_gate)
            {
                if (_waiting is null && !_stopping) Monitor.Wait(_gate, WatchEvery);
                if (_stopping && _waiting is null) return;
                changes = _waiting;
                _waiting = null;
                _writing = true;
            }
            WriterReport? report = null;
            try
            {
                report = changes is null ? Watch() : Write(changes);
            }
            finally
            {
                lock (_gate)
                {
                    if (changes is not null) _finished = changes.Sequence;
                    // Handed over before the writer counts as idle, so a flush that then runs the main
                    // thread's queue finds the report there.
                    if (report is not null)
                    {
                        report.Sequence = _finished;
                        _report(report);
                    }
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private WriterReport? Watch()
    {
        var stamp = PreferenceFile.Stamp(_path);
        if (stamp == _lastSeen) return null;
        var report = new WriterReport();
        try
        {
            FileContents disk = PreferenceFile.Read(_path, _onlyGrows);
            _lastSeen = stamp;
            // A damaged file is left for this game's next save (or the next start) to set aside.
            if (!disk.IsDamaged) report.Disk = disk.Values;
            return report.Disk is null ? null : report;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // try again at the next look
        }
    }

    private WriterReport Write(ChangeSet changes)
    {
        var report = new WriterReport();
        FileStream? held = null;
        try
        {
            held = PreferenceFile.TryLock(_path) ?? throw new LockHeldException(PreferenceFile.LockPath(_path));
            FileContents disk = changes.ReplaceAll ? new FileContents() : PreferenceFile.Read(_path, _onlyGrows);
            Dictionary<string, StoredValue> merged = disk.Values;
            foreach (var pair in changes.Values)
            {
                if (pair.Value is not { } value) merged.Remove(pair.Key);
                else if (merged.TryGetValue(pair.Key, out StoredValue onDisk)) merged[pair.Key] = StoredValue.Meet(onDisk, value, _onlyGrows?.Invoke(pair.Key) ?? false);
                else merged[pair.Key] = value;
            }
            byte[] bytes = PreferenceFile.Serialize(merged);
            if (disk.IsDamaged && File.Exists(_path))
            {
                string aside = PreferenceFile.Repair(_path, bytes);
                report.Errors.Add($"Preference store {_path} was damaged on disk ({string.Join("; ", disk.Problems)}); " +
                    $"the values that still read are kept and the old file is kept as {aside}");
            }
            else
            {
                PreferenceFile.WriteAtomically(_path, bytes);
            }
            _lastSeen = PreferenceFile.Stamp(_path);
            report.Saved = true;
            report.Disk = merged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report.Failed = changes;
            report.FailureCause = SaveTrouble.CauseOf(e);
            report.Errors.Add(report.FailureCause == e.Message
                ? $"Could not save preferences to {_path}: {e.Message}"
                : $"Could not save preferences to {_path}: {report.FailureCause} ({e.Message})");
        }
        finally
        {
            held?.Dispose();
        }
        return report;
    }
}
