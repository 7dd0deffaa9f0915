using System.Numerics;
using Skyhop.Game.Menus;

namespace Skyhop.Game.WorldObjects;

/// <summary>The enemy of the classic climb and the levels.</summary>
public sealed class Enemy : PatrollingEnemy
{
    /// <summary>Not used: the enemy plays no sound, the character does.</summary>
    public SoundManager? SFXManager;

    /// <summary>The scale an enemy takes at every turn.</summary>
    public static readonly Vector3 TurnScale = new(0.38f, 0.38f, 0.17928f);

    protected override Vector3 ScaleAtTurn => TurnScale;
}
