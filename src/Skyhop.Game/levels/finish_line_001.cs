namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 1 is won: opens level 2.</summary>
public sealed class finish_line_001 : FinishLine
{
    public override string LevelKey => "level002";
    public override string? UnlockText => "Level002 is unlocked";
}
