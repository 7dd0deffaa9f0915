using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Storage;
using Skyhop.Game.Art;
using Skyhop.Game.Players;
using Skyhop.Game.Language;

namespace Skyhop.Game.Replays;

/// <summary>
/// Plays a replay in a world of its own: the world starts where the recorded one stood when the run's
/// scene loaded (seed, clock, the input held over, the control mode, the assists, the daily climb's day, the key bindings, a store in memory), every step's
/// input is written over whatever else fed the input, and after each step the run is compared with
/// the recording's fingerprints and, at the end, with the end it claims. It is one more input source:
/// the world cannot tell it from a player.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly ReplayStepReader _steps;
    private readonly RunProbe _probe = new();
    private readonly InputFrame _fitted = new();
    private bool _unloaded;
    private long? _diverged;
    private int _fitWidth;
    private int _fitHeight;

    private ReplayPlayback(Replay replay, World world)
    {
        Replay = replay;
        World = world;
        _steps = new ReplayStepReader(replay.StepBytes);
        world.Scenes.Unloading += OnUnloading;
    }

    public Replay Replay { get; }

    public World World { get; }

    /// <summary>Steps played so far.</summary>
    public long Steps { get; private set; }

    /// <summary>The run ended, the scene was left, or every recorded step was played.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// A fresh world at the replay's start with its scene loaded. Its store is in memory, so nothing a
    /// replay does reaches the player's data.
    /// </summary>
    /// <param name="tongue">The watching player's language: the replay's panels speak it (words do not change play).</param>
    public static ReplayPlayback Start(Replay replay, GameAssets assets, Log? log = null, IAudioDevice? audio = null, Tongue tongue = Tongue.English)
    {
        log ??= new Log();
        PreferenceStore prefs = PreferenceStore.InMemory(log);
        if (replay.ControlMode >= 0) prefs.SetInt(ControlModes.Key, replay.ControlMode);
        replay.Assists.WriteTo(prefs);
        Languages.Write(prefs, tongue);
        var world = new World(new WorldOptions { Seed = replay.Seed, Preferences = prefs, Log = log, AudioDevice = audio });
        // A daily run climbs its own day's tower, whenever it is watched.
        var daily = new Daily.DailyCalendar { Chosen = Daily.DailyClimb.ParseDay(replay.Day) };
        SkyhopGame.RegisterScenes(world, assets, daily: daily);
        // The steps hold the keys pressed; the player's bindings then say what they did.
        world.Input.Bindings.SetAll(replay.Bindings);
        world.Clock.Resume(replay.Start);
        world.Input.ApplyCarry(replay.Carry);
        // The scene is built as it was: in a window with or without focus, and at the game area's size then.
        world.SetFocus(replay.Carry.Focus);
        world.Screen.SetSize(replay.Carry.ScreenWidth, replay.Carry.ScreenHeight);
        var playback = new ReplayPlayback(replay, world);
        world.Scenes.LoadNow(world.Scenes.Find(replay.SceneName)!);
        if (!playback._probe.Attach(world)) playback.Stop(0);
        if (replay.Steps == 0) playback.Done = true;
        return playback;
    }

    /// <summary>
    /// Shows the replay in a game area of this size rather than the recorded one: positions are
    /// stretched to match, so the picture fills the window it is watched in. Only for watching: a
    /// check keeps the recorded sizes, where every position is exactly as it was.
    /// </summary>
    public void FitScreen(int width, int height)
    {
        _fitWidth = width;
        _fitHeight = height;
    }

    /// <summary>Writes the next step's input; call it after any other source, just before the world steps.</summary>
    public void BeforeStep()
    {
        if (Done || !_steps.Next()) return;
        InputFrame input = _steps.Current;
        if (_fitWidth > 0 && (_fitWidth != input.ScreenWidth || _fitHeight != input.ScreenHeight))
        {
            var stretch = new System.Numerics.Vector2(_fitWidth / (float)input.ScreenWidth, _fitHeight / (float)input.ScreenHeight);
            _fitted.CopyFrom(input);
            for (int id = 0; id < _fitted.Pointers.Length; id++)
                _fitted.Pointers[id] = _fitted.Pointers[id] with { Position = _fitted.Pointers[id].Position * stretch };
            _fitted.ScreenWidth = _fitWidth;
            _fitted.ScreenHeight = _fitHeight;
            input = _fitted;
        }
        World.Input.ApplyFeed(input);
        World.SetFocus(input.Focus);
        World.Screen.SetSize(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>After the world stepped: reads the run and compares it with the recording.</summary>
    public void AfterStep()
    {
        if (Done) return;
        Steps++;
        if (!_unloaded) _probe.Read();
        if (Steps % Replay.CheckpointSteps == 0)
        {
            long index = Steps / Replay.CheckpointSteps - 1;
            if (_diverged is null && index < Replay.Checkpoints.Length && Replay.Checkpoints[index] != _probe.Fingerprint) _diverged = Steps;
        }
        if (_unloaded || _probe.Over || Steps >= Replay.Steps) Done = true;
    }

    /// <summary>Plays every step left, up to a limit of steps in all.</summary>
    public void PlayToEnd(long stepLimit, float stepSeconds)
    {
        while (!Done && Steps < stepLimit)
        {
            BeforeStep();
            World.RunFrame(stepSeconds);
            AfterStep();
        }
    }

    /// <summary>Where the run stands, whether it is the recorded end, and the first step found to differ.</summary>
    public ReplayCheckOutcome Outcome()
    {
        ReplayResult reached = _probe.Result(Steps);
        bool ended = reached == Replay.Claimed;
        long? diverged = _diverged ?? (ended ? null : Math.Max(1, Math.Min(Steps, Replay.Steps)));
        return new ReplayCheckOutcome(reached, ended && diverged is null, diverged);
    }

    private void OnUnloading()
    {
        _probe.Read();
        _unloaded = true;
    }

    private void Stop(long at)
    {
        Done = true;
        _diverged ??= Math.Max(1, at);
    }
}
