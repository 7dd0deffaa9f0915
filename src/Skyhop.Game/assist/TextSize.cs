using Skyhop.Engine.Storage;

namespace Skyhop.Game.Assist;

/// <summary>
/// The player's text size, 100%, 125% or 150%, kept under "textSize". Every label, button, slider
/// and the HUD's score grow by it as far as their boxes have room: a text that would not fit at the
/// full size is drawn at the largest size that does, never past its box.
/// </summary>
public static class TextSize
{
    public const string Key = "textSize";

    public static readonly int[] Sizes = [100, 125, 150];

    public static int Percent(PreferenceStore prefs)
    {
        int percent = prefs.GetInt(Key, 100);
        return Array.IndexOf(Sizes, percent) >= 0 ? percent : 100;
    }

    public static float Factor(PreferenceStore prefs) => Percent(prefs) / 100f;

    public static int Next(int percent) => Sizes[(Array.IndexOf(Sizes, percent) + 1) % Sizes.Length];
}
