using Skyhop.Engine.Audio;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Platform;
using Skyhop.Game.Art;

namespace Skyhop.Desktop;

/// <summary>How a game session starts: where it keeps its data, its seed, its first scene and who plays.</summary>
public sealed class SessionOptions
{
    /// <summary>A replay to play instead of a game (--replay): its scene, seed and input, in a world with a store in memory.</summary>
    public Game.Replays.Replay? Replay { get; init; }

    /// <summary>The file every run of this session is written to as it ends (--record).</summary>
    public string? RecordFile { get; init; }

    /// <summary>The day whose daily climb plays (--date); null plays today's.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>The desktop's locale (e.g. "de_DE.UTF-8"): it picks the language at the first start; null speaks English.</summary>
    public string? Locale { get; init; }

    /// <summary>What day it is (UTC); null asks the system clock. Tests fix it.</summary>
    public Func<DateOnly>? Today { get; init; }

    /// <summary>The folder of the preference store; null keeps the store in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>A store already open, used instead of the data folder's (tests carry one store from game to game).</summary>
    public Engine.Storage.PreferenceStore? Preferences { get; init; }

    /// <summary>The leaderboard and sign-in services; null is the board that <see cref="Leaderboard"/> and <see cref="DataDir"/> choose.</summary>
    public Func<Engine.Core.World, IGameServices>? GameServices { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>The first scene, by number or by name.</summary>
    public string? Scene { get; init; } = "0";

    /// <summary>An automatic player feeds the input before each frame.</summary>
    public bool Bot { get; init; }

    /// <summary>Key presses fed before the frames they name, on the same path as the keyboard.</summary>
    public ScriptedKeys? Keys { get; init; }

    /// <summary>Print every log line to standard output as it is written.</summary>
    public bool EchoLog { get; init; }

    /// <summary>Where sound goes; null is silence that remembers what was played.</summary>
    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>The shared leaderboard; null keeps the board in the data folder (or in memory without one).</summary>
    public Services.BoardAddress? Leaderboard { get; init; }

    /// <summary>How long a leaderboard call may take before it fails; null is the client's own limit (about 2 s).</summary>
    public TimeSpan? ServicesCallLimit { get; init; }

    /// <summary>Links, the clipboard and quitting; null records the requests.</summary>
    public IPlatformServices? Platform { get; init; }

    /// <summary>The pictures and sounds; tests share one set, since generating it takes a moment.</summary>
    public GameAssets? Assets { get; init; }

    /// <summary>The log to write to; a host passes one in when its devices log before the world exists.</summary>
    public Log? Log { get; init; }

    /// <summary>Where what the player must know at start goes besides the screen (standard error); null is the screen only.</summary>
    public TextWriter? ErrorWriter { get; init; }

    /// <summary>Notes shown on screen once the first scene is up.</summary>
    public IReadOnlyList<string> StartNotes { get; init; } = [];

    /// <summary>The session a launch from the command line asks for; the window adds its sound and platform services.</summary>
    public static SessionOptions ForLaunch(LaunchOptions options, StorePlace store, GameAssets assets, Log log, TextWriter stderr,
        IAudioDevice? audio = null, IPlatformServices? platform = null) => new()
        {
            DataDir = store.Folder,
            ErrorWriter = stderr,
            StartNotes = store.Note is null ? [] : [store.Note],
            Seed = options.Seed,
            Scene = options.Scene,
            DailyDate = options.DailyDate,
            Locale = DesktopLocale(),
            Bot = options.Bot,
            Keys = options.Keys,
            Replay = options.Replay,
            RecordFile = options.RecordFile,
            Leaderboard = options.SharedBoard,
            EchoLog = options.Log,
            AudioDevice = audio,
            Platform = platform,
            Assets = assets,
            Log = log,
        };

    /// <summary>The locale the desktop asks for messages in: LC_ALL, else LC_MESSAGES, else LANG.</summary>
    public static string? DesktopLocale()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) return value;
        return null;
    }
}
