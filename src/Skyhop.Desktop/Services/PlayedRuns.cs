using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>How this machine's own boards check a played run before keeping it.</summary>
public static class PlayedRuns
{
    public static IRunCheck? Check => null;
}
