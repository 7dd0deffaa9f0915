using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Storage;

namespace Skyhop.Game.Language;

/// <summary>
/// What the player reads, in the player's language. The game's texts are written in English in the
/// code, and that English is the key of each language's table (German, Spanish); a text a table does
/// not have shows in English. Log lines and stored keys never pass through here.
/// </summary>
public sealed class Words
{
    private readonly IReadOnlyDictionary<string, string>? _table;

    private Words(Tongue tongue, IReadOnlyDictionary<string, string>? table) => (Tongue, _table) = (tongue, table);

    public static Words English { get; } = new(Tongue.English, null);
    public static Words German { get; } = new(Tongue.German, GermanWords.Table);
    public static Words Spanish { get; } = new(Tongue.Spanish, SpanishWords.Table);

    public Tongue Tongue { get; }

    public static Words For(Tongue tongue) => tongue switch
    {
        Tongue.German => German,
        Tongue.Spanish => Spanish,
        _ => English,
    };

    public static Words For(PreferenceStore prefs) => For(Languages.Read(prefs));

    /// <summary>The words of the language the world's player chose.</summary>
    public static Words Of(World world) => For(world.Prefs);

    /// <summary>An English text in this language.</summary>
    public string this[string english] => _table is not null && _table.TryGetValue(english, out string? said) ? said : english;

    /// <summary>An English text with places ({0}, {1}) in this language, the places filled in.</summary>
    public string Format(string english, object? first) => string.Format(CultureInfo.InvariantCulture, this[english], first);

    public string Format(string english, object? first, object? second) => string.Format(CultureInfo.InvariantCulture, this[english], first, second);

    public string Format(string english, object? first, object? second, object? third) => string.Format(CultureInfo.InvariantCulture, this[english], first, second, third);

    /// <summary>The table's entries, for checking it: every English key and its text in this language (none for English).</summary>
    public IEnumerable<KeyValuePair<string, string>> Entries => _table ?? new Dictionary<string, string>();
}
