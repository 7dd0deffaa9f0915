/*
 * Declares the game's command line, checks it and turns a finished parse into plain option
 * objects. The constructor hooks parsers and validators onto the option fields and assembles the
 * command tree: the game itself at the root, with "icons", "leaderboard show" and "leaderboard
 * submit" below it. Parse then yields a result whose errors come from single values or, through
 * CheckCombinations, from options that clash. ReadShow, ReadIconFolder and ReadSubmit return null
 * unless their command was the one given, while Read takes the root's options and expects a parse
 * without errors. Values are read back through the same option objects that were registered, so
 * each field serves as the key to its value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;

namespace Skyhop.Desktop;

/// <summary>The program's options, parsed with System.CommandLine, and the usage text that goes with them.</summary>
public sealed class SkyhopCommandLine
{
    /// <summary>
    /// The usage name is replaced in the constructor, so the help shows the command the player
    /// typed.
    /// </summary>
    private readonly RootCommand _root = new("Skyhop: bounce from tile to tile up a tower that never ends.");

    /// <summary>
    /// Kept as text because a scene may be a number or a name. The default means a result exists
    /// even when the option is absent, so CheckCombinations has to look at Implicit to tell the two
    /// apart.
    /// </summary>
    private readonly Option<string> _scene = new("--scene")
    {
        Description = "first scene",
        HelpName = "number|name",
        DefaultValueFactory = _ => "0",
    };

    private readonly Option<bool> _headless = new("--headless") { Description = "no window and no sound; every frame is 1/60 s" };

    /// <summary>
    /// Has no default on purpose: absence is what CheckCombinations looks for when --headless is
    /// given, and null means no frame limit.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "stop after n frames (needed with --headless)",
        HelpName = "n",
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "save the last frame as a PNG before stopping (windowed)",
        HelpName = "file.png",
    };

    /// <summary>
    /// The pair is nullable so that an absent option stays distinct from a chosen size.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _window = new("--window")
    {
        Description = "open the window at this size (default: the size kept from the last game, else one that fits the monitor)",
        HelpName = "WIDTHxHEIGHT",
        CustomParser = result => WindowSize(result),
    };

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "where the preference store and other saved data live",
        HelpName = "folder",
    };

    /// <summary>
    /// Has a default like --scene, so its result is implicit when the player did not give it.
    /// </summary>
    private readonly Option<ulong> _seed = new("--seed")
    {
        Description = "seed of every random draw",
        HelpName = "n",
        DefaultValueFactory = _ => 1UL,
    };

    private readonly Option<DateOnly?> _date = new("--date")
    {
        Description = "the day whose daily climb plays (with --scene Daily)",
        HelpName = "YYYY-MM-DD",
    };

    private readonly Option<bool> _bot = new("--bot") { Description = "an automatic player steers the character" };

    private readonly Option<ScriptedKeys?> _keys = new("--keys")
    {
        Description = "press keys or gamepad buttons at given frames, e.g. \"30:return 60-90:right 120:pad-start\" (FRAME:KEY taps, FROM-TO:KEY holds)",
        HelpName = "FRAME:KEY ...",
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "play a recorded run to its end and stop (in the window, or with --headless)",
        HelpName = "file",
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "write the run of this launch to a file as a replay",
        HelpName = "file",
    };

    private readonly Option<bool> _log = new("--log") { Description = "print the debug log to standard output" };

    /// <summary>
    /// The root, "show" and "submit" each have their own option object of this name, because each
    /// command is read through its own field.
    /// </summary>
    private readonly Option<string?> _leaderboard = LeaderboardOption();

    private readonly Command _show = new("show", "print the leaderboard as JSON lines (rank, name, score), best first");

    private readonly Option<int> _top = new("--top")
    {
        Description = "how many lines",
        HelpName = "n",
        DefaultValueFactory = _ => Services.LeaderboardCommand.DefaultTop,
    };

    private readonly Option<string?> _showLeaderboard = LeaderboardOption();

    /// <summary>
    /// Shares its name with the root's --data-dir but is a separate object; the validators for this
    /// one and the one of "submit" are added in AddLeaderboardCommand.
    /// </summary>
    private readonly Option<string?> _showDataDir = new("--data-dir")
    {
        Description = "the data folder whose embedded leaderboard is shown",
        HelpName = "folder",
    };

    private readonly Command _icons = new("icons", "write the application icon at the desktop's sizes into FOLDER/<n>x<n>/apps/skyhop.png");

    private readonly Argument<string> _iconFolder = new("folder") { Description = "where the icon theme's folders go" };

    private readonly Command _submit = new("submit", "post a recorded run (a replay file) as the player of the data folder; prints one JSON line");

    private readonly Argument<string> _replayFile = new("REPLAY") { Description = "the replay file of the run" };

    /// <summary>
    /// Stays null when not given and has no validator here.
    /// </summary>
    private readonly Option<string?> _submitName = new("--name")
    {
        Description = "the name to sign in with, when the data folder has none yet",
        HelpName = "name",
    };

    private readonly Option<string?> _submitLeaderboard = LeaderboardOption();

    private readonly Option<string?> _submitDataDir = new("--data-dir")
    {
        Description = "the data folder of the player (their name and key)",
        HelpName = "folder",
    };

    /// <param name="programName">what the usage calls the program: the command the player started it by</param>
    public SkyhopCommandLine(string programName = ProgramName.Default)
    {
        _root.HelpName = programName;
        // A custom parser replaces the library's own conversion, so the player gets one message
        // that names the option and the allowed range.
        _frames.CustomParser = result =>
        {
            // Anything but exactly one token becomes empty text, which then fails the number test
            // and ends in the same error.
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // A leading sign is let through, so "-5" is read as a number and then turned down by
            // the range test, and "+5" counts as 5. Spaces, decimals and thousands separators do
            // not parse.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int frames) && frames >= 1) return frames;
            result.AddError($"--frames needs a whole number of at least 1, not \"{TextLimit.Cut(text)}\".");
            return null;
        };
        _seed.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Digits only: "0" and 18446744073709551615 pass, while "-1", "+1" and one more than
            // the maximum fail.
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return seed;
            result.AddError($"--seed needs a whole number from 0 to {ulong.MaxValue}, not \"{TextLimit.Cut(text)}\".");
            // A placeholder: the error just added marks the parse as failed.
            return 0;
        };
        _date.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The day's format is decided by ParseDay; null from it means the text was not
            // accepted.
            if (Game.Daily.DailyClimb.ParseDay(text) is { } day) return day;
            result.AddError($"--date needs a day written YYYY-MM-DD, such as 2026-03-14, not \"{TextLimit.Cut(text)}\".");
            return null;
        };
        _keys.CustomParser = result =>
        {
            try
            {
                // The tokens are joined with spaces into one script, so the parser sees a single
                // text.
                return ScriptedKeys.Parse(string.Join(' ', result.Tokens.Select(t => t.Value)));
            }
            catch (FormatException e)
            {
                // The parser reports bad scripts by throwing; caught here, its message becomes an
                // ordinary usage error instead of ending the program.
                result.AddError("--keys: " + e.Message);
                return null;
            }
        };
        _screenshot.Validators.Add(result =>
        {
            string? path = result.GetValueOrDefault<string?>();
            // The ending is compared without regard to case, so "shot.PNG" passes and "shot.jpg"
            // does not.
            if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError("--screenshot needs a file name ending in .png.");
        });
        _scene.Validators.Add(result =>
        {
            // Catches an empty value such as --scene "". Whether the scene exists is not checked
            // here.
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>())) result.AddError("--scene needs a scene number or name.");
        });
        _replay.Validators.Add(result =>
        {
            // Checks only that a name was given; the file is not opened during parsing.
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--replay needs a replay file.");
        });
        _record.Validators.Add(result =>
        {
            string? path = result.GetValueOrDefault<string?>();
            // A file that does not exist yet is fine, since it is to be written, but an existing
            // folder can be told apart right away.
            if (string.IsNullOrWhiteSpace(path)) result.AddError("--record needs a file to write the replay to.");
            else if (Directory.Exists(path)) result.AddError($"--record needs a file, and \"{TextLimit.Cut(path)}\" is a folder.");
        });
        _dataDir.Validators.Add(result =>
        {
            // The folder need not exist at this point; only a blank value is refused.
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--data-dir needs a folder.");
        });
        // Registering an option is what makes the parser recognise it, so a new field needs a line
        // here as well as a place in Read. CheckCombinations walks this same collection to find
        // repeats.
        _root.Options.Add(_scene);
        _root.Options.Add(_headless);
        _root.Options.Add(_frames);
        _root.Options.Add(_screenshot);
        _root.Options.Add(_window);
        _root.Options.Add(_dataDir);
        _root.Options.Add(_seed);
        _root.Options.Add(_date);
        _root.Options.Add(_bot);
        _root.Options.Add(_keys);
        _root.Options.Add(_replay);
        _root.Options.Add(_record);
        _root.Options.Add(_log);
        _root.Options.Add(_leaderboard);
        AddLeaderboardCommand();
        _icons.Arguments.Add(_iconFolder);
        _root.Subcommands.Add(_icons);
        // Runs as a validator of the root command, so clashes between options land in the same
        // error list as bad values.
        _root.Validators.Add(CheckCombinations);
        // "[suggest]" would answer shell completion instead of starting the game.
        for (int i = _root.Directives.Count - 1; i >= 0; i--)
            if (_root.Directives[i] is System.CommandLine.Completions.SuggestDirective) _root.Directives.RemoveAt(i);
    }

    // "@file" is a file name like any other, never a list of options to read from disk.
    private readonly ParserConfiguration _parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Never throws for wrong input of the kinds handled above; callers find those in the result's
    /// Errors.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args, _parsing);

    /// <summary>What is wrong with options that each parsed on their own but do not fit together; null when they fit.</summary>
    public static string? CheckTogether(LaunchOptions options) =>
        options.Keys is { } keys && options.Frames is int last && keys.LastFrame > last
            ? $"--keys presses a key in frame {keys.LastFrame}, after the last frame of the run ({last})."
            : null;

    /// <summary>The options of a parse without errors.</summary>
    public LaunchOptions Read(ParseResult result) => new(
        result.GetValue(_scene) ?? "0",
        result.GetValue(_headless),
        result.GetValue(_frames),
        result.GetValue(_screenshot),
        result.GetValue(_dataDir),
        result.GetValue(_seed),
        result.GetValue(_bot),
        result.GetValue(_keys),
        result.GetValue(_log),
        result.GetValue(_leaderboard),
        result.GetValue(_replay),
        result.GetValue(_record),
        result.GetValue(_date))
    {
        WindowSize = result.GetValue(_window),
    };

    /// <summary>The smallest and largest window side --window takes, in pixels.</summary>
    public const int SmallestWindow = 100, LargestWindow = 8192;

    /// <summary>
    /// Turns "540x960" into (540, 960). Both limits are included, so 100x8192 passes and 99x500
    /// does not.
    /// </summary>
    private static (int Width, int Height)? WindowSize(System.CommandLine.Parsing.ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The separator is a lower-case x: "540X960" stays in one piece and "540x960x2" falls into
        // three, and both are refused.
        string[] sides = text.Split('x');
        // Digits only, so signs and spaces around a side are refused, and a number too large for
        // an int fails here before the range test.
        if (sides.Length == 2
            && int.TryParse(sides[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int width)
            && int.TryParse(sides[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int height)
            && width is >= SmallestWindow and <= LargestWindow && height is >= SmallestWindow and <= LargestWindow)
            return (width, height);
        result.AddError($"--window needs WIDTHxHEIGHT in pixels, each from {SmallestWindow} to {LargestWindow}, e.g. 540x960.");
        // Null also stands for an option not given; it is the added error that tells the two
        // apart.
        return null;
    }

    /// <summary>The options of "leaderboard show", or null when the parse is not that command.</summary>
    public LeaderboardShowOptions? ReadShow(ParseResult result) =>
        result.CommandResult.Command == _show
            ? new LeaderboardShowOptions(result.GetValue(_top), result.GetValue(_showLeaderboard), result.GetValue(_showDataDir))
            : null;

    /// <summary>The folder of "icons FOLDER", or null when the parse is not that command.</summary>
    public string? ReadIconFolder(ParseResult result) =>
        result.CommandResult.Command == _icons ? result.GetValue(_iconFolder) : null;

    /// <summary>The options of "leaderboard submit", or null when the parse is not that command.</summary>
    public LeaderboardSubmitOptions? ReadSubmit(ParseResult result) =>
        result.CommandResult.Command == _submit
            ? new LeaderboardSubmitOptions(result.GetValue(_replayFile)!, result.GetValue(_submitName), result.GetValue(_submitLeaderboard), result.GetValue(_submitDataDir))
            : null;

    /// <summary>True when the player asked for the help or the version rather than the game.</summary>
    public static bool IsInformationRequest(ParseResult result) =>
        result.Errors.Count == 0 && result.Action is not null && result.Action != result.CommandResult.Command.Action;

    /// <summary>Writes the same usage text that --help prints.</summary>
    public void WriteUsage(TextWriter writer) =>
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });

    /// <summary>
    /// Builds a new object on each call, so that the three commands share wording and checks
    /// without sharing an option.
    /// </summary>
    private static Option<string?> LeaderboardOption()
    {
        var option = new Option<string?>("--leaderboard")
        {
            Description = $"a leaderboard shared on a board service (else ${Services.BoardAddress.EnvironmentVariable}, else the one in the data folder)",
            HelpName = Services.BoardAddress.Form,
        };
        option.Validators.Add(result =>
        {
            // Only the verdict is used: the option keeps its text, and the parsed address is
            // dropped.
            if (!Services.BoardAddress.TryParse(result.GetValueOrDefault<string?>(), out _, out string? error))
                result.AddError("--leaderboard: " + error);
        });
        return option;
    }

    /// <summary>
    /// Has to run after the fields exist and before the first Parse. Besides the two leaderboard
    /// commands it gives the root its own action.
    /// </summary>
    private void AddLeaderboardCommand()
    {
        _top.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Both ends are included, so 1 and 1000 pass while 0 and 1001 are refused. Signs do
            // not parse.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int top) && top is >= 1 and <= 1000) return top;
            result.AddError($"--top needs a whole number from 1 to 1000, not \"{text}\".");
            // Outside the allowed range, but not meant to be used, as the parse has failed.
            return 0;
        };
        // The loop gives both subcommands the rule that the root's own --data-dir has.
        foreach (Option<string?> folder in (Option<string?>[])[_showDataDir, _submitDataDir])
            folder.Validators.Add(result =>
            {
                if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--data-dir needs a folder.");
            });
        // The replay file is positional, so ReadSubmit can count on a value once the parse has no
        // errors.
        _submit.Arguments.Add(_replayFile);
        _submit.Options.Add(_submitName);
        _submit.Options.Add(_submitLeaderboard);
        _submit.Options.Add(_submitDataDir);
        _show.Options.Add(_top);
        _show.Options.Add(_showLeaderboard);
        _show.Options.Add(_showDataDir);
        // Playing is the root's own work; without an action of its own the root would insist on a command.
        _root.SetAction(_ => 0);
        // This command only groups the two below it and has no action of its own.
        var leaderboard = new Command("leaderboard", "the game's leaderboard");
        leaderboard.Subcommands.Add(_show);
        leaderboard.Subcommands.Add(_submit);
        _root.Subcommands.Add(leaderboard);
    }

    /// <summary>
    /// Accepts the scene by name or by number, as --scene does. The comparison is exact, including
    /// letter case.
    /// </summary>
    private static bool IsDailyScene(string? scene) =>
        scene == Game.Daily.DailyClimb.SceneName
        || scene == Game.SceneNumbers.Daily.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks rules that involve more than one option, or the same option twice. It adds errors
    /// without throwing, so several clashes can be reported at once.
    /// </summary>
    private void CheckCombinations(CommandResult result)
    {
        bool repeated = false;
        foreach (Option option in _root.Options)
        {
            // Counts how often the option's name was written: "--seed 1 --seed 2" gives 2. An
            // option left out has no result or a count of 0, and passes.
            if (result.GetResult(option) is not { IdentifierTokenCount: > 1 }) continue;
            result.AddError($"{option.Name} is given more than once; give it once.");
            repeated = true;
        }
        // Stops here so that the checks below deal with options given at most once.
        if (repeated) return;
        // Presence only: a value that does not convert has its own error already.
        bool headless = result.GetResult(_headless) is { } given && given.Tokens.Count <= 1 && result.GetValue(_headless);
        // Having no default, --replay has a result only when it was given. The loop below needs
        // the Implicit test instead, because --scene and --seed have results from their defaults;
        // without it every --replay would be refused.
        bool replay = result.GetResult(_replay) is not null;
        if (replay)
        {
            // A replay brings its own scene, seed and input.
            foreach (Option other in new Option[] { _scene, _seed, _bot, _keys, _record, _date })
                if (result.GetResult(other) is { Implicit: false })
                    result.AddError($"--replay plays the recorded run with its own scene, seed and input; it cannot be used with {other.Name}.");
        }
        // The day picks the daily climb's tower: it means nothing for another first scene.
        if (result.GetResult(_date) is { Implicit: false } && !replay && !IsDailyScene(result.GetValue(_scene)))
            result.AddError("--date picks the daily climb's tower; use it with --scene Daily.");
        // A replay is exempt because it stops at its own end. Otherwise the frame count is the
        // required limit.
        if (headless && !replay && result.GetResult(_frames) is null)
            result.AddError("--headless needs --frames <n>: without a window nothing else would stop the game.");
        if (headless && result.GetResult(_screenshot) is not null)
            result.AddError("--screenshot needs the window; it cannot be used with --headless.");
    }
}
