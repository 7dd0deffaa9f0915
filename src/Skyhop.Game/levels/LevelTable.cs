using System.Globalization;
using Skyhop.Engine.Rendering;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;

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

    /// <summary>
    /// How often a boost item comes, per tile step: never in a character's first two levels, then a
    /// little more often the harder the level.
    /// </summary>
    public float BoostChance => Number >= 3 ? 0.025f + 0.005f * (Number - 3) : 0f;

    /// <summary>The key under which the grid reads this level's stars.</summary>
    public string StarKey => Theme.KeyPrefix + Label + "StarCount";

    /// <summary>
    /// The level's tuning record. The row gives the kind weights, the widest step above a normal tile
    /// and the enemy chance; the other kinds' steps follow from the gap, so every row stays fair.
    /// </summary>
    public GameSettings Tuning() => GameSettings.Of(itemChance: 0.15f, enemyChance: EnemyChance,
        [
            //  kind              weight    step from    to                     speed                distance
            new(TileKind.Normal,   Normal,   Gap * 0.45f, Gap),
            new(TileKind.Broken,   Broken,   0.3f,        LevelTable.BrokenStep),
            new(TileKind.OneTime,  OneTime,  Gap * 0.45f, Gap * 0.95f),
            new(TileKind.Spring,   Spring,   1.5f,        Gap + 1.0f),
            new(TileKind.Sideways, Sideways, Gap * 0.5f,  Gap * 0.9f,            0.8f + Gap * 0.3f,   0.9f),
            new(TileKind.UpDown,   UpDown,   Gap * 0.5f,  Gap * 0.75f,           0.6f + Gap * 0.15f,  0.3f),
        ]);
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
        //  scene       hero          n  finish normal broken once spring side updown  gap     enemy    hearts for 2, 3 stars
        new("level01",  Hero.Tezar,   1,   50f,  44f,   0f,   0f,   4f,   0f,   0f, 1.300f, 0.0000f, 1, 2, () => new finish_line_01()),
        new("level02",  Hero.Tezar,   2,   55f,  43f,   1f,   1f,   4f,   2f,   3f, 1.317f, 0.0005f, 1, 2, () => new finish_line_02()),
        new("level03",  Hero.Tezar,   3,   60f,  42f,   1f,   1f,   4f,   2f,   3f, 1.333f, 0.0010f, 1, 2, () => new finish_line_03()),
        new("level04",  Hero.Tezar,   4,   65f,  41f,   1f,   1f,   4f,   3f,   4f, 1.350f, 0.0015f, 1, 2, () => new finish_line_04()),
        new("level05",  Hero.Tezar,   5,   70f,  40f,   2f,   2f,   4f,   3f,   4f, 1.366f, 0.0020f, 1, 2, () => new finish_line_05()),
        new("level06",  Hero.Tezar,   6,   75f,  39f,   2f,   2f,   4f,   3f,   4f, 1.383f, 0.0025f, 1, 2, () => new finish_line_06()),
        new("level001", Hero.Olvane,  1,   80f,  38f,   2f,   2f,   4f,   3f,   4f, 1.399f, 0.0030f, 1, 2, () => new finish_line_001()),
        new("level002", Hero.Olvane,  2,   85f,  37f,   2f,   2f,   4f,   3f,   4f, 1.416f, 0.0035f, 1, 2, () => new finish_line_002()),
        new("level003", Hero.Olvane,  3,   90f,  36f,   2f,   2f,   4f,   3f,   4f, 1.432f, 0.0040f, 1, 2, () => new finish_line_003()),
        new("level004", Hero.Olvane,  4,  95f,  35f,   2f,   2f,   4f,   4f,   5f, 1.449f, 0.0045f, 1, 2, () => new finish_line_004()),
        new("level005", Hero.Olvane,  5,  100f,  34f,   2f,   2f,   4f,   4f,   5f, 1.465f, 0.0050f, 1, 2, () => new finish_line_005()),
        new("level006", Hero.Olvane,  6,  105f,  33f,   2f,   2f,   4f,   4f,   5f, 1.482f, 0.0055f, 2, 3, () => new Finish_line_006()),
        new("level_1",  Hero.Kobrin,  1,  110f,  32f,   3f,   3f,   4f,   4f,   5f, 1.498f, 0.0060f, 2, 3, () => new finish_line__1()),
        new("level_2",  Hero.Kobrin,  2,  115f,  31f,   3f,   3f,   4f,   4f,   5f, 1.515f, 0.0065f, 2, 3, () => new finish_line__2()),
        new("level_3",  Hero.Kobrin,  3,  120f,  30f,   3f,   3f,   4f,   4f,   5f, 1.531f, 0.0070f, 2, 3, () => new finish_line__3()),
        new("level_4",  Hero.Kobrin,  4,  125f,  29f,   3f,   3f,   4f,   5f,   6f, 1.548f, 0.0075f, 2, 3, () => new finish_line__4()),
        new("level_5",  Hero.Kobrin,  5,  130f,  28f,   3f,   3f,   4f,   5f,   6f, 1.564f, 0.0080f, 2, 3, () => new finish_line__5()),
        new("level_6",  Hero.Kobrin,  6,  135f,  27f,   3f,   3f,   4f,   5f,   6f, 1.581f, 0.0085f, 2, 3, () => new Finish_line__6()),
        new("level__1", Hero.Pimsy,   1,  140f,  26f,   3f,   3f,   4f,   5f,   6f, 1.597f, 0.0090f, 2, 3, () => new finish_line___1()),
        new("level__2", Hero.Pimsy,   2,  145f,  25f,   3f,   3f,   4f,   5f,   6f, 1.614f, 0.0095f, 2, 3, () => new finish_line___2()),
        new("level__3", Hero.Pimsy,   3,  150f,  24f,   4f,   4f,   4f,   5f,   6f, 1.630f, 0.0100f, 2, 3, () => new finish_line___3()),
        new("level__4", Hero.Pimsy,   4,  155f,  23f,   4f,   4f,   4f,   6f,   7f, 1.647f, 0.0105f, 2, 3, () => new finish_line___4()),
        new("level__5", Hero.Pimsy,   5,  160f,  22f,   4f,   4f,   4f,   6f,   7f, 1.663f, 0.0110f, 2, 4, () => new finish_line___5()),
        // The last level has no key left to open; its line is Pimsy's fifth again, which only
        // writes a key that already holds 1.
        new("level__6", Hero.Pimsy,   6,  165f,  21f,   4f,   4f,   4f,   6f,   7f, 1.680f, 0.0115f, 2, 4, () => new finish_line___5()),
    ];

    /// <summary>The row of a level scene, or null for any other name.</summary>
    public static LevelRow? Find(string scene)
    {
        foreach (LevelRow row in Rows)
            if (row.Scene == scene) return row;
        return null;
    }
}
