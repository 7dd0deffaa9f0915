using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.WorldObjects;
using Skyhop.Game.Language;

namespace Skyhop.Game.Players;

/// <summary>
/// The first time the character meets a kind of tile, item or enemy in the game, a short note says
/// what it is and does ("Gold star coin +20"). Each kind is told once: the store keeps "met" and the kind's tag.
/// </summary>
public sealed class FirstMeetHints : Behaviour
{
    public const string KeyPrefix = "met";

    /// <summary>Where the notes end at the bottom: over the open sky of the climb, clear of every button.</summary>
    public const float NoteBottom = 300f;

    private static readonly (string Tag, string Key, string Hint)[] Kinds =
    [
        .. TileKinds.Rows.Select(static k => (k.Tag, KeyPrefix + k.Tag, k.Hint)),
        ("ItemType0", "metItemType0", "Blue gem: a sparkle for you"),
        ("ItemType1", "metItemType1", "Orange gem: a sparkle for you"),
        ("ItemType2", "metItemType2", "Gold star coin +20"),
        ("ItemType3", "metItemType3", "Rocket: a lift straight up"),
        ("EnemyType0", "metEnemyType0", "Spiky ball: one touch ends the run"),
        ("EnemyType1", "metEnemyType1", "Bat: one touch ends the run"),
        ("EnemyType2", "metEnemyType2", "Blob: one touch ends the run"),
        ("my_power_up", "metHeart", "Heart: collect them for the stars"),
    ];

    /// <summary>The store's keys of the kinds told: each goes from 0 to 1 and never back.</summary>
    public static IEnumerable<string> Keys => Kinds.Select(k => k.Key);

    protected override void OnTriggerContact(BoxCollider other)
    {
        string tag = other.Entity.Tag;
        if (tag.Length == 0) return;
        for (int i = 0; i < Kinds.Length; i++)
        {
            if (!string.Equals(Kinds[i].Tag, tag, StringComparison.Ordinal)) continue;
            if (World.Prefs.GetInt(Kinds[i].Key) == 1) return;
            // A hint gives way to any other note; one that found the screen busy is told another time.
            if (World.Notes.ShowMinor(Words.Of(World)[Kinds[i].Hint], 2.5f, NoteBottom)) World.Prefs.SetInt(Kinds[i].Key, 1);
            return;
        }
    }
}
