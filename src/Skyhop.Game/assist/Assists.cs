using Skyhop.Engine.Storage;
using Skyhop.Game.Language;

namespace Skyhop.Game.Assist;

/// <summary>
/// The helps a player may climb with: a slower game, tiles that catch a little beyond their edges,
/// and one rescue bounce off the floor per run. A run takes them from the store when its scene
/// loads and keeps them to its end; its replay carries them, so it plays again the same.
/// </summary>
public readonly record struct Assists(int SpeedPercent, bool WideLanding, bool FirstFallRescue)
{
    public const string SpeedKey = "assistSpeed";
    public const string WideLandingKey = "assistWideLanding";
    public const string RescueKey = "assistFirstFallRescue";

    /// <summary>The game speeds offered, fastest first; 100 is the game as it is.</summary>
    public static readonly int[] Speeds = [100, 80, 60];

    /// <summary>How far beyond each side of a tile the wide landing still catches, in world units.</summary>
    public const float WideLandingMargin = 0.18f;

    /// <summary>The jump factor of the rescue bounce: a spring's, so the character comes back up among the tiles.</summary>
    public const float RescueJumpFactor = 1.5f;

    public static Assists None { get; } = new(100, false, false);

    public bool AnyOn => SpeedPercent != 100 || WideLanding || FirstFallRescue;

    /// <summary>How fast game time runs against real time: 1 for the game as it is.</summary>
    public float Pace => SpeedPercent / 100f;

    public static bool IsOfferedSpeed(int percent) => Array.IndexOf(Speeds, percent) >= 0;

    /// <summary>What the store holds; a speed the game does not offer counts as 100.</summary>
    public static Assists Read(PreferenceStore prefs)
    {
        int speed = prefs.GetInt(SpeedKey, 100);
        return new Assists(IsOfferedSpeed(speed) ? speed : 100, prefs.GetInt(WideLandingKey) == 1, prefs.GetInt(RescueKey) == 1);
    }

    public void WriteTo(PreferenceStore prefs)
    {
        prefs.SetInt(SpeedKey, SpeedPercent);
        prefs.SetInt(WideLandingKey, WideLanding ? 1 : 0);
        prefs.SetInt(RescueKey, FirstFallRescue ? 1 : 0);
    }

    /// <summary>The next offered speed after this one, round to 100 after the slowest.</summary>
    public static int NextSpeed(int percent)
    {
        int index = Array.IndexOf(Speeds, percent);
        return Speeds[(index + 1) % Speeds.Length];
    }

    /// <summary>The line a run's panel shows, e.g. "Assists: speed 60%, wide landing"; empty with none.</summary>
    public string Describe(Words words)
    {
        if (!AnyOn) return "";
        var parts = new List<string>(3);
        if (SpeedPercent != 100) parts.Add(words.Format("speed {0}%", SpeedPercent));
        if (WideLanding) parts.Add(words["wide landing"]);
        if (FirstFallRescue) parts.Add(words["rescue bounce"]);
        return words.Format("Assists: {0}", string.Join(", ", parts));
    }

    /// <summary>The flags as one byte, as a replay keeps them.</summary>
    public byte Flags => (byte)((WideLanding ? 1 : 0) | (FirstFallRescue ? 2 : 0));

    public static Assists FromStored(int speedPercent, byte flags) => new(speedPercent, (flags & 1) != 0, (flags & 2) != 0);
}
