using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A backdrop decoration that rides with the camera but lags behind it, so distant clouds slide
/// down slowly as the climb goes up; it drifts sideways and wraps around the view.
/// </summary>
public sealed class ParallaxDrift : Behaviour
{
    /// <summary>0: stays put in the world; 1: moves with the camera.</summary>
    public float depth = 0.3f;

    /// <summary>Sideways drift in world units per second.</summary>
    public float drift = 0.15f;

    public float halfWidth = 3.6f;
    public float halfHeight = 6f;

    private float _lastParentY;

    protected override void OnActivated() => _lastParentY = Entity.Parent?.Position.Y ?? 0f;

    protected override void OnFrame()
    {
        float parentY = Entity.Parent?.Position.Y ?? 0f;
        float rise = parentY - _lastParentY;
        _lastParentY = parentY;
        // With less motion the clouds stay where they are in the view.
        if (World.Prefs.GetInt(Assist.Readability.ReducedMotionKey) == 1) return;

        Vector3 local = Entity.LocalPosition;
        local.Y -= rise * (1f - depth);
        local.X += drift * World.Clock.FrameTime;
        if (local.X > halfWidth) local.X -= 2f * halfWidth;
        if (local.Y < -halfHeight) local.Y += 2f * halfHeight;
        if (local.Y > halfHeight) local.Y -= 2f * halfHeight;
        Entity.LocalPosition = local;
    }
}
