namespace Skyhop.Game.Levels;

/// <summary>Olvane's level 6 is won: opens Kobrin and keeps Tezar's level 5 open.</summary>
public sealed class Finish_line_006 : FinishLine
{
    public override string LevelKey => "level05";
    public override string? CharacterKey => "kobrinbuttonison";
}
