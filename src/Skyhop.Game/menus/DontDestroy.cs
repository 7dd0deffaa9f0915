using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>Keeps its entity through later scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnStarted() => Entity.KeepAcrossLoads();
}
