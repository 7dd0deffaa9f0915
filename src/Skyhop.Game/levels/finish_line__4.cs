namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 4 is won: opens level 5.</summary>
public sealed class finish_line__4 : FinishLine
{
    public override string LevelKey => "level_5";
    public override string? UnlockText => "Level_5 is unlocked";
}
