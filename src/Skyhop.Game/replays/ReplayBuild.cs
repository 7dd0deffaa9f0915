using System.Reflection;

namespace Skyhop.Game.Replays;

/// <summary>Which game a replay belongs to: the version players see, and the build id a replay is checked against.</summary>
public static class ReplayBuild
{
    /// <summary>A hash of the engine's and the game's source: the same code gives the same id in every build of it.</summary>
    public static string Current => SourceHash.Value;

    /// <summary>The game's version, as its assembly states it.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ReplayBuild).Assembly.GetName().Version?.ToString() ?? "0";
}
