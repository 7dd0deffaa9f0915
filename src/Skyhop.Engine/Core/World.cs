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
    private readonly ActiveList<Entity> _activeEntities = new(512);
    private long _nextComponentOrder;
    private long _nextSerial;
    private bool _hasDestroyed;

    /// <summary>Counts moves and scalings of entities; see <see cref="Entity.MovedSince"/>.</summary>
    internal long TransformStamp;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Hooks = new HookGuard(Log);
        Lifecycle = new BehaviourLifecycle(Hooks);
        Drawn = new RenderLists();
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
    public int ActiveBehaviourCount => Lifecycle.ActiveCount;

    /// <summary>Behaviours visited by the frame steps and GUI passes since the world began.</summary>
    public long BehaviourVisits => Lifecycle.Visits;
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
    public IReadOnlyList<SpriteRenderer> Renderers => Drawn.Renderers;

    /// <summary>The particle effects of active entities, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => Drawn.ParticleEffects;

    /// <summary>The active camera on an entity tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera => Drawn.MainCamera;

    /// <summary>Calls the game's hooks; what one throws is logged and the frame goes on.</summary>
    internal HookGuard Hooks { get; }

    /// <summary>When behaviours are created, activated, started, stepped and given their GUI pass.</summary>
    internal BehaviourLifecycle Lifecycle { get; }

    /// <summary>The cameras, renderers, particle effects and animators a frame draws and moves.</summary>
    internal RenderLists Drawn { get; }

    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var entity = new Entity(this, name, _nextSerial++);
        _entities.Add(entity);
        Lifecycle.EntityCreated(entity);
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
        Input.BeginFrame(Clock.UnscaledFrameTime);
        // Between hooks, and before the starts: a completion may switch on what this frame should start.
        MainThread.RunPending();
        // Start before clicks and contacts reach them: a handler may rely on what its start set up.
        Lifecycle.StartPending();
        Ui.Dispatch();
        Physics.Advance(Clock.FrameTime);
        Lifecycle.Step();
        Drawn.Advance(Clock.FrameTime, Random);
        Routines.RunTimed();
        Audio.Update(Clock.UnscaledFrameTime);
        Notes.Advance(Clock.UnscaledFrameTime);
        Lifecycle.RunGuiPass(Gui);
        if (drawer is not null) Hooks.Call(drawer, this, "drawing", static (d, w) => d.Draw(w));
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
        Lifecycle.NotifyFocus(focused);
    }

    // ----- the entity registry -----

    internal long NextComponentOrder() => _nextComponentOrder++;

    internal void EntityActiveChanged(Entity entity, bool active) => _activeEntities.Set(entity, active);

    internal void MarkDestroyed(Entity entity) => _hasDestroyed = true;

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

    private void Compact()
    {
        _hasDestroyed = false;
        _entities.RemoveAll(static e => e.IsDestroyed);
        Lifecycle.Compact();
        Drawn.Compact();
        Ui.Compact();
        Audio.Compact();
        Routines.Compact();
    }
}
