namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 5 is won: opens level 6.</summary>
public sealed class finish_line_05 : FinishLine
{
    public override string LevelKey => "level06";
    public override string? UnlockText => "Level06 is unlocked";
}
