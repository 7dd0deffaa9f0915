using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Scenes;
using Skyhop.Engine.Timing;
using Skyhop.Game.Players;

namespace Skyhop.Game.Replays;

/// <summary>
/// Records every run of a world as a replay, from its scene's load to its end (game over, a win, the
/// scene left, or the session's end). It sits on the input path after every source (devices, a key
/// script, the bot) has written: <see cref="BeforeStep"/> rounds what they fed to the grain a replay
/// keeps and notes it, <see cref="AfterStep"/> reads the run. Every scene load starts from a seed of its
/// own (the launch's seed for the first scene, a draw from the world's generator after that), so a run
/// that began in the middle of a session plays again from its header alone. A step allocates nothing.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly World _world;
    private readonly ulong _launchSeed;
    private readonly ReplayStepWriter _steps = new();
    private readonly InputFrame _feed = new();
    private readonly RunProbe _probe = new();
    private readonly List<uint> _checkpoints = new(4096);
    private bool _recording;
    private bool _unloadedThisStep;
    private bool _sceneBuilt;
    private bool _firstLoad = true;

    // The header of the run being recorded, and of the scene just built: a run left for another
    // scene ends after that scene was built, and keeps its own header.
    private RunStart _run = RunStart.None;
    private RunStart _built = RunStart.None;

    private sealed record RunStart(string Scene, ulong Seed, int ControlMode, Assist.Assists Assists, string Day, ClockReading Start, InputCarry Carry, string[][] Bindings)
    {
        public static readonly RunStart None = new("", 0, -1, Assist.Assists.None, "", default, new InputCarry(), []);
    }

    private readonly Daily.DailyCalendar _daily;

    /// <param name="daily">The day the daily climb plays in this world (the one its scenes were given): its runs keep that day.</param>
    public ReplayRecorder(World world, ulong launchSeed, Daily.DailyCalendar? daily = null)
    {
        _world = world;
        _daily = daily ?? new Daily.DailyCalendar();
        _launchSeed = launchSeed;
        world.Scenes.Unloading += OnUnloading;
        world.Scenes.Building += OnBuilding;
    }

    /// <summary>A run ended; its replay is handed over here, on the main thread.</summary>
    public event Action<Replay>? Finished;

    /// <summary>Whether a run is being recorded right now.</summary>
    public bool IsRecording => _recording;

    /// <summary>Steps of the run being recorded.</summary>
    public long Steps => _steps.Steps;

    /// <summary>Bytes the run being recorded takes so far.</summary>
    public int Length => _steps.Length;

    /// <summary>After the sources fed the input, before the world steps.</summary>
    public void BeforeStep()
    {
        _world.Input.RoundFeed();
        if (!_recording) return;
        _world.Input.CopyFeedTo(_feed);
        _feed.Focus = _world.HasFocus;
        _feed.ScreenWidth = Math.Min(_world.Screen.Width, ReplaySteps.LargestArea);
        _feed.ScreenHeight = Math.Min(_world.Screen.Height, ReplaySteps.LargestArea);
        _steps.Add(_feed);
    }

    /// <summary>After the world stepped (and after the first scene was loaded before any step).</summary>
    public void AfterStep()
    {
        if (_recording)
        {
            if (!_unloadedThisStep) _probe.Read();
            if (_steps.Steps % Replay.CheckpointSteps == 0) _checkpoints.Add(_probe.Fingerprint);
            if (_unloadedThisStep || _probe.Over) Finish();
        }
        _unloadedThisStep = false;
        if (!_sceneBuilt) return;
        _sceneBuilt = false;
        if (!_probe.Attach(_world)) return;
        _run = _built;
        _steps.Clear();
        _checkpoints.Clear();
        _recording = true;
    }

    /// <summary>Ends the run being recorded where it stands (the session ends); nothing when none is.</summary>
    public void FinishNow()
    {
        if (_recording) Finish();
    }

    private void OnUnloading()
    {
        if (!_recording) return;
        _probe.Read();
        _unloadedThisStep = true;
    }

    private void OnBuilding(SceneEntry scene)
    {
        // The first scene starts from the launch's seed, as it always has; each later one from a fresh draw.
        ulong seed = _firstLoad ? _launchSeed : ((ulong)_world.Random.NextUInt() << 32) | _world.Random.NextUInt();
        _firstLoad = false;
        _world.Random.Reseed(seed);
        var carry = new InputCarry();
        _world.Input.CopyCarryTo(carry);
        carry.Focus = _world.HasFocus;
        carry.ScreenWidth = Math.Min(_world.Screen.Width, ReplaySteps.LargestArea);
        carry.ScreenHeight = Math.Min(_world.Screen.Height, ReplaySteps.LargestArea);
        // Any stored value but the screen halves steers by the tilt.
        int controlMode = !_world.Prefs.HasKey(ControlModes.Key) ? -1 : _world.Prefs.GetInt(ControlModes.Key) == ControlModes.Touch ? 1 : 0;
        string day = scene.Name == Daily.DailyClimb.SceneName ? Daily.DailyClimb.DayText(_daily.DayToPlay) : "";
        _built = new RunStart(scene.Name, seed, controlMode, Assist.Assists.Read(_world.Prefs), day, _world.Clock.Read(), carry, _world.Input.Bindings.Copy());
        _sceneBuilt = true;
    }

    private void Finish()
    {
        _recording = false;
        long steps = _steps.Steps;
        var replay = new Replay(ReplayBuild.GameVersion, ReplayBuild.Current, _run.Scene, _run.Seed, _run.ControlMode, _probe.Steering,
            _run.Start, _run.Carry, steps, _probe.Result(steps), _checkpoints.ToArray(), _steps.ToArray(), assists: _run.Assists, day: _run.Day, bindings: _run.Bindings);
        _probe.Detach();
        Finished?.Invoke(replay);
    }
}
