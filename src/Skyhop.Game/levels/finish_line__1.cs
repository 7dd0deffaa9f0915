namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 1 is won: opens level 2.</summary>
public sealed class finish_line__1 : FinishLine
{
    public override string LevelKey => "level_2";
    public override string? UnlockText => "Level_2 is unlocked";
}
