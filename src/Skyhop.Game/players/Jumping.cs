using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Menus;

namespace Skyhop.Game.Players;

/// <summary>The jump and the jump effects, shared by the character's behaviours.</summary>
internal static class Jumping
{
    public static void Jump(Body body, float factor, SoundManager sounds)
    {
        body.Velocity = Vector2.Zero;
        body.AddImpulse(new Vector2(0f, Player.JumpImpulse * factor));
        sounds.playSFX(0);
    }

    /// <summary>"j2" in the name picks the blue effect, anything else the orange one.</summary>
    public static Entity EffectFor(string name, Entity blue, Entity orange) =>
        name.Contains("j2", StringComparison.Ordinal) ? blue : orange;
}
