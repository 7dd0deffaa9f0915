namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level 1 is won: opens level 2.</summary>
public sealed class finish_line___1 : FinishLine
{
    public override string LevelKey => "level__2";
    public override string? UnlockText => "Level__2 is unlocked";
}
