using Skyhop.Game.Levels;

namespace Skyhop.Game.State;

/// <summary>
/// The saved keys that only ever grow: the best score, the unlock key and star count of every
/// level, the keys that open the characters, and which kinds of tile, item and enemy were named. Where two values of one of them meet (two games
/// saving on one folder, a key written twice in a file), the store keeps the higher.
/// </summary>
public static class ProgressKeys
{
    public static readonly string[] CharacterKeys = ["olvanebuttonison", "kobrinbuttonison", "pimsybuttonison"];

    private static readonly HashSet<string> Growing = Collect();

    public static bool OnlyGrows(string key) => Growing.Contains(key);

    private static HashSet<string> Collect()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { "bestScore" };
        foreach (string key in CharacterKeys) keys.Add(key);
        foreach (string key in Players.FirstMeetHints.Keys) keys.Add(key);
        foreach (LevelRow row in LevelTable.Rows)
        {
            keys.Add(row.Scene);
            keys.Add(row.StarKey);
        }
        return keys;
    }
}
