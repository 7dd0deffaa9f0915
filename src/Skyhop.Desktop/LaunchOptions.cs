using System.CommandLine;
using System.CommandLine.Parsing;

namespace Skyhop.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions(
    string Scene,
    bool Headless,
    int? Frames,
    string? Screenshot,
    string? DataDir,
    ulong Seed,
    bool Bot,
    bool Log);

/// <summary>The program's options, parsed with System.CommandLine, and the usage text that goes with them.</summary>
public sealed class SkyhopCommandLine
{
    private readonly RootCommand _root = new("Skyhop: bounce from tile to tile up a tower that never ends.");

    private readonly Option<string> _scene = new("--scene")
    {
        Description = "first scene",
        HelpName = "number|name",
        DefaultValueFactory = _ => "0",
    };

    private readonly Option<bool> _headless = new("--headless") { Description = "no window and no sound; every frame is 1/60 s" };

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

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "where the preference store and other saved data live",
        HelpName = "folder",
    };

    private readonly Option<ulong> _seed = new("--seed")
    {
        Description = "seed of every random draw",
        HelpName = "n",
        DefaultValueFactory = _ => 1UL,
    };

    private readonly Option<bool> _bot = new("--bot") { Description = "an automatic player steers the character" };

    private readonly Option<bool> _log = new("--log") { Description = "print the debug log to standard output" };

    public SkyhopCommandLine()
    {
        _frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--frames needs a whole number of at least 1.");
        });
        _screenshot.Validators.Add(result =>
        {
            string? path = result.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError("--screenshot needs a file name ending in .png.");
        });
        _scene.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>())) result.AddError("--scene needs a scene number or name.");
        });
        _dataDir.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--data-dir needs a folder.");
        });
        _root.Options.Add(_scene);
        _root.Options.Add(_headless);
        _root.Options.Add(_frames);
        _root.Options.Add(_screenshot);
        _root.Options.Add(_dataDir);
        _root.Options.Add(_seed);
        _root.Options.Add(_bot);
        _root.Options.Add(_log);
        _root.Validators.Add(CheckCombinations);
    }

    public ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args);

    /// <summary>The options of a parse without errors.</summary>
    public LaunchOptions Read(ParseResult result) => new(
        result.GetValue(_scene) ?? "0",
        result.GetValue(_headless),
        result.GetValue(_frames),
        result.GetValue(_screenshot),
        result.GetValue(_dataDir),
        result.GetValue(_seed),
        result.GetValue(_bot),
        result.GetValue(_log));

    /// <summary>True when the player asked for the help or the version rather than the game.</summary>
    public static bool IsInformationRequest(ParseResult result) => result.Errors.Count == 0 && result.Action is not null;

    /// <summary>Writes the same usage text that --help prints.</summary>
    public void WriteUsage(TextWriter writer) =>
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });

    private void CheckCombinations(CommandResult result)
    {
        bool headless = result.GetValue(_headless);
        if (headless && result.GetValue(_frames) is null)
            result.AddError("--headless needs --frames <n>: without a window nothing else would stop the game.");
        if (headless && result.GetResult(_screenshot) is not null)
            result.AddError("--screenshot needs the window; it cannot be used with --headless.");
    }
}
