using Skyhop.Game.Art;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>How this machine's own boards check a played run before keeping it: the board service's very check.</summary>
public static class PlayedRuns
{
    public static IRunCheck Check(GameAssets? assets = null) => new ReplayRunCheck(assets);
}
