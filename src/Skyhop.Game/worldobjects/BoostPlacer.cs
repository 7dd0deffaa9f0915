using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// Now and then puts a boost item (kind <see cref="JumpPowerup.BoostKind"/>) from the run's item pool
/// between two tiles: at each tile of the first stack above the start, and at each tile step after.
/// One boost is in play at a time. It draws from a generator of its own, seeded from the run's seed,
/// so the run's tiles, items and enemies come as they would without it.
/// </summary>
public sealed class BoostPlacer : Behaviour
{
    public const string BoostTag = "ItemType3";

    public required RunManager game;

    /// <summary>The chance of a boost at each tile step.</summary>
    public float chance;

    /// <summary>No boost below this height: the start is the player's to climb.</summary>
    public float lowest = 8f;

    /// <summary>No boost above this height (below a level's finish); unlimited in an endless climb.</summary>
    public float highest = float.PositiveInfinity;

    private GameRandom random = null!;
    private Entity? placed;
    private float lastStep;
    private bool firstStackDone;

    // From the seed the run's own draws started from: a run loaded after another scene starts from a fresh one.
    protected override void OnStarted() => random = new GameRandom(World.Random.Seed ^ 0xB0057UL);

    protected override void OnFrame()
    {
        if (chance <= 0f) return;
        if (!firstStackDone)
        {
            firstStackDone = true;
            lastStep = game.CurrentPosition;
            // The first stack: the tiles stand already; each gap between them may hold the boost.
            IReadOnlyList<Entity> entities = World.ActiveEntities;
            for (int i = 0; i < entities.Count && !InPlay; i++)
                if (TileKinds.IsTileTag(entities[i].Tag)) Roll(entities[i].Position.Y + 0.9f);
            return;
        }
        if (game.CurrentPosition <= lastStep) return;
        float between = (lastStep + game.CurrentPosition) / 2f;
        lastStep = game.CurrentPosition;
        if (!InPlay) Roll(between);
    }

    private bool InPlay => placed is { ActiveSelf: true } && placed.Tag == BoostTag;

    private void Roll(float y)
    {
        float draw = random.Value;
        float x = random.Range(-game.ScreenDistance, game.ScreenDistance);
        if (draw >= chance || y < lowest || y > highest || game.ItemPoolCount == 0) return;
        Entity item = game.getInactiveItem();
        item.Tag = BoostTag;
        item.Position = new Vector3(x, y, 0f);
        item.SetActive(true);
        placed = item;
    }
}
