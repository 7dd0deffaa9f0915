namespace Skyhop.Engine.Core;

/// <summary>
/// A part of an entity: a sprite renderer, a body, a collider, a user-interface element or a
/// behaviour. Each kind registers itself with the world system that runs it.
/// </summary>
public abstract class Component : IActiveListed
{
    private Entity? _entity;

    // Creation order among the world's components, and whether an active list holds this one.
    internal long Order;
    internal bool IsListedActive;

    long IActiveListed.ListOrder => Order;

    bool IActiveListed.IsListed
    {
        get => IsListedActive;
        set => IsListedActive = value;
    }

    public Entity Entity => _entity ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity.");

    public World World => Entity.World;

    public bool IsAttached => _entity is not null;

    internal void Attach(Entity entity)
    {
        if (_entity is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_entity.Name}'.");
        _entity = entity;
        Order = entity.World.NextComponentOrder();
        OnAttached();
    }

    /// <summary>Called once when the component joins its entity; registers it with its system.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called once when its entity is destroyed, after it was deactivated; lets its system forget it.</summary>
    internal virtual void OnDestroyed() { }

    /// <summary>Called when the entity becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
