using System.Globalization;
using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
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

/// <summary>
/// The game as the hosts run it: a <see cref="GameSession"/> loaded at one scene and stepped 1/60 s a
/// frame like the headless host, keys held through the session's input path as a device's are.
/// </summary>
internal sealed class TestGame
{
    public const float Frame = GameSession.HeadlessFrameSeconds;

    public TestGame(int scene = SceneNumbers.Classic, ulong seed = 1, PreferenceStore? preferences = null)
        : this(scene.ToString(CultureInfo.InvariantCulture), seed, preferences)
    {
    }

    /// <summary>A game started at a scene named as on the command line ("level02", "Arcade").</summary>
    public TestGame(string scene, ulong seed = 1, PreferenceStore? preferences = null, DateOnly? dailyDate = null)
    {
        Session = GameSession.Create(new SessionOptions
        {
            Seed = seed,
            Scene = scene,
            DailyDate = dailyDate,
            Preferences = preferences,
            Assets = TestAssets.Shared,
            // Sign-in and the board answer at once and remember what was asked of them.
            GameServices = _ => new RecordingGameServices(),
        });
    }

    public GameSession Session { get; }

    public World World => Session.World;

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
        for (int i = 0; i < count; i++) Session.RunFrame(Frame);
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

    /// <summary>Holds a key down for some frames; the session tips the tilt from the steering keys as it does for the keyboard.</summary>
    public void HoldKey(string key, int frames)
    {
        World.Input.SetKey(key, true);
        Frames(frames);
        World.Input.SetKey(key, false);
    }

    /// <summary>
    /// Steers the character off the far side of its launch pad, where nothing catches it for long,
    /// and holds on until the run ends; false if it never did.
    /// </summary>
    public bool SteerOffThePadUntilOver(int maxFrames)
    {
        float padX = World.Find("launch_platform")!.Position.X;
        World.Input.SetKey(padX > 0f ? "left" : "right", true);
        bool over = RunUntil(() => Run.isGameOver, maxFrames);
        World.Input.SetKey(padX > 0f ? "left" : "right", false);
        return over;
    }

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Session.RunFrame(Frame);
        }
        return condition();
    }

    public IEnumerable<Entity> ActiveTiles() =>
        World.Entities.Where(e => e.ActiveInHierarchy && e.Tag.StartsWith("TileType", StringComparison.Ordinal));

    public int SoundsPlayed(AudioClip clip) => Sound.CountOf(clip);
}
