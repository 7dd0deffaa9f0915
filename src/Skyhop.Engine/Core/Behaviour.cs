using Skyhop.Engine.Physics;
using Skyhop.Engine.Timing;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Core;

/// <summary>
/// Game logic attached to an entity. The scene gives the references a behaviour cannot work
/// without as it builds it (required members), and sets the few that point back at things built
/// after it once they exist; the world calls the hooks at fixed moments of the frame (see
/// <see cref="World.RunFrame"/>).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool WasCreated;
    internal bool WasStarted;
    internal bool IsNotifiedActive;
    internal bool IsPendingStart;

    // The frame step and the GUI pass walk only behaviours that have one, and whether its hook
    // turned out to be the empty one of this class. The frame step's list holds the behaviour
    // itself; the list of every active behaviour and the GUI pass's hold its places in them, made
    // with the behaviour, so that a pooled one first switched on in play allocates nothing.
    internal readonly HookListing Active;
    internal readonly HookListing Gui;
    internal bool HasNoFrame;
    internal bool HasNoGui;

    protected Behaviour()
    {
        Active = new HookListing(this);
        Gui = new HookListing(this);
    }

    /// <summary>A switched-off behaviour gets no hooks, though its entity stays active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) World.Lifecycle.Sync(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && Entity.ActiveInHierarchy && !Entity.IsDestroyed;

    /// <summary>Once, the first time the entity is active in the world.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, after the first activation and before the first frame step.</summary>
    protected internal virtual void OnStarted() { }

    /// <summary>Each time the behaviour becomes active and enabled; runs inside the activating call.</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>Every frame while active and enabled. An override does not call this one: the empty
    /// hook marks its behaviour as one without a frame step, which later steps skip.</summary>
    protected internal virtual void OnFrame() => HasNoFrame = true;

    /// <summary>Every immediate-mode GUI pass while active and enabled. An override does not call this one:
    /// the empty hook marks its behaviour as one without a GUI pass, which later passes skip.</summary>
    protected internal virtual void OnGui(Gui gui) => HasNoGui = true;

    /// <summary>Another collider started to overlap a collider of this entity.</summary>
    protected internal virtual void OnTriggerContact(BoxCollider other) { }

    /// <summary>A scene has just been built: its behaviours exist but have not started yet.</summary>
    protected internal virtual void OnSceneLoaded() { }

    /// <summary>The game's window gained (true) or lost (false) the player's attention: focus, minimising.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The pointer went down over this entity's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Starts a routine that runs now up to its first wait.</summary>
    protected Routine StartRoutine(IEnumerator<RoutineWait?> steps) => World.Routines.Start(this, steps);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, under a name.</summary>
    protected void Invoke(string name, float delaySeconds, Action action) => World.Routines.Invoke(this, name, delaySeconds, action);

    protected void CancelInvoke(string name) => World.Routines.CancelInvoke(this, name);

    protected bool IsInvoking(string name) => World.Routines.IsInvoking(this, name);

    /// <summary>Routines end with their entity's activity, even if it is switched back on in the same frame.</summary>
    internal override void OnActiveChanged(bool active)
    {
        if (!active) World.Routines.StopAll(this);
    }
}

/// <summary>A behaviour's place in one of the world's lists of behaviours: every active one, or the ones with a GUI pass.</summary>
internal sealed class HookListing(Behaviour behaviour) : IActiveListed
{
    public readonly Behaviour Behaviour = behaviour;

    long IActiveListed.ListOrder => Behaviour.Order;

    bool IActiveListed.IsListed { get; set; }
}
