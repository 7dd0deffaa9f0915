using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The game's shared colours, so menus and the drawn art speak the same language.</summary>
public static class Palette
{
    public static Color SkyTop => Color.FromRgb(0x3B6FD4);
    public static Color SkyBottom => Color.FromRgb(0xA9DDF5);
    public static Color TitleSkyTop => Color.FromRgb(0x2A2F7A);
    public static Color TitleSkyBottom => Color.FromRgb(0xFFB989);

    public static Color Panel => Color.FromRgb(0xFFF8EC, 242);
    public static Color PanelEdge => Color.FromRgb(0x3A2F5B);
    public static Color Veil => Color.FromRgb(0x141433, 150);

    /// <summary>The band behind the HUD: dark enough for white words on a pale sky, light enough to see the climb through.</summary>
    public static Color HudBand => Color.FromRgb(0x141433, 96);

    public static Color Button => Color.FromRgb(0xFF9F1C);
    public static Color ButtonHover => Color.FromRgb(0xFFB547);
    public static Color ButtonPressed => Color.FromRgb(0xD97F0B);
    public static Color ButtonOff => Color.FromRgb(0x9A98AE);
    public static Color ButtonText => Color.FromRgb(0xFFFFFF);

    public static Color TextLight => Color.FromRgb(0xFFFFFF);
    public static Color TextDark => Color.FromRgb(0x2E2748);
    public static Color TextMuted => Color.FromRgb(0x766F8E);

    public static Color Accent => Color.FromRgb(0xE8590C);
    public static Color Good => Color.FromRgb(0x2FB35A);
    public static Color Bad => Color.FromRgb(0xE03A4E);
    public static Color Gold => Color.FromRgb(0xFFC93C);

    /// <summary>The soft halo put behind a collectible.</summary>
    public static Color Glow => Color.FromRgb(0xFFF1A8, 150);
    public static Color Sparkle => Color.FromRgb(0xFFF6C9);

    /// <summary>The dark line around every drawn shape.</summary>
    public static Color Outline => Color.FromRgb(0x2A2140);
}
