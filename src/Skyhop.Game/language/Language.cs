using Skyhop.Engine.Storage;

namespace Skyhop.Game.Language;

/// <summary>The languages the game speaks.</summary>
public enum Tongue
{
    English,
    German,
    Spanish,
}

/// <summary>
/// The player's language, kept in the store under "language" as "en", "de" or "es". At the first start
/// it follows the desktop's locale (LANG, e.g. "de_DE.UTF-8"); the options change it later.
/// </summary>
public static class Languages
{
    public const string Key = "language";

    public static readonly Tongue[] All = [Tongue.English, Tongue.German, Tongue.Spanish];

    public static string Code(Tongue tongue) => tongue switch
    {
        Tongue.German => "de",
        Tongue.Spanish => "es",
        _ => "en",
    };

    /// <summary>The language's name in itself, as the options show it.</summary>
    public static string NativeName(Tongue tongue) => tongue switch
    {
        Tongue.German => "Deutsch",
        Tongue.Spanish => "Español",
        _ => "English",
    };

    /// <summary>The language a locale names ("de", "de_AT.UTF-8", "es_MX"); English for any other or none.</summary>
    public static Tongue FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Tongue.English;
        string language = locale.Trim().Split('_', '.', '@', '-')[0].ToLowerInvariant();
        return language switch
        {
            "de" => Tongue.German,
            "es" => Tongue.Spanish,
            _ => Tongue.English,
        };
    }

    /// <summary>The stored language; a store without one (or with a code the game does not know) speaks English.</summary>
    public static Tongue Read(PreferenceStore prefs) => prefs.GetString(Key) switch
    {
        "de" => Tongue.German,
        "es" => Tongue.Spanish,
        _ => Tongue.English,
    };

    public static void Write(PreferenceStore prefs, Tongue tongue) => prefs.SetString(Key, Code(tongue));

    /// <summary>
    /// At the first start (no language kept yet) the desktop's locale chooses, and the choice is kept:
    /// later starts, and the options, decide from then on. Without a locale the game speaks English
    /// and keeps nothing, so a later start with one still follows it.
    /// </summary>
    public static void ChooseAtFirstStart(PreferenceStore prefs, string? locale)
    {
        if (prefs.GetString(Key).Length == 0 && !string.IsNullOrWhiteSpace(locale)) Write(prefs, FromLocale(locale));
    }

    public static Tongue Next(Tongue tongue) => All[(Array.IndexOf(All, tongue) + 1) % All.Length];
}
