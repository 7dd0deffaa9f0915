using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>Remembers the highest point the character has reached in this run.</summary>
public sealed class ClimbRecord : Behaviour
{
    public float Highest { get; private set; } = float.NegativeInfinity;

    protected override void OnActivated() => Note();

    protected override void OnFrame() => Note();

    private void Note()
    {
        float y = Entity.Position.Y;
        if (y > Highest) Highest = y;
    }
}
