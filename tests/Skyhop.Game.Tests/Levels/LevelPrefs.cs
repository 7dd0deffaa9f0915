/*
 * Turns one line of text into a preference store for level tests: "level02=1 level05=3" sets two
 * integers, an empty string sets none, and a pair without "=" or with a non-number throws.
 */
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Game.Tests.Levels;

internal static class LevelPrefs
{
    /// <summary>An in-memory store holding the integers of "key=value key=value ...".</summary>
    public static PreferenceStore With(string keys)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        foreach (string pair in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=');
            prefs.SetInt(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        return prefs;
    }
}
