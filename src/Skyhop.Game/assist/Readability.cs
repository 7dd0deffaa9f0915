using Skyhop.Engine.Storage;

namespace Skyhop.Game.Assist;

/// <summary>
/// How the screens are drawn for a player who needs them plainer: high contrast (dark outlines round
/// tiles, items and enemies, darker veils behind panels) and reduced motion (still clouds, a third of
/// the particles drawn, gentler fades). Neither changes play, so replays do not carry them.
/// </summary>
public readonly record struct Readability(bool HighContrast, bool ReducedMotion)
{
    public const string HighContrastKey = "highContrast";
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>With reduced motion, one particle in this many is drawn.</summary>
    public const int ReducedParticleStep = 3;

    public static Readability Read(PreferenceStore prefs) =>
        new(prefs.GetInt(HighContrastKey) == 1, prefs.GetInt(ReducedMotionKey) == 1);

    public void WriteTo(PreferenceStore prefs)
    {
        prefs.SetInt(HighContrastKey, HighContrast ? 1 : 0);
        prefs.SetInt(ReducedMotionKey, ReducedMotion ? 1 : 0);
    }

    /// <summary>Whether a sprite of this tag is one the player must read at a glance: a tile, an item, an enemy or a heart.</summary>
    public static bool IsPlayThing(string tag) =>
        tag.StartsWith("TileType", StringComparison.Ordinal) || tag.StartsWith("ItemType", StringComparison.Ordinal)
        || tag.StartsWith("EnemyType", StringComparison.Ordinal) || tag == "my_power_up";

    /// <summary>A veil behind a panel, darkened halfway to opaque for high contrast; opaque colours stay.</summary>
    public static Engine.Rendering.Color Backing(Engine.Rendering.Color veil) =>
        veil.A is 0 or 255 ? veil : veil.WithAlpha((byte)(veil.A + (255 - veil.A) / 2));
}
