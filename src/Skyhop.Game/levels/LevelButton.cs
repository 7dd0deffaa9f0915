using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>
/// One button of a level grid: its number label and its three star marks. The grid manager reads
/// the label to form the level's keys and scene name, and hides star marks to show the stars won.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public required Label LevelText;
    public required Entity star1;
    public required Entity star2;
    public required Entity star3;
}
