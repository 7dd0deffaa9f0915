using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// A 2D rigid body: mass, velocity and gravity scale. A kinematic body moves by its velocity but
/// feels neither gravity nor forces. Deactivating the entity stops the body.
/// </summary>
public sealed class Body : Component, IAwake
{
    private float _mass = 1f;
    private Vector2 _velocity;
    private float _gravityScale = 1f;
    private bool _isKinematic;
    internal Vector2 PendingForce;

    // Whether the step moves it: a body lying still that nothing pulls is not looked at.
    internal bool IsAwake;

    bool IAwake.IsAwake
    {
        get => IsAwake;
        set => IsAwake = value;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : 0.0001f;
            Wake();
        }
    }

    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            Wake();
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            Wake();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            Wake();
        }
    }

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
        Wake();
    }

    /// <summary>The step's change of velocity: the body is awake already.</summary>
    internal void Accelerate(Vector2 change) => _velocity += change;

    /// <summary>
    /// Whether the next step would leave it exactly as it is, asked just after a step (its force is
    /// spent): no speed and no gravity it feels. A body that is not kinematic needs plain zero speed:
    /// a step turns a speed of minus zero into plain zero.
    /// </summary>
    internal bool RestsIn(bool gravityFinite)
    {
        if (_isKinematic) return _velocity == Vector2.Zero;
        return _gravityScale == 0f && gravityFinite
            && BitConverter.SingleToInt32Bits(_velocity.X) == 0 && BitConverter.SingleToInt32Bits(_velocity.Y) == 0;
    }

    private void Wake()
    {
        // A moving body is set going every frame by its behaviour: then it is awake already.
        if (!IsAwake && IsAttached) World.Physics.Wake(this);
    }

    internal override void OnAttached() => World.Physics.Register(this);

    internal override void OnDestroyed() => World.Physics.Unregister(this);

    internal override void OnActiveChanged(bool active)
    {
        World.Physics.SetActive(this, active);
        if (active) return;
        Velocity = Vector2.Zero;
        PendingForce = Vector2.Zero;
    }
}
