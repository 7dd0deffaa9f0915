using Skyhop.Engine.Input;
using Skyhop.Game.Language;
using Skyhop.Game.State;

namespace Skyhop.Game.Menus;

/// <summary>
/// Fills a hint's words for keys with the keys the player has: on the keyboard or the gamepad,
/// whichever was used last, as they are bound now. A hint says "{confirm}", "{cancel}",
/// "{pause}", "{left}", "{right}" (the first key of each), "{steer}" (every steering key, or the
/// stick), "{move}" (what moves between buttons), "{slider}" (what moves a slider) and "{turn}"
/// (how the Controls panel's climber is turned round).
/// </summary>
public static class InputHints
{
    /// <summary>The hint in the player's language (<paramref name="words"/>), with the keys filled in; key names are the keys' own.</summary>
    public static string Format(string template, InputState input, Words words)
    {
        template = words[template];
        if (template.IndexOf('{') < 0) return template;
        InputDevice device = input.LastDevice;
        bool pad = device == InputDevice.Gamepad;
        InputBindings bindings = input.Bindings;
        return template
            .Replace("{turn}", words[pad ? "{confirm} turns it round" : "Hold {left} / {right}, click"])
            .Replace("{confirm}", First(bindings, "Submit", device, words))
            .Replace("{cancel}", First(bindings, "Cancel", device, words))
            .Replace("{pause}", First(bindings, "Pause", device, words))
            .Replace("{left}", First(bindings, "Left", device, words))
            .Replace("{right}", First(bindings, "Right", device, words))
            .Replace("{steer}", Steering(bindings, device, words))
            .Replace("{move}", words[pad ? "D-pad or stick Up / Down" : "Tab or Up / Down"])
            .Replace("{slider}", words[pad ? "D-pad or stick Left / Right" : "Left / Right"]);
    }

    /// <summary>A key's name as the player reads it: the arrows and the pad's d-pad in the player's words, the rest as on the key.</summary>
    public static string KeyName(string key, Words words) => words[KeyNames.Display(key)];

    private static string First(InputBindings bindings, string button, InputDevice device, Words words)
    {
        string[] keys = ControlBindings.KeysOn(bindings, button, device);
        return keys.Length == 0 ? "" : KeyName(keys[0], words);
    }

    private static string Steering(InputBindings bindings, InputDevice device, Words words)
    {
        string[] left = ControlBindings.KeysOn(bindings, "Left", device);
        string[] right = ControlBindings.KeysOn(bindings, "Right", device);
        string or = words[" or "];
        if (device == InputDevice.Gamepad)
        {
            if (left is ["pad-left"] && right is ["pad-right"]) return words["the stick or the d-pad"];
            return words.Format("the stick or {0} / {1}", Names(left, or, words), Names(right, or, words));
        }
        string keys = left.Length == right.Length
            ? string.Join(", ", left.Zip(right, (l, r) => KeyName(l, words) + " / " + KeyName(r, words)))
            : Names(left, or, words) + " / " + Names(right, or, words);
        return words.Format("{0} or a stick", keys);
    }

    private static string Names(string[] keys, string between, Words words) => string.Join(between, keys.Select(k => KeyName(k, words)));
}
