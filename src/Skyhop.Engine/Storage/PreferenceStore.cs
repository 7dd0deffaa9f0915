using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;

namespace Skyhop.Engine.Storage;

/// <summary>
/// The persistent store from case-sensitive keys to 32-bit integers or strings, read and written on
/// the main thread. It lives in one JSON file. A save hands the keys changed since the last save to
/// a writer thread, which lays them over what is on disk now under the store's lock, so two games
/// on one folder keep each other's progress, and renames a complete new file over the old one, so
/// a crash never leaves half a store. Keys that only grow (progress) keep their higher value when
/// two saves meet. A damaged file is set aside under another name once its repair is on disk; every
/// value in it that still reads is kept. A failed save is announced once through
/// <see cref="SaveFailed"/>; its values stay in memory and go with the next save.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(10);
    private const int ReadAttempts = 4;
    private const int MaxNameLength = 255;

    private readonly Dictionary<string, StoredValue> _values = new(32, StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(16, StringComparer.Ordinal);
    private readonly List<string> _dropped = new();
    private readonly List<string> _duplicated = new();
    private readonly List<string> _lostSections = new();
    private readonly Func<string, bool>? _onlyGrows;
    private readonly Log _log;
    private readonly StoreWriter? _writer;
    private volatile MainThreadQueue _handOff;
    private bool _ownsHandOff = true;
    private bool _replaceAll;
    private bool _blocked;
    private long _requested;

    private PreferenceStore(string? path, Log log, Func<string, bool>? onlyGrows)
    {
        FilePath = path;
        _log = log;
        _onlyGrows = onlyGrows;
        _handOff = new MainThreadQueue(log);
        if (path is null) return;
        Load(path);
        _writer = new StoreWriter(path, onlyGrows, PreferenceFile.Stamp(path), report => _handOff.Post(() => Apply(report)));
        _writer.Start();
    }

    /// <summary>The file behind the store, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Saves that reached the disk.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Where a damaged store file was moved at start, or null when it read cleanly.</summary>
    public string? KeptAsideAs { get; private set; }

    /// <summary>Keys of the file whose values were of the wrong type and were dropped at start.</summary>
    public IReadOnlyList<string> DroppedKeys => _dropped;

    /// <summary>Keys the file held more than once; each kept its highest value if it only grows, else its last.</summary>
    public IReadOnlyList<string> DuplicatedKeys => _duplicated;

    /// <summary>Sections of the file ("ints", "strings") that were not objects, so none of their values read.</summary>
    public IReadOnlyList<string> LostSections => _lostSections;

    /// <summary>How many values of a damaged or recovered file were read and kept at start.</summary>
    public int KeptValues { get; private set; }

    /// <summary>The damaged copy whose values were taken back at start because there was no store, or null.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>True when the file could not be read at start for a reason other than its content; it was left as it is.</summary>
    public bool WasLeftUnread { get; private set; }

    /// <summary>Why the file was left unread, or could not be repaired, at start.</summary>
    public string? UnreadBecause { get; private set; }

    /// <summary>Saves that did not reach the disk.</summary>
    public int SaveFailures { get; private set; }

    /// <summary>Why the latest save failed ("the disk is full"), or null once a save reached the disk again.</summary>
    public string? SaveTroubleCause { get; private set; }

    /// <summary>
    /// True when values written here are not on disk because a save failed. Call after <see cref="Flush"/>.
    /// </summary>
    public bool HasUnsavedChanges => SaveTroubleCause is not null && (_changed.Count > 0 || _replaceAll);

    /// <summary>
    /// On the main thread, when saves begin to fail (or fail for a new reason): the cause, in the
    /// words the player is told. Not raised again for each later failure of the same kind.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>On the main thread, when a save reaches the disk after failed ones.</summary>
    public event Action? SavedAgain;

    /// <summary>
    /// True when this game must not save over the file: a damaged store whose repair could not be
    /// written, or something that is not a store at all (a FIFO, a device, a huge file).
    /// </summary>
    public bool IsBlocked => _blocked;

    public static PreferenceStore InMemory(Log log) => new(null, log, null);

    /// <summary>
    /// Opens the store file in a folder, creating nothing until the first save unless the file needs
    /// repair. <paramref name="onlyGrows"/> names the keys that only ever grow (scores, unlocks):
    /// where two values of such a key meet, the higher is kept.
    /// </summary>
    public static PreferenceStore Open(string folder, Log log, Func<string, bool>? onlyGrows = null) =>
        new(Path.Combine(folder, FileName), log, onlyGrows);

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/skyhop, else ~/.local/share/skyhop; null when there is
    /// no home folder, so the store is never dropped into whatever folder the game started in.
    /// </summary>
    public static string? DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skyhop");
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home, ".local", "share", "skyhop");
    }

    /// <summary>Why a folder cannot hold the store (a file where a folder should be, or the other way round), or null.</summary>
    public static string? CheckFolder(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{TextLimit.Cut(folder)}\" is not a usable folder name ({e.Message}).";
        }
        if (full.Split(Path.DirectorySeparatorChar).Any(part => part.Length > MaxNameLength))
            return $"\"{TextLimit.Cut(folder)}\" is not a usable folder name: a part of it is longer than {MaxNameLength} characters.";
        for (string? at = full; at is not null; at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
                return at == full
                    ? $"{TextLimit.Cut(full)} is a file, not a folder, so the game cannot keep its progress there."
                    : $"{TextLimit.Cut(at)} is a file, so the folder {TextLimit.Cut(full)} cannot be made for the game's progress.";
            if (Directory.Exists(at)) break;
        }
        return PreferenceFile.Refusal(Path.Combine(full, FileName));
    }

    /// <summary>
    /// Sends the writer's reports to the frame loop's queue. Until a world takes them, they wait in
    /// the store's own queue, which <see cref="Flush"/> runs.
    /// </summary>
    public void HandOffTo(MainThreadQueue queue)
    {
        MainThreadQueue old = _handOff;
        if (old == queue) return;
        _handOff = queue;
        _ownsHandOff = false;
        if (old.Pending > 0) queue.Post(() => old.RunPending());
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out StoredValue v) && !v.IsText ? v.Number : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out StoredValue v) && v.IsText ? v.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public void DeleteAll()
    {
        if (_values.Count == 0 && !_replaceAll && _changed.Count == 0) return;
        _values.Clear();
        _changed.Clear();
        _replaceAll = true;
    }

    /// <summary>
    /// Makes every value written so far durable: the changed keys go to the writer thread and this
    /// call returns at once. Nothing changed since the last save means nothing to write. A failure
    /// is logged at a later frame; the values stay in memory and go with the next save.
    /// </summary>
    public void Save()
    {
        if (_writer is null || _blocked) return;
        if (_changed.Count == 0 && !_replaceAll) return;
        var changes = new ChangeSet { ReplaceAll = _replaceAll, Sequence = ++_requested };
        if (_replaceAll)
            foreach (var pair in _values) changes.Values[pair.Key] = pair.Value;
        else
            foreach (string key in _changed) changes.Values[key] = _values.TryGetValue(key, out StoredValue v) ? v : null;
        _changed.Clear();
        _replaceAll = false;
        _writer.Enqueue(changes);
    }

    /// <summary>
    /// Waits until every save asked for has been written (or has failed). Reports of a store that no
    /// world has taken are applied here; a world applies them at its next frame.
    /// </summary>
    public bool Flush()
    {
        bool idle = _writer?.WaitUntilIdle(FlushWait) ?? true;
        if (_ownsHandOff) _handOff.RunPending();
        return idle;
    }

    /// <summary>Saves what changed, waits for the disk, and stops the writer thread.</summary>
    public void Dispose()
    {
        Save();
        Flush();
        _writer?.Stop(FlushWait);
    }

    private void Set(string key, StoredValue value)
    {
        if (_values.TryGetValue(key, out StoredValue old) && old == value) return;
        _values[key] = value;
        _changed.Add(key);
    }

    /// <summary>A writer's report, on the main thread.</summary>
    private void Apply(WriterReport report)
    {
        foreach (string error in report.Errors) _log.Error(error);
        if (report.Saved)
        {
            SaveCount++;
            if (SaveTroubleCause is not null)
            {
                SaveTroubleCause = null;
                SavedAgain?.Invoke();
            }
        }
        if (report.Failed is { } failed)
        {
            SaveFailures++;
            string cause = report.FailureCause ?? "the save failed";
            if (cause != SaveTroubleCause)
            {
                SaveTroubleCause = cause;
                SaveFailed?.Invoke(cause);
            }
            // Memory holds the newest value of each of these keys; the next save writes them.
            foreach (string key in failed.Values.Keys) _changed.Add(key);
            if (failed.ReplaceAll) _replaceAll = true;
        }
        // Take another game's values only when no save of ours is still on its way, and never over
        // a key changed here since.
        if (report.Disk is not { } disk || report.Sequence != _requested || _replaceAll) return;
        foreach (var pair in disk)
            if (!_changed.Contains(pair.Key)) _values[pair.Key] = pair.Value;
        List<string>? gone = null;
        foreach (string key in _values.Keys)
            if (!disk.ContainsKey(key) && !_changed.Contains(key)) (gone ??= new()).Add(key);
        if (gone is not null) foreach (string key in gone) _values.Remove(key);
    }

    private void Load(string path)
    {
        RemoveStaleTemps(path);
        FileContents? contents = ReadPatiently(path);
        if (contents is null) return;
        if (!contents.Exists)
        {
            contents = Recover(path) ?? contents;
        }
        else if (contents.IsDamaged)
        {
            // Repaired under the lock, after a second look: another game may just have replaced it.
            using FileStream? held = LockForRepair(path, out string? lockTrouble);
            FileContents? again = held is null ? null : ReadPatiently(path);
            if (again is not null && !again.IsDamaged) contents = again;
            else if (again is not null) Repair(path, contents = again);
            else if (held is null)
            {
                _log.Error($"Preference store {path} could not be read cleanly and its lock could not be taken ({lockTrouble}); " +
                    "this game keeps its progress in memory and leaves the file as it is.");
                UnreadBecause = lockTrouble;
                _blocked = true;
            }
        }
        foreach (var pair in contents.Values) _values[pair.Key] = pair.Value;
    }

    /// <summary>The store's lock for a repair at start, or null (with why) when it cannot be had.</summary>
    private static FileStream? LockForRepair(string path, out string? trouble)
    {
        trouble = null;
        try
        {
            FileStream? held = PreferenceFile.TryLock(path);
            if (held is null) trouble = SaveTrouble.HeldLock;
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            trouble = SaveTrouble.CauseOf(e);
            return null;
        }
    }

    /// <summary>The file's contents, or null after logging when it cannot be read for a reason that is not its content.</summary>
    private FileContents? ReadPatiently(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return PreferenceFile.Read(path, _onlyGrows);
            }
            catch (RefusedStoreFileException e)
            {
                // Not a file of progress at all: never read, and never replaced by a save.
                _log.Error($"{e.Message} This game keeps its progress in memory only.");
                WasLeftUnread = true;
                UnreadBecause = e.Message;
                _blocked = true;
                return null;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && attempt < ReadAttempts)
            {
                Thread.Sleep(25 * attempt);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preference store {path} could not be read ({e.Message}). It is left as it is; this game " +
                    "starts from an empty store and its saves change only the keys it writes.");
                WasLeftUnread = true;
                UnreadBecause = e.Message;
                return null;
            }
        }
    }

    /// <summary>
    /// Writes what still reads of a damaged file as the store, then keeps the damaged file under a
    /// new name: a kill at any moment leaves either file as the store, never none.
    /// </summary>
    private void Repair(string path, FileContents contents)
    {
        string reason = string.Join("; ", contents.Problems);
        try
        {
            KeptAsideAs = PreferenceFile.Repair(path, PreferenceFile.Serialize(contents.Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string cause = SaveTrouble.CauseOf(e);
            _log.Error($"Preference store {path} is damaged ({reason}) and its repair could not be written ({cause}); " +
                $"this game keeps the {contents.Values.Count} values that read in memory and leaves the file as it is.");
            UnreadBecause = cause;
            _blocked = true;
            return;
        }
        _dropped.AddRange(contents.DroppedKeys);
        _duplicated.AddRange(contents.DuplicatedKeys);
        _lostSections.AddRange(contents.LostSections);
        KeptValues = contents.Values.Count;
        if (contents.Values.Count == 0)
        {
            _log.Error($"Preference store {path} was not loaded because it is damaged ({reason}); starting with an empty store. " +
                $"The old file is kept as {KeptAsideAs}");
            return;
        }
        _log.Error($"Preference store {path} had values that could not be read cleanly ({reason}); the {contents.Values.Count} " +
            $"values that read are kept, and the old file is kept as {KeptAsideAs}");
    }

    /// <summary>
    /// No store, but a damaged copy set aside before (a repair cut short by a crash in an older
    /// version, or a store removed by hand): its values that read become the store again.
    /// </summary>
    private FileContents? Recover(string path)
    {
        string? copy;
        try { copy = PreferenceFile.NewestDamagedCopy(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (copy is null) return null;
        using FileStream? held = LockForRepair(path, out _);
        if (held is null) return null;
        FileContents found;
        try
        {
            // Another game may have written a store meanwhile; then that is the store.
            FileContents now = PreferenceFile.Read(path, _onlyGrows);
            if (now.Exists) return now.IsDamaged ? null : now;
            found = PreferenceFile.Read(copy, _onlyGrows);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preference store {path} is missing and its damaged copy {copy} could not be read ({e.Message}); starting with an empty store.");
            return null;
        }
        if (found.Values.Count == 0) return null;
        RecoveredFrom = copy;
        KeptValues = found.Values.Count;
        try
        {
            PreferenceFile.WriteAtomically(path, PreferenceFile.Serialize(found.Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next save writes them with the rest.
            foreach (string key in found.Values.Keys) _changed.Add(key);
            _log.Error($"Could not save preferences to {path}: {SaveTrouble.CauseOf(e)} ({e.Message})");
        }
        _log.Error($"Preference store {path} was missing; the {found.Values.Count} values that read in its damaged copy {copy} " +
            "were taken back, and the copy is kept as it is.");
        return found;
    }

    /// <summary>
    /// Removes temp files of saves that were killed midway, only while no other game is saving (its
    /// temp file is in use then); a start never waits for that.
    /// </summary>
    private static void RemoveStaleTemps(string path)
    {
        if (!Directory.Exists(Path.GetDirectoryName(path))) return;
        try
        {
            using FileStream? held = PreferenceFile.TryLock(path, TimeSpan.Zero);
            if (held is not null) PreferenceFile.RemoveStaleTemps(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: nothing to clean, and the next save will say what is wrong.
        }
    }
}
