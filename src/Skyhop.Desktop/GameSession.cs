using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyhop.Desktop.Services;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Scenes;
using Skyhop.Engine.Storage;
using Skyhop.Game;
using Skyhop.Game.Art;
using Skyhop.Game.Replays;
using Skyhop.Game.State;

namespace Skyhop.Desktop;

/// <summary>The first scene asked for is not in the game's scene list.</summary>
public sealed class UnknownSceneException(string message) : Exception(message);

/// <summary>
/// One running game: the world with the game's scenes, the first scene loaded, and the frame loop
/// that the window, the headless host and the tests all share.
/// </summary>
public sealed class GameSession
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Notes about the start (a damaged store) stay long enough to be read.</summary>
    public const float StartNoteSeconds = 10f;

    private readonly IInputSource? _keys;
    private readonly KeyboardTilt _keyboardTilt = new();
    private readonly IInputSource? _bot;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayback? _playback;
    private readonly InputFrame _playerFeed = new();
    private ReplayWatch? _watch;
    private bool _shutDown;
    private readonly Engine.Timing.FixedStep _pacing = new();

    private readonly StoreNotes _storeNotes;

    private GameSession(World world, GameAssets assets, IInputSource? keys, IInputSource? bot, TextWriter? errors,
        ReplayRecorder? recorder, ReplayFolder replays, ReplayLibrary library, ReplayPlayback? playback)
    {
        _storeNotes = new StoreNotes(world, errors, StartNoteSeconds);
        World = world;
        Assets = assets;
        _keys = keys;
        _bot = bot;
        _recorder = recorder;
        Replays = replays;
        Library = library;
        _playback = playback;
    }

    /// <summary>The kept runs the scenes offer (Watch, Watch best, the ghost); the session plays the watch asked for.</summary>
    public ReplayLibrary Library { get; }

    /// <summary>The replay the player is watching, or null.</summary>
    public ReplayWatch? Watching => _watch;

    /// <summary>The world on screen: the replay being watched, else the player's.</summary>
    public World Shown => _watch?.World ?? World;

    /// <summary>Where the finished runs of this session are kept (the data folder's "replays", the --record file).</summary>
    public ReplayFolder Replays { get; }

    /// <summary>Records every run of the session; null while a replay plays.</summary>
    public ReplayRecorder? Recorder => _recorder;

    /// <summary>The replay this session plays (--replay); null when someone plays.</summary>
    public ReplayPlayback? Playback => _playback;

    /// <summary>A replay is played and has reached its end.</summary>
    public bool ReplayEnded => _playback is { Done: true };

    public World World { get; }

    public GameAssets Assets { get; }

    /// <summary>
    /// Frames run since the session began, as --frames counts them: the frames in which a key script
    /// waited for the leaderboard are left out, so a script ends at the same point of the game
    /// whether the board answered at once or took its time.
    /// </summary>
    public long Frames { get; private set; }

    /// <summary>Frames in which the key script waited for the leaderboard.</summary>
    public long WaitedFrames { get; private set; }


    public static GameSession Create(SessionOptions options)
    {
        GameAssets assets = options.Assets ?? GameAssets.Generate();
        Log log = options.Log ?? new Log();
        log.Echo = options.EchoLog;
        if (options.Replay is { } replay)
        {
            // A replay plays in a world of its own with its store in memory: nothing of the player's data is read or touched.
            ReplayPlayback playback = ReplayPlayback.Start(replay, assets, log, options.AudioDevice, Game.Language.Languages.FromLocale(options.Locale));
            var none = new ReplayFolder(null, null, log);
            return new GameSession(playback.World, assets, null, null, options.ErrorWriter, null, none, new ReplayLibrary(none), playback);
        }
        PreferenceStore prefs = options.Preferences ?? (options.DataDir is null
            ? PreferenceStore.InMemory(log)
            : PreferenceStore.Open(options.DataDir, log, ProgressKeys.OnlyGrows));
        // A store left unread (held by another program) is not a first start: it keeps a language of its own.
        if (!prefs.WasLeftUnread && !prefs.IsBlocked) Game.Language.Languages.ChooseAtFirstStart(prefs, options.Locale);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Preferences = prefs,
            AudioDevice = options.AudioDevice,
            Platform = options.Platform,
            Log = log,
            GameServices = options.GameServices ?? (w => new GameServicesClient(w,
                LeaderboardChoice.Open(options.Leaderboard, options.DataDir, PlayedRuns.Check(assets), BoardTimeout(options)),
                prepare: options.Leaderboard is not null || options.DataDir is not null, callLimit: options.ServicesCallLimit,
                unsent: new UnsentRuns(options.DataDir))),
        });
        var replays = new ReplayFolder(options.DataDir, options.RecordFile, log, world.MainThread);
        var library = new ReplayLibrary(replays);
        var daily = new Game.Daily.DailyCalendar(options.Today) { Chosen = options.DailyDate };
        SkyhopGame.RegisterScenes(world, assets, library, daily);
        var recorder = new ReplayRecorder(world, options.Seed, daily);
        recorder.Finished += replays.Keep;
        // A run that ended (lost or won) goes to the board of the player who signed in here.
        recorder.Finished += replay =>
        {
            if (replay.Claimed.GameOver || replay.Claimed.Won) Game.Services.PlayGamesController.PostRunToLeaderboard(world, replay.ToBytes(), replay.Assists.AnyOn);
        };
        // The first scene may show a ghost of its best run; the kept runs are small and read by now.
        replays.WaitUntilLoaded();
        world.Scenes.LoadNow(FindScene(world.Scenes, options.Scene ?? "0"));
        recorder.AfterStep(); // a run scene loaded first is recorded from here
        foreach (string note in options.StartNotes) world.Notes.Show(Game.Language.Words.Of(world)[note], StartNoteSeconds);
        var session = new GameSession(world, assets, options.Keys, options.Bot ? SkyhopGame.CreateBot() : null, options.ErrorWriter,
            recorder, replays, library, null);
        session._storeNotes.TellAtStart();
        if (world.GameServices is GameServicesClient client) client.WatchReady += session.WatchFromBoard;
        return session;
    }

    /// <summary>True when the game ended with progress that a failed save kept from the disk.</summary>
    public bool ProgressUnsaved { get; private set; }

    /// <summary>How long a request to a shared board may take: the services' own limit when that is longer.</summary>
    private static TimeSpan BoardTimeout(SessionOptions options) =>
        options.ServicesCallLimit is { } limit && limit > ServiceLeaderboard.DefaultTimeout ? limit : ServiceLeaderboard.DefaultTimeout;

    /// <summary>Throws <see cref="UnknownSceneException"/> when the game has no such scene; nothing is built.</summary>
    public static void CheckScene(string scene)
    {
        bool byNumber = int.TryParse(scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number);
        foreach ((int n, string name) in SkyhopGame.SceneNames)
            if (byNumber ? n == number : name == scene) return;
        throw Unknown(scene, SkyhopGame.SceneNames);
    }

    /// <summary>
    /// One 1/60 s step: scripted keys (if any) join what the devices fed, the steering keys tip the
    /// tilt, the automatic player (if any) steers, the recorder notes what they all fed, then the world
    /// runs. A key script waits while the game waits for the leaderboard, as a player watching the
    /// screen would, so it runs the same whether the board answers at once or takes its time. While a
    /// replay plays, its input is written over whatever the devices fed.
    /// </summary>
    public void RunFrame(float seconds = HeadlessFrameSeconds, IFrameDrawer? drawer = null)
    {
        if (_playback is { } playback)
        {
            playback.BeforeStep();
            World.RunFrame(seconds, drawer);
            playback.AfterStep();
            Frames++;
            return;
        }
        if (_watch is { } watch)
        {
            // A key script may pause or leave a watched run as a player would.
            _keys?.Feed(World);
            // The player's input goes to the replay's strip alone; the player's world waits, untouched.
            World.Input.CopyFeedTo(_playerFeed);
            World.Input.ForgetFedEdges();
            if (watch.Step(_playerFeed, World.Screen, seconds, drawer))
            {
                Frames++;
                return;
            }
            StopWatching();
        }
        bool waiting = _keys is not null && World.GameServices is GameServicesClient { CallsOut: > 0 };
        if (!waiting) _keys?.Feed(World);
        _keyboardTilt.Feed(World.Input, seconds);
        _bot?.Feed(World);
        _recorder?.BeforeStep();
        World.RunFrame(seconds, drawer);
        _recorder?.AfterStep();
        if (waiting) WaitedFrames++;
        else Frames++;
        // A Watch pressed in this step: the replay is on screen from the next step.
        if (Library.TakeRequest() is { } asked) StartWatching(asked);
    }

    private void StartWatching(Replay replay, string? whose = null)
    {
        // With a log of its own: the replay's lines are not this game's.
        _watch = ReplayWatch.Start(replay, Assets, audio: World.Audio.Device, effectsDecibels: Game.Menus.GameMixer.Level(World, Game.Menus.GameMixer.SfxVolume),
            playerKeys: World.Input.Bindings, whose: whose, tongue: Game.Language.Languages.Read(World.Prefs), playerStore: World.Prefs);
        World.Log.Write($"Watching a replay of {replay.SceneName} ({replay.Steps} steps).");
    }

    /// <summary>The board screen's Watch: a kept run from the board, named by whose it is, over the board's screen.</summary>
    private void WatchFromBoard(Replay replay, string player) => StartWatching(replay, player);

    private void StopWatching()
    {
        _watch?.Stop();
        _watch = null;
    }

    /// <summary>
    /// How fast the game runs against real time: the game speed of the run on screen (the replay's own
    /// while one plays), 1 elsewhere. A slower game takes its 1/60 s steps less often; the steps stay
    /// the same, so a replay of a slow run plays exactly.
    /// </summary>
    public float Pace
    {
        get
        {
            if (_playback is { } playback) return playback.Replay.Assists.Pace;
            if (_watch is { } watch) return watch.Replay.Assists.Pace;
            // The run takes its speed when its scene loads, so the scene is searched once a load.
            if (_pacedLoad != World.Scenes.LoadCount)
            {
                _pacedLoad = World.Scenes.LoadCount;
                _scenePace = Game.Run.RunManager.FindIn(World) is { } run ? run.assists.Pace : 1f;
            }
            return _scenePace;
        }
    }

    private int _pacedLoad = -1;
    private float _scenePace = 1f;

    /// <summary>The 1/60 s game steps owed for a frame that came this long after the last, at the game's pace (the window's loop).</summary>
    public int StepsFor(double realSeconds) => _pacing.StepsFor(realSeconds * Pace);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>
    /// One line of JSON about the session: the loaded scene, the frames run, the errors logged, and
    /// for a run scene its score, best score, game-over flag and the character's highest point.
    /// </summary>
    public string SummaryJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("scene", World.Scenes.CurrentIndex);
            json.WriteString("sceneName", World.Scenes.CurrentName);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("errors", World.Log.ErrorCount);
            json.WriteNumber("saveFailures", World.Prefs.SaveFailures);
            // 0 while the game is paused.
            json.WriteNumber("timeScale", World.Clock.TimeScale);
            if (SkyhopGame.Summarize(World) is { } run)
            {
                json.WriteNumber("score", run.Score);
                json.WriteNumber("bestScore", run.BestScore);
                json.WriteBoolean("gameOver", run.GameOver);
                if (float.IsFinite(run.Height)) json.WriteNumber("height", Math.Round(run.Height, 3));
                else json.WriteNull("height");
                if (run.Finish is { } finish)
                {
                    json.WriteBoolean("won", run.Won);
                    json.WriteNumber("finish", Math.Round(finish, 3));
                }
            }
            if (_playback?.Outcome() is { } outcome)
            {
                json.WriteString("replay", outcome.Matches ? "match" : "diverged");
                if (outcome.FirstDivergedStep is long step) json.WriteNumber("divergedAt", step);
            }
            if (SkyhopGame.OpenLevels(World) is { } open)
            {
                json.WriteStartArray("open");
                foreach (string label in open) json.WriteStringValue(label);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Ends the session: the preference store is saved and every save asked for is on disk before this
    /// returns, with what the saves reported written to the log. Safe to call more than once.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _recorder?.FinishNow();
        Replays.Dispose();
        (World.GameServices as IDisposable)?.Dispose();
        _storeNotes.Ending = true;
        PreferenceStore prefs = World.Prefs;
        // A save still on its way is finished first, so that if it fails, its values go with the exit save.
        prefs.Flush();
        World.MainThread.RunPending();
        prefs.Dispose();
        World.MainThread.RunPending();
        World.Log.FlushEcho();
        ProgressUnsaved = _storeNotes.TellAtEnd();
    }

    private static SceneEntry FindScene(SceneManager scenes, string scene)
    {
        SceneEntry? found = int.TryParse(scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
            ? scenes.Find(number)
            : scenes.Find(scene);
        if (found is not null) return found;
        var known = new List<(int, string)>();
        foreach (SceneEntry entry in scenes.All) known.Add((entry.Number, entry.Name));
        throw Unknown(scene, known);
    }

    private static UnknownSceneException Unknown(string scene, IEnumerable<(int Number, string Name)> scenes)
    {
        var known = new StringBuilder();
        foreach ((int number, string name) in scenes)
        {
            if (known.Length > 0) known.Append(", ");
            known.Append(CultureInfo.InvariantCulture, $"{number} {name}");
        }
        return new UnknownSceneException($"There is no scene \"{TextLimit.Cut(scene)}\". The scenes are: {known}.");
    }
}
