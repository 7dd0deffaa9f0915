namespace Skyhop.Game.Levels;

/// <summary>Tezar's level grid (scene 2); its keys and scene names begin with "level0".</summary>
public sealed class TezarLevelManager : LevelGridManager<TezarLevelManager.Level>
{
    /// <summary>One of Tezar's levels as the grid scene sets it.</summary>
    public sealed class Level : LevelGridRecord;

    protected override string Prefix => "level0";
}
