using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>Remembers the highest point the character has reached in this run.</summary>
public sealed class ClimbRecord : Behaviour
{
    public float Highest { get; private set; } = float.NegativeInfinity;

    /// <summary>The run the climb belongs to: once it is over, a bounce on the way down is no part of the climb.</summary>
    public RunManager? run;

    protected override void OnActivated() => Note();

    protected override void OnFrame() => Note();

    private void Note()
    {
        if (run is { isGameOver: true }) return;
        float y = Entity.Position.Y;
        if (y > Highest) Highest = y;
    }
}
