using System.Numerics;

namespace Skyhop.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a position (world units, y up), a local scale, an
/// optional parent, an active flag and components.
/// </summary>
public sealed class Entity : IActiveListed
{
    private readonly List<Component> _components = new(4);
    private readonly List<Entity> _children = new();
    private Entity? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private bool _isListedActive;
    private long _movedAt;
    private int _stillColliders;

    long IActiveListed.ListOrder => Serial;

    bool IActiveListed.IsListed
    {
        get => _isListedActive;
        set => _isListedActive = value;
    }

    internal Entity(World world, string name, long serial)
    {
        World = world;
        Name = name;
        Serial = serial;
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order within the world; earlier entities have smaller numbers.</summary>
    public long Serial { get; }

    public Entity? Parent => _parent;

    public IReadOnlyList<Entity> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Survives scene loads (only root entities can be kept).</summary>
    public bool KeptAcrossLoads { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkMoved();
        }
    }

    /// <summary>World position: the parent's position plus the local position scaled by the parent.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent is null) return _localPosition;
            // The child of a root (a camera's floor, an item's glow) is read without a call: the same sums.
            if (_parent._parent is null) return _parent._localPosition + _localPosition * _parent._localScale;
            return _parent.Position + _localPosition * _parent.WorldScale;
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Vector3 scale = _parent.WorldScale;
            Vector3 offset = value - _parent.Position;
            LocalPosition = new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
        }
    }

    public Vector3 WorldScale =>
        _parent is null ? _localScale : _parent._parent is null ? _parent._localScale * _localScale : _parent.WorldScale * _localScale;

    public T Add<T>(T component) where T : Component
    {
        _components.Add(component);
        component.Attach(this);
        if (ActiveInHierarchy) component.OnActiveChanged(true);
        if (component is Behaviour behaviour) World.Lifecycle.Sync(behaviour);
        return component;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T found) return found;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Entity '{Name}' has no {typeof(T).Name}.");

    /// <summary>Activates or deactivates the entity; activation hooks run inside this call.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed) return;
        ActiveSelf = active;
        RefreshActive();
    }

    public void SetParent(Entity? parent)
    {
        if (parent == _parent) return;
        for (Entity? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");
        Vector3 position = Position;
        CountStillInParents(-_stillColliders);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        CountStillInParents(_stillColliders);
        Position = position;
        MarkMoved(); // a new parent may scale it differently
        RefreshActive();
    }

    /// <summary>Keeps this root entity and its children when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (_parent is not null) throw new InvalidOperationException($"Only a root entity can be kept across loads; '{Name}' has a parent.");
        KeptAcrossLoads = true;
    }

    /// <summary>Removes the entity and its children from the world.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        SetActive(false);
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        CountStillInParents(-_stillColliders);
        _parent?._children.Remove(this);
        _parent = null;
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++) _components[i].OnDestroyed();
        World.MarkDestroyed(this);
    }

    public override string ToString() => $"{Name} [{Tag}]";

    internal void RefreshActive()
    {
        bool shouldBeActive = ActiveSelf && !IsDestroyed && (_parent is null || _parent.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBeActive;
        World.EntityActiveChanged(this, shouldBeActive);
        for (int i = 0; i < _components.Count; i++)
        {
            Component component = _components[i];
            component.OnActiveChanged(shouldBeActive);
            if (component is Behaviour behaviour) World.Lifecycle.Sync(behaviour);
            if (ActiveInHierarchy != shouldBeActive) return; // a hook changed the state again
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>
    /// Whether this entity or one of its parents was moved or scaled after the world's transform
    /// stamp had the given value: what lets physics keep still colliders where they are.
    /// </summary>
    internal bool MovedSince(long stamp)
    {
        for (Entity? e = this; e is not null; e = e._parent)
            if (e._movedAt > stamp) return true;
        return false;
    }

    /// <summary>Colliders of this entity and its children resting in the physics' still grid: a move of this entity wakes them.</summary>
    internal int StillColliders => _stillColliders;

    /// <summary>A collider of this entity joined (+1) or left (-1) the still grid: this entity and its parents count it.</summary>
    internal void CountStillCollider(int change)
    {
        for (Entity? e = this; e is not null; e = e._parent) e._stillColliders += change;
    }

    private void CountStillInParents(int change)
    {
        if (change == 0) return;
        for (Entity? e = _parent; e is not null; e = e._parent) e._stillColliders += change;
    }

    private void MarkMoved()
    {
        _movedAt = ++World.TransformStamp;
        if (_stillColliders > 0) World.Physics.WakeStill(this);
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
