using System.Numerics;

namespace Skyhop.Game.WorldObjects;

/// <summary>The arcade's enemy: the classic enemy, a little taller after its first turn.</summary>
public sealed class enemy_endless : PatrollingEnemy
{
    /// <summary>The scale an arcade enemy takes at every turn.</summary>
    public static readonly Vector3 TurnScale = new(0.38f, 0.4f, 0.17928f);

    protected override Vector3 ScaleAtTurn => TurnScale;
}
