namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level 5 is won: opens level 6.</summary>
public sealed class finish_line___5 : FinishLine
{
    public override string LevelKey => "level__6";
    public override string? UnlockText => "Level__6 is unlocked";
}
