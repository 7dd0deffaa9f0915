namespace Skyhop.Engine.Platform;

/// <summary>
/// The game-services client: who the local player is, and the leaderboards. Calls return at
/// once; their work runs off the main thread and each completion runs on the main thread in a
/// later frame, through the world's hand-off queue.
/// </summary>
public interface IGameServices
{
    /// <summary>Switches the client's own debug lines in the log on or off.</summary>
    void SetDebugLog(bool enabled);

    /// <summary>Makes this client the game's social service; the other calls expect it.</summary>
    void Activate();

    /// <summary>Signs the local player in under a name; the completion says whether the board answered.</summary>
    void Authenticate(string playerName, Action<bool> completion);

    /// <summary>Reports a score to a leaderboard for the signed-in player.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    /// <summary>Opens the client's own screen of a leaderboard over the game.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    /// <summary>
    /// Posts a played run (its replay) for the player of that name, signing them in first; the board
    /// plays it again and keeps its score when the replay reaches it.
    /// </summary>
    void ReportRun(string playerName, byte[] replay, string leaderboardId, Action<bool> completion);

    /// <summary>Why the last call that failed failed, in words for the player's screen; null after a success.</summary>
    string? FailureText { get; }
}

/// <summary>Remembers calls and leaves them unanswered until a test answers them: for tests without a board.</summary>
public sealed class RecordingGameServices : IGameServices
{
    private readonly List<Action<bool>> _waiting = new();

    public bool DebugLog { get; private set; }

    public bool Activated { get; private set; }

    public string? SignedInAs { get; private set; }

    public List<(string LeaderboardId, long Score)> Reports { get; } = new();

    public List<string> ShownLeaderboards { get; } = new();

    public List<(string Player, byte[] Replay)> Runs { get; } = new();

    /// <summary>What a test says the failed calls failed for.</summary>
    public string? FailureText { get; set; }

    public int Waiting => _waiting.Count;

    public void SetDebugLog(bool enabled) => DebugLog = enabled;

    public void Activate() => Activated = true;

    public void Authenticate(string playerName, Action<bool> completion)
    {
        SignedInAs = playerName;
        _waiting.Add(completion);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        Reports.Add((leaderboardId, score));
        _waiting.Add(completion);
    }

    public void ShowLeaderboardUI(string leaderboardId) => ShownLeaderboards.Add(leaderboardId);

    public void ReportRun(string playerName, byte[] replay, string leaderboardId, Action<bool> completion)
    {
        Runs.Add((playerName, replay));
        _waiting.Add(completion);
    }

    /// <summary>Answers every waiting call, oldest first.</summary>
    public void AnswerAll(bool success)
    {
        Action<bool>[] waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (Action<bool> completion in waiting) completion(success);
    }
}
