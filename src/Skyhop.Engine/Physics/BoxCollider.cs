using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>A box trigger area; overlaps raise trigger contacts. It can be switched off.</summary>
public sealed class BoxCollider : Component, IAwake
{
    internal int Id;

    // What physics last measured of the box, and when: it holds still colliders in a grid between steps.
    internal TriggerBox Box;
    internal bool IsMeasured;
    internal long MeasuredAt;
    internal int StillIndex = -1;
    // Whether the step looks at it: live and not resting in the still grid, or just changed.
    internal bool IsAwake;

    bool IAwake.IsAwake
    {
        get => IsAwake;
        set => IsAwake = value;
    }

    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    /// <summary>Size in world units at a scale of 1.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (value == _size) return;
            _size = value;
            Changed();
        }
    }

    /// <summary>Offset of the box's centre from the entity's position.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (value == _offset) return;
            _offset = value;
            Changed();
        }
    }

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached) return;
            if (value) World.Physics.Wake(this);
            else World.Physics.ForgetOverlaps(this);
        }
    }

    public bool IsLive => Enabled && Entity.ActiveInHierarchy && !Entity.IsDestroyed;

    /// <summary>The box in world units: (minimum corner, maximum corner).</summary>
    public (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            Vector3 p = Entity.Position;
            Vector3 s = Entity.WorldScale;
            var half = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
            var centre = new Vector2(p.X + _offset.X * s.X, p.Y + _offset.Y * s.Y);
            return (centre - half, centre + half);
        }
    }

    public bool Contains(Vector2 worldPoint)
    {
        var (min, max) = WorldBox;
        return worldPoint.X >= min.X && worldPoint.X <= max.X && worldPoint.Y >= min.Y && worldPoint.Y <= max.Y;
    }

    private void Changed()
    {
        IsMeasured = false;
        if (IsAttached) World.Physics.Wake(this);
    }

    internal override void OnAttached() => World.Physics.Register(this);

    internal override void OnDestroyed() => World.Physics.Unregister(this);

    internal override void OnActiveChanged(bool active)
    {
        World.Physics.SetActive(this, active);
        if (!active) World.Physics.ForgetOverlaps(this);
    }
}
