namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level 2 is won: opens level 3.</summary>
public sealed class finish_line___2 : FinishLine
{
    public override string LevelKey => "level__3";
    public override string? UnlockText => "Level__3 is unlocked";
}
