using System.Collections.Concurrent;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Game.Replays;

/// <summary>
/// Where finished runs are kept: in the data folder's "replays" folder the last run ("last.skyreplay")
/// and the best run of each scene ("best-SCENE.skyreplay"), and the file of --record when one was
/// named. Files are written on a thread of their own, in order, each whole or not at all, so a frame
/// never waits for the disk and a kill in the middle of a write leaves the old best as it was.
/// </summary>
public sealed class ReplayFolder : IDisposable
{
    public const string FolderName = "replays";
    public const string LastName = "last.skyreplay";
    public const string Extension = ".skyreplay";

    /// <summary>A temp file this old is what a killed write left, not one being written.</summary>
    private static readonly TimeSpan StaleTemps = TimeSpan.FromMinutes(10);

    private readonly string? _folder;
    private readonly string? _recordFile;
    private readonly Log _log;
    private readonly MainThreadQueue? _handOff;
    private readonly ConcurrentDictionary<string, Replay> _best = new(StringComparer.Ordinal);
    private readonly BlockingCollection<Replay> _queue = new();
    private readonly Thread? _writer;
    private readonly Task _loading;
    private int _pending;

    /// <param name="dataFolder">The data folder; null keeps nothing there (a store in memory).</param>
    /// <param name="recordFile">The file of --record, which every run of the launch is written to as it ends.</param>
    /// <param name="handOff">Where what the writer has to say is handed to the main thread, which owns the log.</param>
    public ReplayFolder(string? dataFolder, string? recordFile, Log log, MainThreadQueue? handOff = null)
    {
        _handOff = handOff;
        _folder = dataFolder is null ? null : Path.Combine(dataFolder, FolderName);
        // A bare file name is in the folder the game was started from.
        _recordFile = recordFile is null ? null : Path.GetFullPath(recordFile);
        _log = log;
        _loading = _folder is null ? Task.CompletedTask : Task.Run(LoadBest);
        if (_folder is null && _recordFile is null) return;
        _writer = new Thread(WriteAll) { IsBackground = true, Name = "replay writer" };
        _writer.Start();
    }

    /// <summary>The "replays" folder, or null when nothing is kept.</summary>
    public string? Folder => _folder;

    public static string BestName(string scene) => "best-" + scene + Extension;

    /// <summary>The best run kept for the scene; null when there is none (or the kept ones are still being read).</summary>
    public Replay? BestOf(string scene) => _best.TryGetValue(scene, out Replay? best) ? best : null;

    /// <summary>The run that ended last in this game.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Waits until the kept best runs have been read (tests, and a title that wants them at once).</summary>
    public void WaitUntilLoaded() => _loading.Wait();

    /// <summary>Keeps a finished run: it is the last run, and the best of its scene if it beats the one kept.</summary>
    public void Keep(Replay replay)
    {
        Last = replay;
        _best.AddOrUpdate(replay.SceneName, replay, (_, kept) => replay.IsBetterThan(kept) ? replay : kept);
        if (_writer is null) return;
        Interlocked.Increment(ref _pending);
        _queue.Add(replay);
    }

    /// <summary>Waits until every run handed over is on disk (the game's end).</summary>
    public void Flush(TimeSpan timeout)
    {
        DateTime giveUp = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0 && DateTime.UtcNow < giveUp) Thread.Sleep(5);
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        _queue.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(5));
    }

    private void WriteAll()
    {
        // A run is written as the best only once the kept bests are known, so a poorer run never lands over a better one.
        try { _loading.Wait(); }
        catch (AggregateException e) { Report($"The kept replays could not be read: {e.InnerException?.Message}", error: true); }
        foreach (Replay item in _queue.GetConsumingEnumerable())
        {
            // Whatever goes wrong with the disk, the game plays on; the reason goes to the log.
            try { Write(item); }
            catch (Exception e)
            {
                Report($"The replay of a {item.SceneName} run could not be kept: {e.Message}", error: true);
            }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    private void Write(Replay replay)
    {
        byte[] bytes = replay.ToBytes();
        if (_recordFile is not null) AtomicFile.Write(_recordFile, bytes);
        if (_folder is null) return;
        AtomicFile.Write(Path.Combine(_folder, LastName), bytes);
        if (_best.TryGetValue(replay.SceneName, out Replay? best) && ReferenceEquals(best, replay))
            AtomicFile.Write(Path.Combine(_folder, BestName(replay.SceneName)), bytes);
    }

    private void Report(string line, bool error)
    {
        void Write()
        {
            if (error) _log.Error(line);
            else _log.Write(line);
        }
        if (_handOff is not null) _handOff.Post(Write);
        else lock (_log) Write();
    }

    private void LoadBest()
    {
        if (_folder is null || !Directory.Exists(_folder)) return;
        AtomicFile.RemoveStaleTemps(Path.Combine(_folder, LastName), StaleTemps);
        foreach (string file in Directory.EnumerateFiles(_folder, "best-*" + Extension))
        {
            AtomicFile.RemoveStaleTemps(file, StaleTemps);
            try
            {
                Replay replay = Replay.Read(AtomicFile.ReadSmall(file, Replay.LargestFileBytes));
                // A run that ended meanwhile and beat it stays.
                _best.AddOrUpdate(replay.SceneName, replay, (_, kept) => replay.IsBetterThan(kept) ? replay : kept);
            }
            catch (ReplayFormatException e)
            {
                // Kept by another build of the game, or damaged: the next best run of the scene replaces it.
                Report($"The kept replay {Path.GetFileName(file)} is not used: {e.Message}", error: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"The kept replay {Path.GetFileName(file)} could not be read: {e.Message}", error: false);
            }
        }
    }
}
