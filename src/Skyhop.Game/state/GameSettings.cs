using Skyhop.Engine.Core;

namespace Skyhop.Game.State;

/// <summary>
/// The tuning record of one run: per tile kind how often it is chosen and how far the next tile
/// sits above it, how the moving kinds swing, and the chances of an item or an enemy per tile.
/// Every value comes from the scene; construction sets none.
/// </summary>
public sealed class GameSettings
{
    public NormalTile normalTiles = null!;
    public BrokenTile brokenTiles = null!;
    public OneTimeOnly oneTimeOnlyTiles = null!;
    public SpringTile springTiles = null!;
    public MovingTileHorizontal movingTilesHorizontal = null!;
    public MovingTileVertical movingTilesVertical = null!;

    /// <summary>Carried with the record; nothing reads it.</summary>
    public Entity? jumpOrangeCollect;

    /// <summary>Carried with the record; nothing reads it.</summary>
    public Entity? jumpBlueCollect;

    /// <summary>Chance per tile placed that an item is placed too.</summary>
    public float itemAppearProbability;

    /// <summary>Chance per tile placed that an enemy is placed too; grows while the run goes on.</summary>
    public float enemyProbability;

    public sealed class NormalTile
    {
        public float probabilityWeight;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    public sealed class BrokenTile
    {
        public float probabilityWeight;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    public sealed class OneTimeOnly
    {
        public float probabilityWeight;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    public sealed class SpringTile
    {
        public float probabilityWeight;

        /// <summary>Carried with the record; the spring's jump factor is the tile's own.</summary>
        public float jumpForce;

        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    public sealed class MovingTileHorizontal
    {
        public float probabilityWeight;
        public float speed;
        public float distance;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    public sealed class MovingTileVertical
    {
        public float probabilityWeight;
        public float speed;
        public float distance;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    /// <summary>The weight of kind 0 to 5, in kind order.</summary>
    public float WeightOf(int kind) => kind switch
    {
        0 => normalTiles.probabilityWeight,
        1 => brokenTiles.probabilityWeight,
        2 => oneTimeOnlyTiles.probabilityWeight,
        3 => springTiles.probabilityWeight,
        4 => movingTilesHorizontal.probabilityWeight,
        5 => movingTilesVertical.probabilityWeight,
        _ => 0f,
    };

    /// <summary>The bounds of the step above a tile of this kind.</summary>
    public (float Minimum, float Maximum) HeightStepOf(int kind) => kind switch
    {
        0 => (normalTiles.minimumHeightBetweenTiles, normalTiles.maximumHeightBetweenTiles),
        1 => (brokenTiles.minimumHeightBetweenTiles, brokenTiles.maximumHeightBetweenTiles),
        2 => (oneTimeOnlyTiles.minimumHeightBetweenTiles, oneTimeOnlyTiles.maximumHeightBetweenTiles),
        3 => (springTiles.minimumHeightBetweenTiles, springTiles.maximumHeightBetweenTiles),
        4 => (movingTilesHorizontal.minimumHeightBetweenTiles, movingTilesHorizontal.maximumHeightBetweenTiles),
        5 => (movingTilesVertical.minimumHeightBetweenTiles, movingTilesVertical.maximumHeightBetweenTiles),
        _ => (0f, 0f),
    };
}
