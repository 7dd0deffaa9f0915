using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Core;

/// <summary>
/// When a behaviour's hooks run: created and activated as its entity comes alive (held back until
/// a scene or template is fully built), started before its first frame, stepped every frame while
/// active, and its GUI pass. The world's frame calls the passes in order.
/// </summary>
internal sealed class BehaviourLifecycle(HookGuard hooks)
{
    private readonly ActiveList<HookListing> _active = new(512);
    private readonly ActiveList<Behaviour> _withFrame = new(512);
    private readonly ActiveList<HookListing> _withGui = new(64);
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<Entity> _builtEntities = new(256);
    private readonly List<Behaviour> _heldBackDuringBuild = new(64);
    private int _buildDepth;

    /// <summary>Behaviours active and enabled right now: the ones each frame walks.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Behaviours visited by the frame steps and GUI passes since the world began.</summary>
    public long Visits => _withFrame.Visited + _withGui.Visited;

    /// <summary>Behaviours activated and waiting for their start hook.</summary>
    public int PendingStartCount => _pendingStart.Count;

    /// <summary>Holds back creation and activation hooks until the outermost build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Hooks may clone templates themselves, which appends to the list; walk it by index.
        for (int i = 0; i < _builtEntities.Count; i++)
        {
            Entity entity = _builtEntities[i];
            IReadOnlyList<Component> components = entity.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is Behaviour behaviour) Sync(behaviour);
        }
        _builtEntities.Clear();
        // Entities made before the build (a kept one switched on by a scene builder) were held back too.
        for (int i = 0; i < _heldBackDuringBuild.Count; i++) Sync(_heldBackDuringBuild[i]);
        _heldBackDuringBuild.Clear();
    }

    /// <summary>An entity made during a build: its behaviours hear of it when the build ends.</summary>
    public void EntityCreated(Entity entity)
    {
        if (_buildDepth > 0) _builtEntities.Add(entity);
    }

    /// <summary>Runs whichever of created, activated or deactivated the behaviour's state now calls for.</summary>
    public void Sync(Behaviour behaviour)
    {
        if (_buildDepth > 0)
        {
            _heldBackDuringBuild.Add(behaviour);
            return;
        }
        Entity entity = behaviour.Entity;
        if (entity.ActiveInHierarchy && !behaviour.WasCreated)
        {
            behaviour.WasCreated = true;
            hooks.Call(behaviour, "created", static b => b.OnCreated());
        }
        bool shouldBeActive = behaviour.IsActiveAndEnabled;
        if (shouldBeActive && !behaviour.IsNotifiedActive)
        {
            behaviour.IsNotifiedActive = true;
            _active.Add(behaviour.Active);
            if (!behaviour.HasNoFrame) _withFrame.Add(behaviour);
            if (!behaviour.HasNoGui) _withGui.Add(behaviour.Gui);
            if (!behaviour.WasStarted && !behaviour.IsPendingStart)
            {
                behaviour.IsPendingStart = true;
                _pendingStart.Add(behaviour);
            }
            hooks.Call(behaviour, "activated", static b => b.OnActivated());
        }
        else if (!shouldBeActive && behaviour.IsNotifiedActive)
        {
            behaviour.IsNotifiedActive = false;
            _active.Remove(behaviour.Active);
            _withFrame.Remove(behaviour);
            _withGui.Remove(behaviour.Gui);
            hooks.Call(behaviour, "deactivated", static b => b.OnDeactivated());
        }
    }

    public void StartPending()
    {
        // Behaviours activated by a start hook join the list and start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour behaviour = _pendingStart[i];
            behaviour.IsPendingStart = false;
            // Switched off again before its start (a pooled object): it rejoins when it is next activated.
            if (behaviour.WasStarted || behaviour.Entity.IsDestroyed || !behaviour.IsActiveAndEnabled) continue;
            StartNow(behaviour);
        }
        _pendingStart.Clear();
    }

    public void Step()
    {
        int walk = _withFrame.BeginWalk();
        // The walk calls each frame step straight; one that throws is logged and the walk goes on
        // from the next behaviour, as a guarded call would, without a guard around every call.
        Behaviour? stepping = null;
        while (true)
        {
            try
            {
                StepFrom(walk, ref stepping);
                return;
            }
            catch (Exception e) when (stepping is not null)
            {
                hooks.Report(e, stepping, "frame step");
                stepping = null;
            }
        }
    }

    /// <summary>The frame step's walk; <paramref name="stepping"/> names the behaviour whose hook runs, if one does.</summary>
    private void StepFrom(int walk, ref Behaviour? stepping)
    {
        while (_withFrame.Next(walk, out Behaviour? behaviour))
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            if (!behaviour.WasStarted)
            {
                StartNow(behaviour);
                if (!behaviour.IsActiveAndEnabled) continue;
            }
            stepping = behaviour;
            behaviour.OnFrame();
            stepping = null;
            if (behaviour.HasNoFrame) _withFrame.Remove(behaviour); // its class has no frame step: no need to ask again
        }
    }

    public void RunGuiPass(Gui gui)
    {
        gui.BeginPass();
        int walk = _withGui.BeginWalk();
        while (_withGui.Next(walk, out HookListing? listing))
        {
            Behaviour behaviour = listing.Behaviour;
            if (!behaviour.IsActiveAndEnabled || !behaviour.WasStarted) continue;
            hooks.Call(behaviour, gui, "GUI pass", static (b, g) => b.OnGui(g));
            if (behaviour.HasNoGui) _withGui.Remove(listing); // its class has no GUI pass: no need to ask again
        }
    }

    /// <summary>After a scene build: every active behaviour, kept or new, hears that the scene is there.</summary>
    public void NotifySceneLoaded()
    {
        int walk = _active.BeginWalk();
        while (_active.Next(walk, out HookListing? listing))
            if (listing.Behaviour.IsActiveAndEnabled) hooks.Call(listing.Behaviour, "scene loaded", static b => b.OnSceneLoaded());
    }

    /// <summary>Tells every active behaviour that the window gained or lost focus (or was minimised).</summary>
    public void NotifyFocus(bool focused)
    {
        int walk = _active.BeginWalk();
        while (_active.Next(walk, out HookListing? listing))
            if (listing.Behaviour.IsActiveAndEnabled) hooks.Call(listing.Behaviour, focused, "focus change", static (b, f) => b.OnApplicationFocus(f));
    }

    /// <summary>Forgets the waiting starts of destroyed entities.</summary>
    public void Compact() => _pendingStart.RemoveAll(static b => b.Entity.IsDestroyed);

    private void StartNow(Behaviour behaviour)
    {
        behaviour.WasStarted = true;
        behaviour.IsPendingStart = false;
        hooks.Call(behaviour, "started", static b => b.OnStarted());
    }
}
