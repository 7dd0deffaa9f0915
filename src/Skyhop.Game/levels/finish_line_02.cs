namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 2 is won: opens level 3.</summary>
public sealed class finish_line_02 : FinishLine
{
    public override string LevelKey => "level03";
    public override string? UnlockText => "Level03 is unlocked";
}
