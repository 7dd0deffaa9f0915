using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// A 2D rigid body: mass, velocity and gravity scale. A kinematic body moves by its velocity but
/// feels neither gravity nor forces. Deactivating the entity stops the body.
/// </summary>
public sealed class Body : Component
{
    private float _mass = 1f;
    internal Vector2 PendingForce;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f ? value : 0.0001f;
    }

    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool IsKinematic { get; set; }

    /// <summary>An instant change of momentum: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (IsKinematic) return;
        Velocity += impulse / _mass;
    }

    /// <summary>A force that acts for the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (IsKinematic) return;
        PendingForce += force;
    }

    internal override void OnActiveChanged(bool active)
    {
        World.Physics.SetActive(this, active);
        if (active) return;
        Velocity = Vector2.Zero;
        PendingForce = Vector2.Zero;
    }
}
