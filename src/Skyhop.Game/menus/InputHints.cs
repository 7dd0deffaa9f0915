using Skyhop.Engine.Input;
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
    public static string Format(string template, InputState input)
    {
        if (template.IndexOf('{') < 0) return template;
        InputDevice device = input.LastDevice;
        bool pad = device == InputDevice.Gamepad;
        InputBindings bindings = input.Bindings;
        return template
            .Replace("{turn}", pad ? "{confirm} turns it round" : "Hold {left} / {right}, click")
            .Replace("{confirm}", First(bindings, "Submit", device))
            .Replace("{cancel}", First(bindings, "Cancel", device))
            .Replace("{pause}", First(bindings, "Pause", device))
            .Replace("{left}", First(bindings, "Left", device))
            .Replace("{right}", First(bindings, "Right", device))
            .Replace("{steer}", Steering(bindings, device))
            .Replace("{move}", pad ? "D-pad or stick Up / Down" : "Tab or Up / Down")
            .Replace("{slider}", pad ? "D-pad or stick Left / Right" : "Left / Right");
    }

    private static string First(InputBindings bindings, string button, InputDevice device)
    {
        string[] keys = ControlBindings.KeysOn(bindings, button, device);
        return keys.Length == 0 ? "" : KeyNames.Display(keys[0]);
    }

    private static string Steering(InputBindings bindings, InputDevice device)
    {
        string[] left = ControlBindings.KeysOn(bindings, "Left", device);
        string[] right = ControlBindings.KeysOn(bindings, "Right", device);
        if (device == InputDevice.Gamepad)
        {
            if (left is ["pad-left"] && right is ["pad-right"]) return "the stick or the d-pad";
            return "the stick or " + Names(left, " or ") + " / " + Names(right, " or ");
        }
        string keys = left.Length == right.Length
            ? string.Join(", ", left.Zip(right, (l, r) => KeyNames.Display(l) + " / " + KeyNames.Display(r)))
            : Names(left, " or ") + " / " + Names(right, " or ");
        return keys + " or a stick";
    }

    private static string Names(string[] keys, string between) => string.Join(between, keys.Select(KeyNames.Display));
}
