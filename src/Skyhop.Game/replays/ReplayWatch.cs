using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Language;

namespace Skyhop.Game.Replays;

/// <summary>
/// A replay shown to the player: it plays in a world of its own (its store in memory; its effects are
/// heard, its music is not, as the player's goes on), with a strip
/// along the bottom that says a replay is playing and offers "Pause" and "Back". The player's input
/// never reaches the replay's world: the host hands it to <see cref="Step"/>, which reads only the
/// strip's keys and clicks from it (the player's pause and confirm keys pause, the cancel keys go back:
/// P, Space, Return, the pad's Start and A; Escape and the pad's B, or as rebound), while the replay's own input
/// steers. The strip is made of panels and labels, which the replay's recorded clicks pass through.
/// </summary>
public sealed class ReplayWatch
{
    private static readonly RectF Strip = new(0, 872, 540, 88);
    private static readonly RectF PauseRect = new(300, 884, 110, 64);
    private static readonly RectF BackRect = new(420, 884, 110, 64);

    private readonly ReplayPlayback _playback;
    private readonly Label _status;
    private readonly Label _pauseText;
    private readonly InputBindings _playerKeys;
    private readonly string? _whose;

    private ReplayWatch(ReplayPlayback playback, Label status, Label pauseText, InputBindings playerKeys, string? whose)
    {
        _playback = playback;
        _playerKeys = playerKeys;
        _status = status;
        _pauseText = pauseText;
        _whose = whose;
    }

    public World World => _playback.World;

    public Replay Replay => _playback.Replay;

    public bool Paused { get; private set; }

    /// <summary>Every step of the replay has played; it stays on screen until the player goes back.</summary>
    public bool Ended => _playback.Done;

    /// <param name="audio">The player's sound device: the replay's effects are heard (its music is not; the player's goes on).</param>
    /// <param name="effectsDecibels">The player's effects volume.</param>
    /// <param name="playerKeys">The player's key bindings, which work the strip; null for the keys the game comes with.</param>
    /// <param name="whose">The player whose run it is, for a run from a board; the strip names them.</param>
    /// <param name="tongue">The player's language, which the replay's panels and the strip speak.</param>
    /// <param name="playerStore">The player's store: what they have met already is not introduced to them again in the replay.</param>
    public static ReplayWatch Start(Replay replay, GameAssets art, Log? log = null, IAudioDevice? audio = null, float effectsDecibels = Menus.GameMixer.Full,
        InputBindings? playerKeys = null, string? whose = null, Tongue tongue = Tongue.English, PreferenceStore? playerStore = null)
    {
        ReplayPlayback playback = ReplayPlayback.Start(replay, art, log, audio, tongue);
        World world = playback.World;
        // The first-meeting notes only show; they change nothing of the run, so the replay plays the same.
        if (playerStore is not null)
        {
            foreach (string met in Players.FirstMeetHints.Keys)
                if (playerStore.GetInt(met) == 1) world.Prefs.SetInt(met, 1);
        }
        world.Audio.Mixer.SetFloat(Menus.GameMixer.MusicVolume, Menus.GameMixer.Silent);
        world.Audio.Mixer.SetFloat(Menus.GameMixer.SfxVolume, effectsDecibels);
        // Built after the scene, so the scene's own pieces are the same as in the run that was recorded.
        Entity strip = world.CreateEntity("replayStrip");
        strip.Add(new Panel { Rect = Strip, Background = Palette.Veil });
        Label status = Label(world, strip, "replayStatus", Words.Of(world).Format("Replay: {0}", Describe(world, replay, whose)), new RectF(14, 884, 280, 64), art, TextAlign.Left, 22);
        FaceOf(world, strip, "replayPause", PauseRect);
        Label pauseText = Label(world, strip, "replayPauseText", Words.Of(world)["Pause"], PauseRect, art, TextAlign.Center, 24);
        FaceOf(world, strip, "replayBack", BackRect);
        Label(world, strip, "replayBackText", Words.Of(world)["Back"], BackRect, art, TextAlign.Center, 24);
        return new ReplayWatch(playback, status, pauseText, playerKeys ?? new InputBindings(), whose);
    }

    /// <summary>
    /// One step of the host: the player's feed (read here, never fed to the replay) may pause, resume
    /// or leave; else the replay plays a step. Returns false when the player went back.
    /// </summary>
    /// <param name="screen">The player's screen, whose pixels the feed's pointer is in and whose size the replay is shown at.</param>
    public bool Step(InputFrame player, Screen screen, float seconds, IFrameDrawer? drawer)
    {
        bool clicked = player.Pointers[0].Pressed;
        Vector2 at = player.Pointers[0].Position / Math.Max(screen.UiScale, 0.0001f);
        _playback.FitScreen(screen.Width, screen.Height);
        if (PressedAny(player, "Cancel") || (clicked && BackRect.Contains(at))) return false;
        if (PressedAny(player, "Pause") || PressedAny(player, "Submit") || (clicked && PauseRect.Contains(at)))
        {
            Paused = !Paused;
            _pauseText.Text = Words.Of(World)[Paused ? "Play" : "Pause"];
        }
        if (Paused || _playback.Done)
        {
            World.Screen.SetSize(screen.Width, screen.Height);
            drawer?.Draw(World);
            return true;
        }
        _playback.BeforeStep();
        World.RunFrame(seconds, drawer);
        _playback.AfterStep();
        if (_playback.Done) _status.Text = Words.Of(World).Format("Replay ended: {0}", Describe(World, Replay, _whose));
        return true;
    }

    /// <summary>Ends the watch: everything of the replay's world is switched off, so none of its sounds plays on.</summary>
    public void Stop()
    {
        IReadOnlyList<Entity> entities = World.Entities;
        for (int i = 0; i < entities.Count; i++)
            if (entities[i].Parent is null) entities[i].SetActive(false);
        World.Prefs.Dispose();
    }

    private static string Describe(World world, Replay replay, string? whose)
    {
        Words words = Words.Of(world);
        string score = replay.Claimed.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string run = words.Format("{0}, {1} points", RunName(words, replay.SceneName), score);
        return whose is null ? run : run + "\n" + words.Format("by {0}", whose);
    }

    /// <summary>The run's name as its start card shows it ("Classic Climb", "Tezar - Level 3").</summary>
    private static string RunName(Words words, string scene) => scene switch
    {
        "Classic" => words["Classic Climb"],
        "Arcade" => words["Arcade Night"],
        Daily.DailyClimb.SceneName => words["Daily climb"],
        _ => Array.Find(Levels.LevelTable.Rows, row => row.Scene == scene) is { } level
            ? words.Format("{0} - Level {1}", level.Theme.Name, level.Label)
            : scene,
    };

    private bool PressedAny(InputFrame feed, string button)
    {
        IReadOnlyList<string> keys = _playerKeys.KeysOf(button);
        for (int i = 0; i < keys.Count; i++)
            if (Pressed(feed, keys[i])) return true;
        return false;
    }

    private static bool Pressed(InputFrame feed, string key)
    {
        int index = IndexOf(key);
        return index >= 0 && (feed.KeysPressed & (1UL << index)) != 0;
    }

    private static int IndexOf(string key)
    {
        IReadOnlyList<string> keys = InputState.RecordedKeys;
        for (int i = 0; i < keys.Count; i++) if (keys[i] == key) return i;
        return -1;
    }

    private static void FaceOf(World world, Entity parent, string name, RectF rect) =>
        world.CreateEntity(name, parent).Add(new Panel { Rect = rect, Background = Palette.Button, CornerRadius = 16f });

    private static Label Label(World world, Entity parent, string name, string text, RectF rect, GameAssets art, TextAlign align, int size) =>
        world.CreateEntity(name, parent).Add(new Label { Text = text, Rect = rect, FontSize = size, Color = Palette.TextLight, Font = art.UiFont, Align = align, Shadow = true });
}
