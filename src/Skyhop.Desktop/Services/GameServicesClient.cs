using System.Collections.Concurrent;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Replays;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The desktop's game-services client on a board (embedded or shared). Each call goes to one
/// worker thread, in the order made, so the frame loop never waits on the board; its completion
/// is handed to the main thread and runs in a later frame. A call the board has not answered
/// within the time limit completes as a failure, and the game goes on. A played run is kept in the
/// data folder until the board has answered it, so a board that is away loses nothing.
/// </summary>
public sealed class GameServicesClient : IGameServices, IDisposable
{
    public static readonly TimeSpan DefaultCallLimit = TimeSpan.FromSeconds(2);

    private readonly TimeSpan _callLimit;

    private readonly World _world;
    private readonly ILeaderboardBoard _board;
    private readonly UnsentRuns _unsent;
    private readonly BlockingCollection<Action> _work = new();
    // Runs handed over whose copy in the data folder the worker has not written yet.
    private readonly List<(byte[] Replay, string Board)> _notYetKept = new();
    private bool _debugLog;
    private bool _active;
    private string? _player;
    private int _callsOut;
    private int _answersWaiting;
    private volatile bool _disposed;
    private Thread? _worker;

    public GameServicesClient(World world, ILeaderboardBoard board, bool prepare = false, TimeSpan? callLimit = null, UnsentRuns? unsent = null)
    {
        _world = world;
        _board = board;
        _unsent = unsent ?? new UnsentRuns(null);
        _callLimit = callLimit ?? DefaultCallLimit;
        Screen = new LeaderboardScreen(world) { WatchRun = (runId, player) => Watch(Game.Services.GPGSIds.leaderboard_score_count, runId, player) };
        if (!prepare) return;
        // The board gets ready while the game starts (a shared one connects), so the first sign-in does not wait for that.
        StartWorker();
        _work.Add(() =>
        {
            try { _board.Prepare(); }
            catch (Exception e) when (e is not OutOfMemoryException) { } // the sign-in that follows says what went wrong
        });
    }

    /// <summary>The client's own leaderboard screen, shown over the game.</summary>
    public LeaderboardScreen Screen { get; }

    /// <summary>Calls made whose completion has not run yet.</summary>
    public int CallsOut => _callsOut;

    /// <summary>Calls answered whose completion waits for the next frame (the store's saves use the same queue).</summary>
    public int AnswersWaiting => _answersWaiting;

    /// <summary>The name signed in, or null.</summary>
    public string? Player => _player;

    public string? FailureText { get; private set; }

    /// <summary>What the board said to the last played run it took, or null.</summary>
    public RunAnswer? LastRun { get; private set; }

    public ILeaderboardBoard Board => _board;

    public void SetDebugLog(bool enabled) => _debugLog = enabled;

    public void Activate()
    {
        _active = true;
        Debug($"Game services: leaderboards on {_board.Description}");
    }

    public void Authenticate(string playerName, Action<bool> completion)
    {
        string name = PlayerName.Clean(playerName);
        if (name.Length == 0)
        {
            Refuse("signing in", "there is no player name", completion);
            return;
        }
        Call($"signing in as {name}", () => _board.Join(name), ok =>
        {
            if (ok)
            {
                _player = name;
                PostWaitingRuns(name);
            }
            completion(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        if (_player is not { } player)
        {
            Refuse($"reporting {score}", "nobody is signed in", completion);
            return;
        }
        Call($"reporting {score} to {leaderboardId} for {player}", () => _board.Report(leaderboardId, player, score), completion);
    }

    public void ReportRun(string playerName, byte[] replay, string leaderboardId, Action<bool> completion)
    {
        string name = PlayerName.Clean(playerName);
        if (name.Length == 0)
        {
            Refuse("posting a run", "there is no player name", completion);
            return;
        }
        PostWaitingRuns(name);
        string? handle = null;
        lock (_notYetKept) _notYetKept.Add((replay, leaderboardId));
        PostRun(name, replay, leaderboardId, () =>
        {
            lock (_notYetKept)
                if (_notYetKept.Remove((replay, leaderboardId))) handle = _unsent.Keep(replay, leaderboardId);
        }, () => handle, completion);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        Screen.Open();
        if (!_active)
        {
            Screen.Fill(null);
            return;
        }
        string? player = _player;
        LeaderboardPage? page = null;
        Call($"reading {leaderboardId}", () => page = _board.Read(leaderboardId, LeaderboardScreen.Lines, player),
            ok => Screen.Fill(ok ? page : null, FailureText));
    }

    /// <summary>A run fetched from the board to be watched, and whose it is, on the main thread.</summary>
    public event Action<Replay, string>? WatchReady;

    /// <summary>
    /// The board screen's "Watch": fetches a kept run's replay off the main thread and, once it is
    /// read, hands it to whoever plays it (<see cref="WatchReady"/>); the screen says why when it cannot be watched.
    /// </summary>
    public void Watch(string leaderboardId, string runId, string player)
    {
        Replay? replay = null;
        string? why = null;
        Call($"fetching run {runId}", () =>
        {
            byte[] bytes = _board.ReadReplay(leaderboardId, runId);
            try { replay = Replay.Read(bytes); }
            catch (ReplayFormatException e)
            {
                _world.MainThread.Post(() => _world.Log.Write($"Cannot watch run {runId}: {e.Message}"));
                why = "Cannot watch this run: " + FirstClause(e.Message);
            }
        }, ok =>
        {
            if (ok && replay is not null) WatchReady?.Invoke(replay, player);
            else Screen.Say(why ?? FailureText ?? LeaderboardScreen.Unreachable);
        }, needsActive: false);
    }

    /// <summary>A replay's refusal up to its first detail ("The replay was recorded by another build of the game"), in a line the screen has room for.</summary>
    private static string FirstClause(string message)
    {
        int end = message.IndexOfAny(['(', ';', ':']);
        string clause = (end > 0 ? message[..end] : message).TrimEnd(' ', '.');
        return clause.Length > 0 ? char.ToLowerInvariant(clause[0]) + clause[1..] + "." : message;
    }

    public void Dispose()
    {
        // The game is ending: answers still on their way have nobody left to hear them, but a run
        // the worker has not reached yet is kept for the next game to post.
        lock (_notYetKept)
        {
            foreach ((byte[] replay, string board) in _notYetKept) _unsent.Keep(replay, board);
            _notYetKept.Clear();
        }
        _disposed = true;
        _work.CompleteAdding();
        _board.Dispose();
    }

    /// <summary>Posts the runs an earlier game could not, before anything new.</summary>
    private void PostWaitingRuns(string player)
    {
        if (_disposed) return;
        StartWorker();
        // Counted as a call until its posts are made, so nobody takes the board for quiet in between.
        Interlocked.Increment(ref _callsOut);
        try
        {
            _work.Add(() =>
            {
                try
                {
                    foreach ((string handle, string board, byte[] replay) in _unsent.Waiting())
                        PostRun(player, replay, board, null, () => handle, _ => { });
                }
                finally
                {
                    Interlocked.Decrement(ref _callsOut);
                }
            });
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref _callsOut); // shut down
        }
    }

    private void PostRun(string player, byte[] replay, string leaderboardId, Action? keep, Func<string?> handle, Action<bool> completion)
    {
        RunAnswer? answer = null;
        bool definite = false;
        Call($"posting a run of {replay.Length} bytes for {player}", () =>
        {
            keep?.Invoke();
            try
            {
                // Signed in already in this game: the run goes alone, so each run is one post of the player's.
                if (!string.Equals(Volatile.Read(ref _player), player, StringComparison.Ordinal)) _board.Join(player);
                answer = _board.PostRun(leaderboardId, player, replay);
                definite = true;
            }
            catch (LeaderboardRefusedException)
            {
                definite = true; // a no is an answer: posting it again would get the same no
                throw;
            }
            finally
            {
                if (definite) UnsentRuns.Sent(handle());
            }
        }, ok =>
        {
            if (ok) LastRun = answer;
            completion(ok);
        }, needsActive: false);
    }

    private void Refuse(string what, string why, Action<bool> completion)
    {
        Interlocked.Increment(ref _callsOut);
        Interlocked.Increment(ref _answersWaiting);
        _world.MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _answersWaiting);
            Interlocked.Decrement(ref _callsOut);
            Debug($"Game services: {what} failed: {why}");
            FailureText = char.ToUpperInvariant(why[0]) + why[1..] + ".";
            completion(false);
        });
    }

    private void Call(string what, Action work, Action<bool> completion, bool needsActive = true)
    {
        if (needsActive && !_active)
        {
            Refuse(what, "the client is not active", completion);
            return;
        }
        Interlocked.Increment(ref _callsOut);
        StartWorker();
        int finished = 0;
        long started = Environment.TickCount64;
        Timer? limit = null;
        void Finish(bool ok, string? why, string? shown)
        {
            if (Interlocked.Exchange(ref finished, 1) == 1) return;
            limit?.Dispose();
            if (_disposed) return;
            Interlocked.Increment(ref _answersWaiting);
            _world.MainThread.Post(() =>
            {
                Interlocked.Decrement(ref _answersWaiting);
                Interlocked.Decrement(ref _callsOut);
                long took = Environment.TickCount64 - started;
                Debug(ok ? $"Game services: {what}: done in {took} ms" : $"Game services: {what} failed after {took} ms: {why}");
                FailureText = ok ? null : shown;
                completion(ok);
            });
        }
        string didNotAnswer = $"The board at {_board.Description} did not answer.";
        limit = new Timer(_ => Finish(false, $"no answer within {_callLimit.TotalSeconds:0} s", didNotAnswer), null, _callLimit, Timeout.InfiniteTimeSpan);
        bool queued;
        try
        {
            queued = _work.TryAdd(() =>
            {
                try
                {
                    work();
                    Finish(true, null, null);
                }
                catch (Exception e) when (e is LeaderboardUnavailableException or LeaderboardRefusedException)
                {
                    Finish(false, e.Message, e.Message);
                }
                catch (Exception e)
                {
                    Finish(false, $"{e.GetType().Name}: {e.Message}", $"The board at {_board.Description} could not be used: {e.Message}");
                }
            });
        }
        catch (InvalidOperationException)
        {
            queued = false; // shut down
        }
        if (!queued) Finish(false, "the client has shut down", "The game is ending.");
    }

    /// <summary>Started with the first call (or the preparation): a session that never signs in has no thread waiting.</summary>
    private void StartWorker()
    {
        if (_worker is not null) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "game services" };
        _worker.Start();
    }

    private void Work()
    {
        foreach (Action call in _work.GetConsumingEnumerable()) call();
    }

    private void Debug(string line)
    {
        if (_debugLog) _world.Log.Write(line);
    }
}
