namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 5 is won: opens level 6.</summary>
public sealed class finish_line__5 : FinishLine
{
    public override string LevelKey => "level_6";
    public override string? UnlockText => "Level_6 is unlocked";
}
