namespace Skyhop.Game.Levels;

/// <summary>Kobrin's level grid (scene 5); its keys and scene names begin with "level_".</summary>
public sealed class KobrinLevelManager : LevelGridManager<KobrinLevelManager.Level>
{
    /// <summary>One of Kobrin's levels as the grid scene sets it.</summary>
    public sealed class Level : LevelGridRecord;

    protected override string Prefix => "level_";
}
