using System.Globalization;
using Skyhop.Engine.Rendering;
using Skyhop.Game.State;

namespace Skyhop.Game.Levels;

/// <summary>The four playable characters, in the order they are opened (and of the character art).</summary>
public enum Hero
{
    Tezar,
    Olvane,
    Kobrin,
    Pimsy,
}

/// <summary>What belongs to a character in the level mode: its grid, its key prefix and its colours.</summary>
public sealed record HeroTheme(Hero Hero, string Name, int GridScene, string KeyPrefix, Color Background, Color HighSky);

/// <summary>
/// One level: its scene name (the key that opens it), who climbs, how high the finish is, the tuning
/// of its tiles and enemies, how many hearts earn two and three stars, and its own finish line.
/// </summary>
public sealed record LevelRow(
    string Scene,
    Hero Hero,
    int Number,
    float FinishHeight,
    float Normal,
    float Broken,
    float OneTime,
    float Spring,
    float Sideways,
    float UpDown,
    float Gap,
    float EnemyChance,
    int HeartsForTwo,
    int HeartsForThree,
    Func<FinishLine> CreateFinishLine)
{
    /// <summary>The level's label in its grid, "1" to "6".</summary>
    public string Label => Number.ToString(CultureInfo.InvariantCulture);

    public HeroTheme Theme => LevelTable.Themes[(int)Hero];

    /// <summary>The key under which the grid reads this level's stars.</summary>
    public string StarKey => Theme.KeyPrefix + Label + "StarCount";

    /// <summary>
    /// The level's tuning record. The row gives the kind weights, the widest step above a normal tile
    /// and the enemy chance; the other kinds' steps follow from the gap, so every row stays fair.
    /// </summary>
    public GameSettings Tuning() => new()
    {
        normalTiles = new() { probabilityWeight = Normal, minimumHeightBetweenTiles = Gap * 0.45f, maximumHeightBetweenTiles = Gap },
        brokenTiles = new() { probabilityWeight = Broken, minimumHeightBetweenTiles = 0.3f, maximumHeightBetweenTiles = LevelTable.BrokenStep },
        oneTimeOnlyTiles = new() { probabilityWeight = OneTime, minimumHeightBetweenTiles = Gap * 0.45f, maximumHeightBetweenTiles = Gap * 0.95f },
        springTiles = new() { probabilityWeight = Spring, jumpForce = 1.5f, minimumHeightBetweenTiles = 1.5f, maximumHeightBetweenTiles = Gap + 1.0f },
        movingTilesHorizontal = new() { probabilityWeight = Sideways, speed = 0.8f + Gap * 0.3f, distance = 0.9f, minimumHeightBetweenTiles = Gap * 0.5f, maximumHeightBetweenTiles = Gap * 0.9f },
        movingTilesVertical = new() { probabilityWeight = UpDown, speed = 0.6f + Gap * 0.15f, distance = 0.3f, minimumHeightBetweenTiles = Gap * 0.5f, maximumHeightBetweenTiles = Gap * 0.75f },
        itemAppearProbability = 0.15f,
        enemyProbability = EnemyChance,
    };
}

/// <summary>Every level of the game, a row each; the scene list and the grids read it.</summary>
public static class LevelTable
{
    /// <summary>The widest step above a broken tile, which the character falls through.</summary>
    public const float BrokenStep = 0.5f;

    public static readonly HeroTheme[] Themes =
    [
        new(Hero.Tezar, "Tezar", SceneNumbers.TezarLevels, "level0", Color.FromRgb(0x3B6FD4), Color.FromRgb(0x5A4A9E)),
        new(Hero.Olvane, "Olvane", SceneNumbers.OlvaneLevels, "level00", Color.FromRgb(0x2E9E8F), Color.FromRgb(0x1F4E6B)),
        new(Hero.Kobrin, "Kobrin", SceneNumbers.KobrinLevels, "level_", Color.FromRgb(0xD9763A), Color.FromRgb(0x6B2F4A)),
        new(Hero.Pimsy, "Pimsy", SceneNumbers.PimsyLevels, "level__", Color.FromRgb(0xB45FC9), Color.FromRgb(0x2B1F5C)),
    ];

    // Climbs grow longer, normal tiles rarer and enemies likelier through each character's levels
    // and from one character to the next.
    public static readonly LevelRow[] Rows =
    [
        //   scene          hero         n  finish  normal broken once  spring side  updown gap    enemy   2  3
        new("level01",  Hero.Tezar,   1,   60f, 9.0f,  0.00f, 0.00f, 1.0f, 0.00f, 0.00f, 1.600f, 0.000f, 1, 2, () => new finish_line_01()),
        new("level02",  Hero.Tezar,   2,   70f, 8.8f,  0.09f, 0.09f, 1.0f, 0.10f, 0.08f, 1.626f, 0.003f, 1, 2, () => new finish_line_02()),
        new("level03",  Hero.Tezar,   3,   80f, 8.6f,  0.17f, 0.17f, 1.0f, 0.20f, 0.16f, 1.652f, 0.006f, 1, 2, () => new finish_line_03()),
        new("level04",  Hero.Tezar,   4,   90f, 8.4f,  0.26f, 0.26f, 1.0f, 0.30f, 0.23f, 1.678f, 0.009f, 1, 2, () => new finish_line_04()),
        new("level05",  Hero.Tezar,   5,  100f, 8.2f,  0.35f, 0.35f, 1.0f, 0.40f, 0.31f, 1.704f, 0.012f, 1, 2, () => new finish_line_05()),
        new("level06",  Hero.Tezar,   6,  110f, 8.0f,  0.43f, 0.43f, 1.0f, 0.50f, 0.39f, 1.730f, 0.015f, 1, 2, () => new finish_line_06()),
        new("level001", Hero.Olvane,  1,  120f, 7.8f,  0.52f, 0.52f, 1.0f, 0.60f, 0.47f, 1.757f, 0.018f, 2, 3, () => new finish_line_001()),
        new("level002", Hero.Olvane,  2,  130f, 7.6f,  0.61f, 0.61f, 1.0f, 0.70f, 0.55f, 1.783f, 0.021f, 2, 3, () => new finish_line_002()),
        new("level003", Hero.Olvane,  3,  140f, 7.4f,  0.70f, 0.70f, 1.0f, 0.80f, 0.63f, 1.809f, 0.024f, 2, 3, () => new finish_line_003()),
        new("level004", Hero.Olvane,  4,  150f, 7.2f,  0.78f, 0.78f, 1.0f, 0.90f, 0.70f, 1.835f, 0.027f, 2, 3, () => new finish_line_004()),
        new("level005", Hero.Olvane,  5,  160f, 7.0f,  0.87f, 0.87f, 1.0f, 1.00f, 0.78f, 1.861f, 0.030f, 2, 3, () => new finish_line_005()),
        new("level006", Hero.Olvane,  6,  170f, 6.8f,  0.96f, 0.96f, 1.0f, 1.10f, 0.86f, 1.887f, 0.033f, 2, 3, () => new Finish_line_006()),
        new("level_1",  Hero.Kobrin,  1,  180f, 6.6f,  1.04f, 1.04f, 1.0f, 1.20f, 0.94f, 1.913f, 0.036f, 2, 4, () => new finish_line__1()),
        new("level_2",  Hero.Kobrin,  2,  190f, 6.4f,  1.13f, 1.13f, 1.0f, 1.30f, 1.02f, 1.939f, 0.039f, 2, 4, () => new finish_line__2()),
        new("level_3",  Hero.Kobrin,  3,  200f, 6.2f,  1.22f, 1.22f, 1.0f, 1.40f, 1.10f, 1.965f, 0.042f, 2, 4, () => new finish_line__3()),
        new("level_4",  Hero.Kobrin,  4,  210f, 6.0f,  1.30f, 1.30f, 1.0f, 1.50f, 1.17f, 1.991f, 0.045f, 3, 4, () => new finish_line__4()),
        new("level_5",  Hero.Kobrin,  5,  220f, 5.8f,  1.39f, 1.39f, 1.0f, 1.60f, 1.25f, 2.017f, 0.048f, 3, 4, () => new finish_line__5()),
        new("level_6",  Hero.Kobrin,  6,  230f, 5.6f,  1.48f, 1.48f, 1.0f, 1.70f, 1.33f, 2.043f, 0.051f, 3, 5, () => new Finish_line__6()),
        new("level__1", Hero.Pimsy,   1,  240f, 5.4f,  1.57f, 1.57f, 1.0f, 1.80f, 1.41f, 2.070f, 0.054f, 3, 5, () => new finish_line___1()),
        new("level__2", Hero.Pimsy,   2,  250f, 5.2f,  1.65f, 1.65f, 1.0f, 1.90f, 1.49f, 2.096f, 0.057f, 3, 5, () => new finish_line___2()),
        new("level__3", Hero.Pimsy,   3,  260f, 5.0f,  1.74f, 1.74f, 1.0f, 2.00f, 1.57f, 2.122f, 0.060f, 3, 5, () => new finish_line___3()),
        new("level__4", Hero.Pimsy,   4,  270f, 4.8f,  1.83f, 1.83f, 1.0f, 2.10f, 1.64f, 2.148f, 0.063f, 3, 5, () => new finish_line___4()),
        new("level__5", Hero.Pimsy,   5,  280f, 4.6f,  1.91f, 1.91f, 1.0f, 2.20f, 1.72f, 2.174f, 0.066f, 4, 6, () => new finish_line___5()),
        // The last level has no key left to open; its line is Pimsy's fifth again, which only
        // writes a key that already holds 1.
        new("level__6", Hero.Pimsy,   6,  290f, 4.4f,  2.00f, 2.00f, 1.0f, 2.30f, 1.80f, 2.200f, 0.069f, 4, 6, () => new finish_line___5()),
    ];

    /// <summary>The row of a level scene, or null for any other name.</summary>
    public static LevelRow? Find(string scene)
    {
        foreach (LevelRow row in Rows)
            if (row.Scene == scene) return row;
        return null;
    }
}
