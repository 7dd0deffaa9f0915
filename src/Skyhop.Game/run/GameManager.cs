namespace Skyhop.Game.Run;

/// <summary>
/// The run manager of the classic climb and the level scenes: tiles, enemies and items, and nothing
/// more.
/// </summary>
public sealed class GameManager : RunManager
{
}
