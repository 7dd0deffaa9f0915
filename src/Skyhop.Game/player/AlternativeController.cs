using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.Players;

/// <summary>
/// What the steering behaviours that can stand in for the level player share: the screen borders,
/// the jump and its effects, and the contacts (platforms bounce, the floor ends a falling run; no
/// sound, no hearts).
/// </summary>
public abstract class AlternativeController : Behaviour
{
    public RunManager Game = null!;
    public SoundManager SFXManager = null!;
    public Entity jumpBlue = null!;
    public Entity jumpOrange = null!;

    protected float leftBorder;
    protected float rightBorder;

    public float LeftBorder => leftBorder;

    public float RightBorder => rightBorder;

    protected override void OnStarted() => (leftBorder, rightBorder) = Steering.Borders(Entity);

    public void jump(float x) => Jumping.Jump(Entity.Require<Body>(), x, SFXManager);

    public void switchOn(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(true);

    public void switchOff(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(false);

    protected override void OnTriggerContact(BoxCollider other)
    {
        string name = other.Entity.Name;
        if (name.Contains("platform", StringComparison.Ordinal))
            Game.player.jump(1.0f);
        else if (Entity.Require<Body>().Velocity.Y <= 0f && name.Contains("Floor", StringComparison.Ordinal) && !Game.RescueFromFloor())
            Game.endGame();
    }
}
