using System.Globalization;
using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// Reads the kind number that the run manager writes into a pooled entity's tag ("EnemyType2"),
/// and words the log line about it, without building strings for the usual kinds.
/// </summary>
internal sealed class KindTag
{
    private readonly string _prefix;
    private readonly string[] _lines;
    private readonly string _thing;

    /// <summary>The kinds of the collectibles, "ItemType" and a number.</summary>
    public static readonly KindTag Items = new("ItemType", "Item type is ", "Item");

    /// <summary>The kinds of the enemies, "EnemyType" and a number.</summary>
    public static readonly KindTag Enemies = new("EnemyType", "Enemy type is ", "Enemy");

    public KindTag(string prefix, string logText, string thing, int commonKinds = 10)
    {
        _thing = thing;
        _prefix = prefix;
        LogText = logText;
        _lines = new string[commonKinds];
        for (int i = 0; i < commonKinds; i++) _lines[i] = logText + i.ToString(CultureInfo.InvariantCulture);
    }

    public string LogText { get; }

    /// <summary>The tag with the prefix taken out, read as a decimal number; false when it is none.</summary>
    public bool TryRead(string tag, out int kind)
    {
        ReadOnlySpan<char> rest = tag.AsSpan();
        if (rest.StartsWith(_prefix, StringComparison.Ordinal) && rest[_prefix.Length..].IndexOf(_prefix, StringComparison.Ordinal) < 0)
            return int.TryParse(rest[_prefix.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out kind);
        return int.TryParse(tag.Replace(_prefix, "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out kind);
    }

    /// <summary>
    /// The kind of a placed entity from its tag, logged as the kind's line. A tag without a usable
    /// kind (below <paramref name="kinds"/>) is a fault of the scene: it is logged as an error and
    /// the first kind is taken.
    /// </summary>
    public int ReadAndLog(Entity entity, int kinds)
    {
        if (!TryRead(entity.Tag, out int kind) || kind < 0 || kind >= kinds)
        {
            entity.World.Log.Error(_thing + " '" + entity.Name + "' has the tag '" + entity.Tag + "', which names no " + _thing.ToLowerInvariant() + " kind.");
            kind = 0;
        }
        entity.World.Log.Write(LineFor(kind));
        return kind;
    }

    public string LineFor(int kind) =>
        (uint)kind < (uint)_lines.Length ? _lines[kind] : LogText + kind.ToString(CultureInfo.InvariantCulture);
}
