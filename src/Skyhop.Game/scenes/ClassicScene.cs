using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;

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
    public static GameSettings Tuning() => GameSettings.Of(itemChance: 0.15f, enemyChance: 0.04f,
        [
            //  kind              weight  step from  to   speed  distance
            new(TileKind.Normal,     4f,  0.9f,  2.2f),
            new(TileKind.Broken,     1f,  0.5f,  1.0f),
            new(TileKind.OneTime,    1f,  0.9f,  2.0f),
            new(TileKind.Spring,     1f,  1.5f,  3.0f),
            new(TileKind.Sideways,   1f,  1.0f,  2.0f,  1.2f,  0.9f),
            new(TileKind.UpDown,     2f,  1.0f,  1.7f,  0.8f,  0.45f),
        ]);

    /// <summary>How often the classic climb offers a boost item, per tile step: about one in forty.</summary>
    public const float BoostChance = 0.025f;

    public static void Build(World world, GameAssets art, Replays.ReplayLibrary? replays = null) => RunScene.Build(world, art, new RunSetup
    {
        Replays = replays,
        HasGhost = true,
        Title = "Classic Climb",
        Tuning = Tuning,
        BoostChance = BoostChance,
        Look = new RunLook(art.Characters[0], art.Sky, Palette.SkyTop, Color.FromRgb(0x5A4A9E), art.GameMusic),
    });
}
