namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 2 is won: opens level 3.</summary>
public sealed class finish_line_002 : FinishLine
{
    public override string LevelKey => "level003";
    public override string? UnlockText => "Level003 is unlocked";
}
