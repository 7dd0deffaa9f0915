using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Scenes;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Timing;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Core;

/// <summary>What a host hands to a new world.</summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;
    public PreferenceStore? Preferences { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public IPlatformServices? Platform { get; init; }
    public Log? Log { get; init; }

    /// <summary>Makes the game-services client; it is handed the new world for its hand-off queue and log.</summary>
    public Func<World, IGameServices>? GameServices { get; init; }
}

/// <summary>Draws a finished frame; the desktop window implements it, the headless host has none.</summary>
public interface IFrameDrawer
{
    void Draw(World world);
}

/// <summary>
/// Everything a running game has: the entities and every service a behaviour reaches through
/// its entity. There are no static singletons; a test builds a fresh world.
/// </summary>
public sealed class World
{
    private readonly List<Entity> _entities = new(512);
    private readonly ActiveList<Behaviour> _active = new(512);
    private readonly ActiveList<GuiListing> _withGui = new(64);
    private readonly ActiveList<Entity> _activeEntities = new(512);
    private long _nextComponentOrder;
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<Entity> _builtEntities = new(256);
    private readonly List<Behaviour> _heldBackDuringBuild = new(64);
    private readonly List<Camera> _cameras = new(2);
    private readonly ActiveList<SpriteRenderer> _renderers = new(512);
    // Room for a run's pools, where every pooled item or flower may carry an effect and an animator,
    // so that a run never grows these lists in play.
    private readonly ActiveList<ParticleEffect> _particles = new(256);
    private readonly ActiveList<Animator> _animators = new(256);
    private int _buildDepth;
    private long _nextSerial;
    private bool _hasDestroyed;

    /// <summary>Counts moves and scalings of entities; see <see cref="Entity.MovedSince"/>.</summary>
    internal long TransformStamp;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        Prefs = options.Preferences ?? PreferenceStore.InMemory(Log);
        Audio = new AudioSystem(options.AudioDevice ?? new RecordingAudioDevice(), this);
        Platform = options.Platform ?? new RecordingPlatform();
        Clock = new Clock();
        Screen = new Screen();
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new EventDispatcher(this);
        Gui = new Gui();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue(Log);
        Prefs.HandOffTo(MainThread);
        Notes = new ScreenNotes();
        GameServices = options.GameServices?.Invoke(this) ?? new RecordingGameServices();
    }

    public Log Log { get; }
    public GameRandom Random { get; }

    /// <summary>The seed the world started with: for a generator of a behaviour's own that must leave <see cref="Random"/>'s sequence alone.</summary>
    public ulong Seed { get; }
    public PreferenceStore Prefs { get; }
    public AudioSystem Audio { get; }
    public IPlatformServices Platform { get; }
    public Clock Clock { get; }
    public Screen Screen { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Behaviours active and enabled right now: the ones each frame walks.</summary>
    public int ActiveBehaviourCount => _active.Count;

    /// <summary>Behaviours visited by the frame steps and GUI passes since the world began.</summary>
    public long BehaviourVisits => _active.Visited + _withGui.Visited;
    public EventDispatcher Ui { get; }
    public Gui Gui { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>Where work finished on other threads hands its completion back to the frame loop.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The short message shown over any scene; the window host draws it.</summary>
    public ScreenNotes Notes { get; }

    /// <summary>Sign-in and leaderboards; a world without a host's client records the calls.</summary>
    public IGameServices GameServices { get; }

    /// <summary>Every entity, active or not, in creation order.</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>The entities active in the hierarchy right now, in creation order; the searches walk only these.</summary>
    public IReadOnlyList<Entity> ActiveEntities => _activeEntities.Items;

    /// <summary>The sprite renderers of active entities, in creation order.</summary>
    public IReadOnlyList<SpriteRenderer> Renderers => _renderers.Items;

    /// <summary>The particle effects of active entities, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>The active camera on an entity tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera camera = _cameras[i];
                if (!camera.Entity.ActiveInHierarchy) continue;
                if (camera.Entity.Tag == "MainCamera") return camera;
                fallback ??= camera;
            }
            return fallback;
        }
    }

    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var entity = new Entity(this, name, _nextSerial++);
        _entities.Add(entity);
        if (_buildDepth > 0) _builtEntities.Add(entity);
        if (parent is not null) entity.SetParent(parent);
        else entity.RefreshActive();
        return entity;
    }

    public Entity Instantiate(EntityTemplate template, Vector3 position) => template.Clone(this, position);

    /// <summary>The first active entity with this exact name.</summary>
    public Entity? Find(string name)
    {
        IReadOnlyList<Entity> active = _activeEntities.Items;
        for (int i = 0; i < active.Count; i++)
            if (active[i].Name == name) return active[i];
        return null;
    }

    /// <summary>The first active entity with this exact tag.</summary>
    public Entity? FindWithTag(string tag)
    {
        IReadOnlyList<Entity> active = _activeEntities.Items;
        for (int i = 0; i < active.Count; i++)
            if (active[i].Tag == tag) return active[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every active entity with this tag.</summary>
    public int FindAllWithTag(string tag, List<Entity> results)
    {
        results.Clear();
        IReadOnlyList<Entity> active = _activeEntities.Items;
        for (int i = 0; i < active.Count; i++)
            if (active[i].Tag == tag) results.Add(active[i]);
        return results.Count;
    }

    /// <summary>
    /// One frame, in this order: input, completions of work done on other threads (with the start of
    /// behaviours activated since the last frame just before clicks reach them), fixed physics steps with their trigger contacts, the frame
    /// step of every behaviour, timed routines and delayed calls, the GUI pass and drawing,
    /// end-of-frame routines, and last a scene load requested during the frame.
    /// </summary>
    public void RunFrame(float realDeltaSeconds, IFrameDrawer? drawer = null)
    {
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        // Between hooks, and before the starts: a completion may switch on what this frame should start.
        MainThread.RunPending();
        // Start before clicks and contacts reach them: a handler may rely on what its start set up.
        StartPending();
        Ui.Dispatch();
        Physics.Advance(Clock.FrameTime);
        StepBehaviours();
        StepAnimationAndParticles();
        Routines.RunTimed();
        Audio.Update(Clock.UnscaledFrameTime);
        Notes.Advance(Clock.UnscaledFrameTime);
        RunGuiPass();
        if (drawer is not null) Call(drawer, "drawing the frame", static (d, w) => d.Draw(w));
        Routines.RunEndOfFrame();
        if (_hasDestroyed) Compact();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Whether the window has the player's attention; hosts report changes, behaviours hear of them.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Tells every active behaviour that the window gained or lost focus (or was minimised).</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        int walk = _active.BeginWalk();
        while (_active.Next(walk, out Behaviour? behaviour))
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            try { behaviour.OnApplicationFocus(focused); }
            catch (Exception e) { Log.Exception(e, $"{behaviour.GetType().Name}.focus change on '{behaviour.Entity.Name}'"); }
        }
    }

    /// <summary>After a scene build: every active behaviour, kept or new, hears that the scene is there.</summary>
    internal void NotifySceneLoaded()
    {
        int walk = _active.BeginWalk();
        while (_active.Next(walk, out Behaviour? behaviour))
            if (behaviour.IsActiveAndEnabled) Call(behaviour, "scene loaded", static b => b.OnSceneLoaded());
    }

    // ----- building and hooks -----

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>Holds back creation and activation hooks until the outermost build ends.</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Hooks may clone templates themselves, which appends to the list; walk it by index.
        for (int i = 0; i < _builtEntities.Count; i++)
        {
            Entity entity = _builtEntities[i];
            IReadOnlyList<Component> components = entity.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is Behaviour behaviour) SyncBehaviour(behaviour);
        }
        _builtEntities.Clear();
        // Entities made before the build (a kept one switched on by a scene builder) were held back too.
        for (int i = 0; i < _heldBackDuringBuild.Count; i++) SyncBehaviour(_heldBackDuringBuild[i]);
        _heldBackDuringBuild.Clear();
    }

    /// <summary>Behaviours activated and waiting for their start hook.</summary>
    internal int PendingStartCount => _pendingStart.Count;

    internal long NextComponentOrder() => _nextComponentOrder++;

    internal void EntityActiveChanged(Entity entity, bool active) => _activeEntities.Set(entity, active);

    /// <summary>Runs whichever of created, activated or deactivated the behaviour's state now calls for.</summary>
    internal void SyncBehaviour(Behaviour behaviour)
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
            Call(behaviour, "created", static b => b.OnCreated());
        }
        bool shouldBeActive = behaviour.IsActiveAndEnabled;
        if (shouldBeActive && !behaviour.IsNotifiedActive)
        {
            behaviour.IsNotifiedActive = true;
            _active.Add(behaviour);
            if (!behaviour.HasNoGui) _withGui.Add(behaviour.Gui);
            if (!behaviour.WasStarted && !behaviour.IsPendingStart)
            {
                behaviour.IsPendingStart = true;
                _pendingStart.Add(behaviour);
            }
            Call(behaviour, "activated", static b => b.OnActivated());
        }
        else if (!shouldBeActive && behaviour.IsNotifiedActive)
        {
            behaviour.IsNotifiedActive = false;
            _active.Remove(behaviour);
            _withGui.Remove(behaviour.Gui);
            Call(behaviour, "deactivated", static b => b.OnDeactivated());
        }
    }

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);
    internal void SetActive(SpriteRenderer renderer, bool active) => _renderers.Set(renderer, active);
    internal void SetActive(ParticleEffect effect, bool active) => _particles.Set(effect, active);
    internal void SetActive(Animator animator, bool active) => _animators.Set(animator, active);

    internal void MarkDestroyed(Entity entity) => _hasDestroyed = true;

    /// <summary>Calls a hook; an exception goes to the error log with its stack trace and the frame goes on.</summary>
    internal void Call(Behaviour behaviour, string hook, Action<Behaviour> action)
    {
        try { action(behaviour); }
        catch (Exception e) { Log.Exception(e, $"{behaviour.GetType().Name}.{hook} on '{behaviour.Entity.Name}'"); }
    }

    internal void Call<T>(T target, string what, Action<T, World> action)
    {
        try { action(target, this); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    internal void CallContact(Behaviour behaviour, BoxCollider other)
    {
        try { behaviour.OnTriggerContact(other); }
        catch (Exception e) { Log.Exception(e, $"{behaviour.GetType().Name}.trigger contact on '{behaviour.Entity.Name}'"); }
    }

    internal void CallGui(Behaviour behaviour)
    {
        try { behaviour.OnGui(Gui); }
        catch (Exception e) { Log.Exception(e, $"{behaviour.GetType().Name}.GUI pass on '{behaviour.Entity.Name}'"); }
    }

    /// <summary>Removes every entity of the old scene; kept entities and their children stay.</summary>
    internal void ClearScene()
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            Entity e = _entities[i];
            if (e.Parent is null && !e.KeptAcrossLoads) e.Destroy();
        }
        Compact();
        Physics.ForgetContacts();
        Ui.Reset();
    }

    private void StartPending()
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

    private void StartNow(Behaviour behaviour)
    {
        behaviour.WasStarted = true;
        behaviour.IsPendingStart = false;
        Call(behaviour, "started", static b => b.OnStarted());
    }

    private void StepBehaviours()
    {
        int walk = _active.BeginWalk();
        while (_active.Next(walk, out Behaviour? behaviour))
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            if (!behaviour.WasStarted)
            {
                StartNow(behaviour);
                if (!behaviour.IsActiveAndEnabled) continue;
            }
            try { behaviour.OnFrame(); }
            catch (Exception e) { Log.Exception(e, $"{behaviour.GetType().Name}.frame step on '{behaviour.Entity.Name}'"); }
        }
    }

    private void StepAnimationAndParticles()
    {
        float dt = Clock.FrameTime;
        // An animator's state change may switch things on or off: walk the lists as they change.
        int walk = _animators.BeginWalk();
        while (_animators.Next(walk, out Animator? animator))
            if (animator.Entity.ActiveInHierarchy) animator.Advance(dt);
        walk = _particles.BeginWalk();
        while (_particles.Next(walk, out ParticleEffect? effect))
            if (effect.Entity.ActiveInHierarchy) effect.Advance(dt, Random);
    }

    private void RunGuiPass()
    {
        Gui.BeginPass();
        int walk = _withGui.BeginWalk();
        while (_withGui.Next(walk, out GuiListing? listing))
        {
            Behaviour behaviour = listing.Behaviour;
            if (!behaviour.IsActiveAndEnabled || !behaviour.WasStarted) continue;
            CallGui(behaviour);
            if (behaviour.HasNoGui) _withGui.Remove(listing); // its class has no GUI pass: no need to ask again
        }
    }

    private void Compact()
    {
        _hasDestroyed = false;
        _entities.RemoveAll(static e => e.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.Entity.IsDestroyed);
        _cameras.RemoveAll(static c => c.Entity.IsDestroyed);
        Ui.Compact();
        Audio.Compact();
        Routines.Compact();
    }
}
