namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level 6 is won: opens Pimsy and keeps Tezar's level 5 open.</summary>
public sealed class Finish_line__6 : FinishLine
{
    public override string LevelKey => "level05";
    public override string? CharacterKey => "pimsybuttonison";
}
