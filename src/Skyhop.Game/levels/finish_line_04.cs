namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 4 is won: opens level 5.</summary>
public sealed class finish_line_04 : FinishLine
{
    public override string LevelKey => "level05";
}
