namespace Skyhop.Engine.Input;

/// <summary>
/// Which keys and gamepad buttons drive each virtual button ("Left", "Right", "Pause", "Submit",
/// "Cancel"). A world starts with the usual desktop and gamepad keys; the game may rebind them.
/// <see cref="Version"/> changes with every change, so what shows the keys knows to redraw.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, string[]> _keys = new(StringComparer.Ordinal);

    public InputBindings() => ResetToDefaults();

    /// <summary>The virtual buttons and their keys before any rebinding.</summary>
    public static IReadOnlyDictionary<string, string[]> Defaults { get; } = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Left"] = ["left", "a", "pad-left"],
        ["Right"] = ["right", "d", "pad-right"],
        ["Pause"] = ["p", "pad-start"],
        ["Submit"] = ["return", "space", "pad-a"],
        ["Cancel"] = ["escape", "pad-b"],
    };

    /// <summary>The virtual buttons that have keys, in a fixed order (a replay keeps their keys in it).</summary>
    public static IReadOnlyList<string> ButtonNames { get; } = ["Left", "Right", "Pause", "Submit", "Cancel"];

    public int Version { get; private set; }

    /// <summary>The keys of a virtual button, keyboard and gamepad together; empty for a name without keys.</summary>
    public IReadOnlyList<string> KeysOf(string button) => _keys.TryGetValue(button, out string[]? keys) ? keys : [];

    /// <summary>Gives a virtual button these keys (unknown names and repeats are left out).</summary>
    public void Set(string button, IEnumerable<string> keys)
    {
        _keys[button] = keys.Where(KeyNames.IsKnown).Distinct(StringComparer.Ordinal).ToArray();
        Version++;
    }

    /// <summary>The keys of each of <see cref="ButtonNames"/>, in that order.</summary>
    public string[][] Copy()
    {
        var keys = new string[ButtonNames.Count][];
        for (int i = 0; i < keys.Length; i++) keys[i] = [.. KeysOf(ButtonNames[i])];
        return keys;
    }

    /// <summary>Binds every button as a <see cref="Copy"/> had them.</summary>
    public void SetAll(string[][] keys)
    {
        for (int i = 0; i < ButtonNames.Count && i < keys.Length; i++) Set(ButtonNames[i], keys[i]);
    }

    public void ResetToDefaults()
    {
        _keys.Clear();
        foreach ((string button, string[] keys) in Defaults) _keys[button] = (string[])keys.Clone();
        Version++;
    }
}
