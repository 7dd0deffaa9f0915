namespace Skyhop.Game.Replays;

/// <summary>
/// The replays the scenes can offer the player: the run just ended ("Watch" on the game-over and win
/// panels), the best run kept of each scene ("Watch best" on the title, the ghost of a run), and the
/// watch the player asked for, which the host takes and plays in a world of its own.
/// </summary>
public sealed class ReplayLibrary(ReplayFolder folder)
{
    /// <summary>The stored switch of the options' ghost button: 1 (or nothing stored) shows the ghost, 0 hides it.</summary>
    public const string GhostKey = "ghost";

    private Replay? _requested;

    /// <summary>The run that ended last in this game.</summary>
    public Replay? Last => folder.Last;

    public Replay? BestOf(string scene) => folder.BestOf(scene);

    /// <summary>The kept best run with the highest score of all, the one behind the title's best score.</summary>
    public Replay? BestOfAll
    {
        get
        {
            Replay? best = null;
            foreach (string scene in SkyhopGame.RunSceneNames)
                if (folder.BestOf(scene) is { } kept && (best is null || kept.Claimed.Score > best.Claimed.Score)) best = kept;
            return best;
        }
    }

    /// <summary>Asks the host to play this replay to the player; nothing when there is none.</summary>
    public void Watch(Replay? replay)
    {
        if (replay is not null) _requested = replay;
    }

    /// <summary>The watch asked for since the last call, once.</summary>
    public Replay? TakeRequest()
    {
        Replay? requested = _requested;
        _requested = null;
        return requested;
    }
}
