using Skyhop.Engine.Core;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.State;

/// <summary>
/// The tuning record of one run: per tile kind how often it is chosen and how far the next tile
/// sits above it, how the moving kinds swing, and the chances of an item or an enemy per tile.
/// Every value comes from the scene (see <see cref="Of"/>); construction sets none.
/// </summary>
public sealed class GameSettings
{
    public NormalTile normalTiles = new();
    public BrokenTile brokenTiles = new();
    public OneTimeOnly oneTimeOnlyTiles = new();
    public SpringTile springTiles = new();
    public MovingTileHorizontal movingTilesHorizontal = new();
    public MovingTileVertical movingTilesVertical = new();

    /// <summary>Carried with the record; nothing reads it.</summary>
    public Entity? jumpOrangeCollect;

    /// <summary>Carried with the record; nothing reads it.</summary>
    public Entity? jumpBlueCollect;

    /// <summary>Chance per tile placed that an item is placed too.</summary>
    public float itemAppearProbability;

    /// <summary>Chance per tile placed that an enemy is placed too; grows while the run goes on.</summary>
    public float enemyProbability;

    /// <summary>What the record of every tile kind holds: its weight in the kind choice and the bounds of the step to the next tile.</summary>
    public abstract class KindRecord
    {
        public float probabilityWeight;
        public float minimumHeightBetweenTiles;
        public float maximumHeightBetweenTiles;
    }

    /// <summary>The record of a kind that swings: how fast, and how far to either side of where it was put.</summary>
    public abstract class SwingingKindRecord : KindRecord
    {
        public float speed;
        public float distance;
    }

    public sealed class NormalTile : KindRecord
    {
    }

    public sealed class BrokenTile : KindRecord
    {
    }

    public sealed class OneTimeOnly : KindRecord
    {
    }

    public sealed class SpringTile : KindRecord
    {
        /// <summary>Carried with the record; the spring's jump factor is the tile's own.</summary>
        public float jumpForce;
    }

    public sealed class MovingTileHorizontal : SwingingKindRecord
    {
    }

    public sealed class MovingTileVertical : SwingingKindRecord
    {
    }

    /// <summary>
    /// A tuning from the scene's numbers: a line per tile kind, and the item and enemy chances. A
    /// kind without a line has a weight and steps of 0.
    /// </summary>
    public static GameSettings Of(float itemChance, float enemyChance, ReadOnlySpan<KindTuning> kinds)
    {
        var settings = new GameSettings { itemAppearProbability = itemChance, enemyProbability = enemyChance };
        settings.springTiles.jumpForce = Tile.SpringFactor;
        foreach (KindTuning line in kinds)
        {
            KindRecord record = TileKinds.Of(line.Kind).Record(settings);
            record.probabilityWeight = line.Weight;
            record.minimumHeightBetweenTiles = line.LowestStep;
            record.maximumHeightBetweenTiles = line.HighestStep;
            if (record is SwingingKindRecord swinging)
            {
                swinging.speed = line.Speed;
                swinging.distance = line.Distance;
            }
        }
        return settings;
    }

    /// <summary>The record of a kind number, or null for a number that names no kind.</summary>
    public KindRecord? RecordOf(int kind) => TileKinds.Find(kind)?.Record(this);

    /// <summary>The weight of a kind in the kind choice; 0 for a number that names no kind.</summary>
    public float WeightOf(int kind) => RecordOf(kind)?.probabilityWeight ?? 0f;

    /// <summary>The bounds of the step above a tile of this kind.</summary>
    public (float Minimum, float Maximum) HeightStepOf(int kind) =>
        RecordOf(kind) is { } record ? (record.minimumHeightBetweenTiles, record.maximumHeightBetweenTiles) : (0f, 0f);
}

/// <summary>
/// One tile kind's line of a tuning: its weight, the lowest and highest step to the next tile, and
/// for a swinging kind its speed and distance.
/// </summary>
public readonly record struct KindTuning(TileKind Kind, float Weight, float LowestStep, float HighestStep, float Speed = 0f, float Distance = 0f);
