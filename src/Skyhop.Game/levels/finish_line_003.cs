namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 3 is won: opens level 4.</summary>
public sealed class finish_line_003 : FinishLine
{
    public override string LevelKey => "level004";
    public override string? UnlockText => "Level004 is unlocked";
}
