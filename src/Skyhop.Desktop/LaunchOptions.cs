using Skyhop.Engine.Input;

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
    ScriptedKeys? Keys,
    bool Log);
