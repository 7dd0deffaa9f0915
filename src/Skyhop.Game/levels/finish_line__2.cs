namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 2 is won: opens level 3.</summary>
public sealed class finish_line__2 : FinishLine
{
    public override string LevelKey => "level_3";
    public override string? UnlockText => "Level_3 is unlocked";
}
