namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 3 is won: opens level 4.</summary>
public sealed class finish_line__3 : FinishLine
{
    public override string LevelKey => "level_4";
    public override string? UnlockText => "Level_4 is unlocked";
}
