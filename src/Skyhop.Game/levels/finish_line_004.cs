namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 4 is won: opens level 5.</summary>
public sealed class finish_line_004 : FinishLine
{
    public override string LevelKey => "level005";
    public override string? UnlockText => "Level005 is unlocked";
}
