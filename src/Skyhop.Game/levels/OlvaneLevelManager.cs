namespace Skyhop.Game.Levels;

/// <summary>Olvane's level grid (scene 3); its keys and scene names begin with "level00".</summary>
public sealed class OlvaneLevelManager : LevelGridManager<OlvaneLevelManager.Level>
{
    /// <summary>One of Olvane's levels as the grid scene sets it.</summary>
    public sealed class Level : LevelGridRecord;

    protected override string Prefix => "level00";
}
