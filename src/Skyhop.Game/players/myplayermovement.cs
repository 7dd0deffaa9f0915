using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Players;

/// <summary>
/// Steering by two on-screen buttons that push the character sideways. It sets off with a jump of
/// its own, bounces off walls to the right, and is put back at the screen's edge once it drifts
/// more than a unit beyond it.
/// </summary>
public sealed class myplayermovement : AlternativeController
{
    /// <summary>Sideways impulse of one button press.</summary>
    public const float Push = 0.1f;

    private Vector3 diff;

    protected override void OnStarted()
    {
        jump(1.5f);
        base.OnStarted();
    }

    protected override void OnFrame()
    {
        Vector3 local = Entity.LocalPosition;
        diff = new Vector3(local.X, local.Y, 0f);
        if (diff.X < leftBorder - 1f) diff.X = leftBorder;
        else if (diff.X > rightBorder + 1f) diff.X = rightBorder;
        Entity.LocalPosition = diff;
    }

    /// <summary>Stops the character where it is and pushes it right.</summary>
    public void rightbutton() => PushSideways(Push);

    /// <summary>Stops the character where it is and pushes it left.</summary>
    public void leftbutton() => PushSideways(-Push);

    private void PushSideways(float impulse)
    {
        // Paused, the covered arrows push nothing: the speed waits with the world.
        if (Steering.TimeStands(World)) return;
        Body body = Entity.Require<Body>();
        body.Velocity = Vector2.Zero;
        body.AddImpulse(new Vector2(impulse, 0f));
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        base.OnTriggerContact(other);
        if (other.Entity.Name.Contains("Wall", StringComparison.Ordinal))
            Entity.Require<Body>().Velocity = new Vector2(2f, 0f);
    }
}
