namespace Skyhop.Game.Levels;

/// <summary>Tezar's level 6 is won: opens Olvane and keeps Tezar's level 5 open.</summary>
public sealed class finish_line_06 : FinishLine
{
    public override string LevelKey => "level05";
    public override string? CharacterKey => "olvanebuttonison";
}
