namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level 4 is won: opens level 5.</summary>
public sealed class finish_line___4 : FinishLine
{
    public override string LevelKey => "level__5";
    public override string? UnlockText => "Level__5 is unlocked";
}
