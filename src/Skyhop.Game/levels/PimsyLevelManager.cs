namespace Skyhop.Game.Levels;

/// <summary>Pimsy's level grid (scene 4); its keys and scene names begin with "level__".</summary>
public sealed class PimsyLevelManager : LevelGridManager<PimsyLevelManager.Level>
{
    /// <summary>One of Pimsy's levels as the grid scene sets it.</summary>
    public sealed class Level : LevelGridRecord;

    protected override string Prefix => "level__";
}
