namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level 3 is won: opens level 4.</summary>
public sealed class finish_line___3 : FinishLine
{
    public override string LevelKey => "level__4";
    public override string? UnlockText => "Level__4 is unlocked";
}
