/*
 * Raises the camera after its target: OnFrame measures how far the target lies above the middle of
 * the view and smooths the entity toward that height, while velocity carries the smoothing speed
 * from frame to frame.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.WorldObjects;

/// <summary>Follows the character upward, smoothly, and never down or sideways.</summary>
public sealed class PlayerCamera : Behaviour
{
    private readonly float dampTime = 1.0f;
    private Vector3 velocity = Vector3.Zero;
    public Entity? target;

    private Camera camera = null!;

    protected override void OnCreated() => camera = Entity.Require<Camera>();

    protected override void OnFrame()
    {
        if (target is null || target.IsDestroyed) return;
        Camera main = World.MainCamera ?? camera;
        Vector3 targetPosition = target.Position;
        float depth = camera.WorldToViewportPoint(targetPosition).Z;
        Vector3 centre = main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
        Vector3 here = Entity.Position;
        // With camera and view centre at 10, a target at 13 gives 13; one at 8 gives 8, which the
        // check below turns away.
        float destinationY = here.Y + (targetPosition.Y - centre.Y);
        float destinationZ = here.Z + (targetPosition.Z - centre.Z);
        if (destinationY > here.Y)
            Entity.Position = Smoothing.SmoothDamp(here, new Vector3(0f, destinationY, destinationZ), ref velocity, dampTime, World.Clock.FrameTime);
    }
}
