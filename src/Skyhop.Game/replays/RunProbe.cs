using Skyhop.Engine.Core;
using Skyhop.Game.Levels;
using Skyhop.Game.Players;
using Skyhop.Game.Run;

namespace Skyhop.Game.Replays;

/// <summary>
/// Reads the run of the loaded scene after a step: its score, the character's highest point, won or
/// lost, and a fingerprint of where everything that decides the run stands. It finds the run once per
/// scene, so reading it every step costs a few field reads.
/// </summary>
internal sealed class RunProbe
{
    private RunManager? _run;
    private ClimbRecord? _climb;
    private FinishLine? _finish;
    private SteeringChoice? _steering;

    public int Score { get; private set; }
    public float Height { get; private set; }
    public bool Won { get; private set; }
    public bool GameOver { get; private set; }
    public uint Fingerprint { get; private set; }

    /// <summary>The arcade's steering choice, or -1 outside the arcade.</summary>
    public int Steering => _steering?.chosen ?? -1;

    public bool Over => Won || GameOver;

    /// <summary>Finds the run of a freshly built scene; false when the scene is no run.</summary>
    public bool Attach(World world)
    {
        _run = RunManager.FindIn(world);
        _climb = _run?.player.Entity.Get<ClimbRecord>();
        _finish = FinishLine.FindIn(world);
        _steering = WorldSearch.First<SteeringChoice>(world);
        Score = 0;
        Height = float.NegativeInfinity;
        Won = GameOver = false;
        Fingerprint = 0;
        return _run is not null;
    }

    public void Detach() => _run = null;

    public ReplayResult Result(long frames) => new(Score, Height, frames, Won, GameOver);

    public void Read()
    {
        if (_run is not { } run || run.Entity.IsDestroyed) return;
        Engine.Core.Entity character = run.player.Entity;
        Score = run.score;
        Height = _climb is { } climb && !float.IsNegativeInfinity(climb.Highest) ? climb.Highest : character.Position.Y;
        GameOver = run.isGameOver;
        Won = _finish?.Won ?? false;
        uint hash = 2166136261;
        hash = Mix(hash, (uint)run.score);
        hash = Mix(hash, (uint)run.heart);
        hash = Mix(hash, (uint)BitConverter.SingleToInt32Bits(character.Position.X));
        hash = Mix(hash, (uint)BitConverter.SingleToInt32Bits(character.Position.Y));
        hash = Mix(hash, (uint)BitConverter.SingleToInt32Bits(run.CurrentPosition));
        hash = Mix(hash, (GameOver ? 1u : 0u) | (Won ? 2u : 0u) | (run.isGamePaused ? 4u : 0u));
        Fingerprint = hash;
    }

    private static uint Mix(uint hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (i * 8)) & 0xFF;
            hash *= 16777619;
        }
        return hash;
    }
}
