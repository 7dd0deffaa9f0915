namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 5 is won: opens level 6.</summary>
public sealed class finish_line_005 : FinishLine
{
    public override string LevelKey => "level006";
    public override string? UnlockText => "Level006 is unlocked";
}
