using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;
using Skyhop.Game.State;

namespace Skyhop.Game.Scenes;

/// <summary>
/// Scene 1, the classic climb: a run with no finish line. The character starts on a wide platform;
/// tiles stack from y = 2 upward; the floor rides at the bottom of the view.
/// </summary>
internal static class ClassicScene
{
    /// <summary>
    /// The tuning of the classic climb; every step it can draw is within one jump. Half the tiles are
    /// normal and each other kind comes one time in ten: the kind choice gives kind 0 one value more
    /// than its weight and the last kind one fewer, hence the weights 4 and 2.
    /// </summary>
    public static GameSettings Tuning() => new()
    {
        normalTiles = new() { probabilityWeight = 4f, minimumHeightBetweenTiles = 0.9f, maximumHeightBetweenTiles = 2.2f },
        brokenTiles = new() { probabilityWeight = 1f, minimumHeightBetweenTiles = 0.5f, maximumHeightBetweenTiles = 1.0f },
        oneTimeOnlyTiles = new() { probabilityWeight = 1f, minimumHeightBetweenTiles = 0.9f, maximumHeightBetweenTiles = 2.0f },
        springTiles = new() { probabilityWeight = 1f, jumpForce = 1.5f, minimumHeightBetweenTiles = 1.5f, maximumHeightBetweenTiles = 3.0f },
        movingTilesHorizontal = new() { probabilityWeight = 1f, speed = 1.2f, distance = 0.9f, minimumHeightBetweenTiles = 1.0f, maximumHeightBetweenTiles = 2.0f },
        movingTilesVertical = new() { probabilityWeight = 2f, speed = 0.8f, distance = 0.45f, minimumHeightBetweenTiles = 1.0f, maximumHeightBetweenTiles = 1.7f },
        itemAppearProbability = 0.15f,
        enemyProbability = 0.04f,
    };

    /// <summary>How often the classic climb offers a boost item, per tile step: about one in forty.</summary>
    public const float BoostChance = 0.025f;

    public static void Build(World world, GameAssets art) => RunScene.Build(world, art, new RunSetup
    {
        Title = "Classic Climb",
        Tuning = Tuning,
        BoostChance = BoostChance,
        Look = new RunLook(art.Characters[0], art.Sky, Palette.SkyTop, Color.FromRgb(0x5A4A9E), art.GameMusic),
    });
}
