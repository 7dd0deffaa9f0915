using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.Players;

/// <summary>
/// The character's jumping. Every jump of the game goes through <see cref="jump"/>; the character's
/// own contacts jump off platforms, re-jump while rising, and end the run on the floor.
/// </summary>
public sealed class Player : Behaviour
{
    public RunManager Game = null!;
    public Entity jumpBlue = null!;
    public Entity jumpOrange = null!;
    public required SoundManager SFXManager;

    /// <summary>Upward impulse of a jump of factor 1.</summary>
    public const float JumpImpulse = 12f;

    /// <summary>Zeroes the velocity, then pushes up with 12 × x, so a jump never adds to another.</summary>
    public void jump(float x) => Jumping.Jump(Entity.Require<Body>(), x, SFXManager);

    public void switchOn(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(true);

    public void switchOff(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(false);

    public void right() => World.Log.Write("Right button is active:           ");

    public void left() => World.Log.Write("Left button is active:          ");

    protected override void OnTriggerContact(BoxCollider other)
    {
        string name = other.Entity.Name;
        if (name.Contains("platform", StringComparison.Ordinal))
        {
            Game.player.jump(1.0f);
            return;
        }
        if (Entity.Require<Body>().Velocity.Y > 0f)
        {
            Game.player.jump(1.0f);
            return;
        }
        if (name.Contains("Floor", StringComparison.Ordinal) && !Game.RescueFromFloor()) Game.endGame();
    }
}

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
