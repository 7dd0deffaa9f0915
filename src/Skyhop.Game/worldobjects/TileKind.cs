using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;
using Skyhop.Game.State;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// The kinds of platform tile. A kind's number is the one the run manager writes into the tile's
/// tag ("TileType3"), the index of its picture, and its place in the kind choice.
/// </summary>
public enum TileKind
{
    Normal,
    Broken,
    OneTime,
    Spring,
    Sideways,
    UpDown,
}

/// <summary>Along which axis a tile of a kind swings around where it was put, if at all.</summary>
public enum SwingAxis
{
    None,
    Across,
    UpDown,
}

/// <summary>
/// What a character landing on a tile of a kind gets, in this order: a jump by the factor (none at
/// 0), the tile starting to fall, and the crack sound.
/// </summary>
public readonly record struct Landing(float JumpFactor, bool TileFalls = false, bool Cracks = false);

/// <summary>
/// One kind of tile: its picture, its record in the tuning, how it swings, what a landing on it
/// does, and the note that names it the first time the character meets one.
/// </summary>
public sealed record TileKindRow(
    TileKind Kind,
    Func<Sprite> Picture,
    Func<GameSettings, GameSettings.KindRecord> Record,
    SwingAxis Swing,
    Landing Landing,
    string Hint)
{
    public int Number => (int)Kind;

    /// <summary>The tag that tells a placed tile its kind.</summary>
    public string Tag { get; } = TileKinds.TagPrefix + (int)Kind;

    /// <summary>The swing of a swinging kind in this tuning; null for a kind that stands still.</summary>
    public GameSettings.SwingingKindRecord? SwingOf(GameSettings tuning) =>
        Swing == SwingAxis.None ? null : Record(tuning) as GameSettings.SwingingKindRecord;

    /// <summary>Whether a character landing on it jumps off again.</summary>
    public bool Bounces => Landing.JumpFactor > 0f;
}

/// <summary>Every kind of tile, a row each in kind order: the run manager, the tiles, their art, the first-meeting notes and the bot read it.</summary>
public static class TileKinds
{
    public const string TagPrefix = "TileType";

    public static readonly TileKindRow[] Rows =
    [
        new(TileKind.Normal, TileArt.Normal, static s => s.normalTiles, SwingAxis.None, new(1.0f),
            "Grass tile: bounce on it"),
        new(TileKind.Broken, TileArt.Broken, static s => s.brokenTiles, SwingAxis.None, new(0f, TileFalls: true, Cracks: true),
            "Cracked tile: it breaks, no bounce"),
        new(TileKind.OneTime, TileArt.OneTime, static s => s.oneTimeOnlyTiles, SwingAxis.None, new(1.0f, TileFalls: true),
            "Cloud tile: one bounce, then it falls"),
        new(TileKind.Spring, TileArt.Spring, static s => s.springTiles, SwingAxis.None, new(Tile.SpringFactor),
            "Spring: a big bounce"),
        new(TileKind.Sideways, TileArt.Sideways, static s => s.movingTilesHorizontal, SwingAxis.Across, new(1.0f),
            "Sliding tile: it moves side to side"),
        new(TileKind.UpDown, TileArt.UpDown, static s => s.movingTilesVertical, SwingAxis.UpDown, new(1.0f),
            "Lift tile: it moves up and down"),
    ];

    public static int Count => Rows.Length;

    public static TileKindRow Of(TileKind kind) => Rows[(int)kind];

    /// <summary>The row of a kind number, or null for a number that names no kind.</summary>
    public static TileKindRow? Find(int number) => (uint)number < (uint)Rows.Length ? Rows[number] : null;

    /// <summary>The kind whose tag this is exactly, or null.</summary>
    public static TileKindRow? FromTag(string tag)
    {
        TileKindRow[] rows = Rows;
        // A placed tile carries its row's own tag string: found without comparing any text.
        for (int i = 0; i < rows.Length; i++)
            if (ReferenceEquals(rows[i].Tag, tag)) return rows[i];
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].Tag == tag) return rows[i];
        return null;
    }

    /// <summary>Whether an entity's tag marks it as a tile.</summary>
    public static bool IsTileTag(string tag) => tag.StartsWith(TagPrefix, StringComparison.Ordinal);

    /// <summary>Every kind's picture, in kind order: what a tile's sprite list holds.</summary>
    internal static Sprite[] DrawPictures()
    {
        var pictures = new Sprite[Rows.Length];
        for (int i = 0; i < Rows.Length; i++) pictures[i] = Rows[i].Picture();
        return pictures;
    }
}
