using Skyhop.Engine.Core;

namespace Skyhop.Engine.Scenes;

/// <summary>A scene: its number, its name and the builder that fills an empty world with it.</summary>
public sealed record SceneEntry(int Number, string Name, Action<World> Build);

/// <summary>
/// The scene list and the loaded scene. Loads are requested during a frame and take effect at its
/// end; the old scene's entities go, except those kept across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneEntry> _scenes = new();
    private SceneEntry? _pending;

    internal SceneManager(World world) => _world = world;

    public IReadOnlyList<SceneEntry> All => _scenes;

    /// <summary>The number of the loaded scene, or -1 before the first load.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public string CurrentName { get; private set; } = "";

    public bool HasPendingLoad => _pending is not null;

    /// <summary>Scene loads since the world began.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised when a load is about to clear the loaded scene, while it is still whole.</summary>
    public event Action? Unloading;

    /// <summary>Raised for every load once the old scene is gone, just before the new one is built.</summary>
    public event Action<SceneEntry>? Building;

    public void Register(int number, string name, Action<World> build)
    {
        if (Find(number) is not null) throw new ArgumentException($"Scene number {number} is already taken.", nameof(number));
        if (Find(name) is not null) throw new ArgumentException($"Scene name \"{name}\" is already taken.", nameof(name));
        _scenes.Add(new SceneEntry(number, name, build));
    }

    public SceneEntry? Find(int number)
    {
        foreach (SceneEntry s in _scenes) if (s.Number == number) return s;
        return null;
    }

    public SceneEntry? Find(string name)
    {
        foreach (SceneEntry s in _scenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Asks for a scene by number; it loads at the end of this frame.</summary>
    public void Load(int number)
    {
        SceneEntry? scene = Find(number);
        if (scene is null) { _world.Log.Error($"There is no scene number {number}."); return; }
        _pending = scene;
    }

    /// <summary>Asks for a scene by name; it loads at the end of this frame.</summary>
    public void Load(string name)
    {
        SceneEntry? scene = Find(name);
        if (scene is null) { _world.Log.Error($"There is no scene named \"{name}\"."); return; }
        _pending = scene;
    }

    /// <summary>Loads a scene at once; for hosts before the first frame.</summary>
    public void LoadNow(SceneEntry scene)
    {
        _pending = null;
        if (CurrentIndex >= 0 || LoadCount > 0) Unloading?.Invoke();
        _world.ClearScene();
        CurrentIndex = scene.Number;
        CurrentName = scene.Name;
        LoadCount++;
        Building?.Invoke(scene);
        _world.Lifecycle.BeginBuild();
        try { scene.Build(_world); }
        catch (Exception e) { _world.Log.Exception(e, $"building scene \"{scene.Name}\""); }
        finally { _world.Lifecycle.EndBuild(); }
        _world.Lifecycle.NotifySceneLoaded();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is { } scene) LoadNow(scene);
    }
}
