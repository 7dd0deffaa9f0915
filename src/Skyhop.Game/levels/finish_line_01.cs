namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 1 is won: opens level 2.</summary>
public sealed class finish_line_01 : SparklingFinishLine
{
    public override string LevelKey => "level02";
    public override string? UnlockText => "level02 is unlocked";
}
