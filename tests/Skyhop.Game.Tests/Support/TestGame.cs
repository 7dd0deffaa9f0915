using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Storage;
using Skyhop.Game.Art;
using Skyhop.Game.Run;

namespace Skyhop.Game.Tests.Support;

/// <summary>The game's pictures and sounds, made once for the whole test run (they never change).</summary>
internal static class TestAssets
{
    private static readonly Lazy<GameAssets> Generated = new(GameAssets.Generate);

    public static GameAssets Shared => Generated.Value;
}

/// <summary>A world with the game's scenes, loaded at one scene, stepped 1/60 s a frame like the headless host.</summary>
internal sealed class TestGame
{
    public const float Frame = 1f / 60f;

    public TestGame(int scene = SceneNumbers.Classic, ulong seed = 1, PreferenceStore? preferences = null)
    {
        World = new World(new WorldOptions { Seed = seed, Preferences = preferences });
        SkyhopGame.RegisterScenes(World, TestAssets.Shared);
        World.Scenes.LoadNow(World.Scenes.Find(scene)!);
    }

    public World World { get; }

    public GameManager Manager => (GameManager)RunManager.FindIn(World)!;

    /// <summary>The loaded scene's run manager, classic or arcade.</summary>
    public RunManager Run => RunManager.FindIn(World)!;

    public Entity Character => Run.player.Entity;

    public RecordingAudioDevice Sound => (RecordingAudioDevice)World.Audio.Device;

    /// <summary>
    /// Stops game time before the first frame: the pause panel, which starts every run with time
    /// running, is switched off, so the scene's pieces stay exactly where they were put.
    /// </summary>
    public void StopTimeFromTheStart()
    {
        if (World.Find("PauseMenu")?.Get<Game.Menus.PauseNew>() is { } pause) pause.Enabled = false;
        World.Clock.TimeScale = 0f;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(Frame);
    }

    /// <summary>Clicks where an entity is on screen: pointer down for a frame, then up.</summary>
    public void Click(Entity target) => ClickAt(World.MainCamera!.WorldToScreenPoint(target.Position));

    /// <summary>Clicks a user-interface element at the middle of its rectangle.</summary>
    public void Click(Engine.Ui.UiElement element) => ClickAt(element.ScreenRect.Center);

    private void ClickAt(Vector2 at)
    {
        World.Input.SetPointer(0, true, at);
        Frames(1);
        World.Input.SetPointer(0, false, at);
        Frames(1);
    }

    public void PressPlay() => Click(World.Find("playBtn")!);

    public void PressKey(string key)
    {
        World.Input.SetKey(key, true);
        Frames(1);
        World.Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Holds a steering key for some frames, tilting the way the window's keyboard does.</summary>
    public void HoldKey(string key, float direction, int frames)
    {
        var tilt = new Skyhop.Desktop.Window.TiltControl();
        World.Input.SetKey(key, true);
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetAcceleration(new Vector3(tilt.Update(direction, 0f, Frame), 0f, 0f));
            Frames(1);
        }
        World.Input.SetKey(key, false);
        World.Input.SetAcceleration(Vector3.Zero);
    }

    /// <summary>
    /// Steers the character off the far side of its launch pad, where nothing catches it for long,
    /// and holds on until the run ends; false if it never did.
    /// </summary>
    public bool SteerOffThePadUntilOver(int maxFrames)
    {
        float padX = World.Find("launch_platform")!.Position.X;
        (string key, float direction) = padX > 0f ? ("left", -1f) : ("right", 1f);
        var tilt = new Skyhop.Desktop.Window.TiltControl();
        World.Input.SetKey(key, true);
        for (int i = 0; i < maxFrames && !Run.isGameOver; i++)
        {
            World.Input.SetAcceleration(new Vector3(tilt.Update(direction, 0f, Frame), 0f, 0f));
            Frames(1);
        }
        World.Input.SetKey(key, false);
        World.Input.SetAcceleration(Vector3.Zero);
        return Run.isGameOver;
    }

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.RunFrame(Frame);
        }
        return condition();
    }

    public IEnumerable<Entity> ActiveTiles() =>
        World.Entities.Where(e => e.ActiveInHierarchy && e.Tag.StartsWith("TileType", StringComparison.Ordinal));

    public int SoundsPlayed(AudioClip clip) => Sound.CountOf(clip);
}
