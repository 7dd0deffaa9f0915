namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 3 is won: opens level 4.</summary>
public sealed class finish_line_03 : SparklingFinishLine
{
    public override string LevelKey => "level04";
}
