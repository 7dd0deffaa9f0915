using Skyhop.Engine.Core;
using Skyhop.Engine.Input;

namespace Skyhop.Game.State;

/// <summary>One action a player may rebind: its virtual button, its label, and its two store keys.</summary>
public sealed record BoundAction(string Button, string Label, string KeyboardKey, string PadKey);

/// <summary>
/// The player's own keys for steering left and right, pausing and confirming, on the keyboard and
/// on a gamepad. The store keeps each as key names separated by blanks ("keyLeft": "left a",
/// "padConfirm": "pad-a"), the same names a key script uses, so the file stays readable and a later
/// version reads it the same. Escape and the pad's B stay Cancel, and the keys that move between
/// buttons stay free, so a player can never bind their way out of the menus.
/// </summary>
public static class ControlBindings
{
    public static IReadOnlyList<BoundAction> Actions { get; } =
    [
        new("Left", "Left", "keyLeft", "padLeft"),
        new("Right", "Right", "keyRight", "padRight"),
        new("Pause", "Pause", "keyPause", "padPause"),
        new("Submit", "Confirm", "keyConfirm", "padConfirm"),
    ];

    /// <summary>Keys kept for Cancel and for moving between buttons: a capture does not take them.</summary>
    public static bool IsReserved(string key) => key is "escape" or "tab" or "up" or "down" or "pad-b" or "pad-up" or "pad-down";

    /// <summary>The keys of an action on one device.</summary>
    public static string[] KeysOn(InputBindings bindings, string button, InputDevice device) =>
        OnDevice(bindings.KeysOf(button), device);

    /// <summary>Puts the stored keys into the world's input; a stored value naming no usable key keeps the default.</summary>
    public static void Load(World world)
    {
        InputBindings bindings = world.Input.Bindings;
        foreach (BoundAction action in Actions)
        {
            string[] keys = Stored(world, action.KeyboardKey, InputDevice.Keyboard) ?? KeysOn(bindings, action.Button, InputDevice.Keyboard);
            string[] pad = Stored(world, action.PadKey, InputDevice.Gamepad) ?? KeysOn(bindings, action.Button, InputDevice.Gamepad);
            bindings.Set(action.Button, [.. keys, .. pad]);
        }
    }

    /// <summary>
    /// Binds a key to an action on its device, in place of that action's keys there. An action that
    /// had the key loses it; left with none on that device, it takes over the keys this one had, so
    /// the two trade places. Every binding is stored and saved at once.
    /// </summary>
    public static bool Rebind(World world, BoundAction action, string key)
    {
        if (!KeyNames.IsKnown(key) || IsReserved(key)) return false;
        InputDevice device = KeyNames.IsPadButton(key) ? InputDevice.Gamepad : InputDevice.Keyboard;
        InputBindings bindings = world.Input.Bindings;
        string[] old = KeysOn(bindings, action.Button, device);
        foreach (BoundAction other in Actions)
        {
            if (other == action) continue;
            string[] theirs = KeysOn(bindings, other.Button, device);
            if (!theirs.Contains(key)) continue;
            string[] left = theirs.Where(k => k != key).ToArray();
            if (left.Length == 0) left = old.Where(k => k != key).ToArray();
            Replace(bindings, other.Button, device, left);
        }
        Replace(bindings, action.Button, device, [key]);
        Store(world);
        world.Log.Write($"{action.Label} is now {KeyNames.Display(key)}");
        return true;
    }

    /// <summary>Every action back to the keys the game comes with, stored as such.</summary>
    public static void ResetToDefaults(World world)
    {
        InputBindings bindings = world.Input.Bindings;
        foreach (BoundAction action in Actions) bindings.Set(action.Button, InputBindings.Defaults[action.Button]);
        Store(world);
        world.Log.Write("Keys and buttons are back to their defaults");
    }

    private static void Store(World world)
    {
        InputBindings bindings = world.Input.Bindings;
        foreach (BoundAction action in Actions)
        {
            world.Prefs.SetString(action.KeyboardKey, string.Join(' ', KeysOn(bindings, action.Button, InputDevice.Keyboard)));
            world.Prefs.SetString(action.PadKey, string.Join(' ', KeysOn(bindings, action.Button, InputDevice.Gamepad)));
        }
        world.Prefs.Save();
    }

    private static void Replace(InputBindings bindings, string button, InputDevice device, string[] keys)
    {
        InputDevice otherDevice = device == InputDevice.Keyboard ? InputDevice.Gamepad : InputDevice.Keyboard;
        bindings.Set(button, [.. keys, .. KeysOn(bindings, button, otherDevice)]);
    }

    private static string[]? Stored(World world, string prefKey, InputDevice device)
    {
        if (!world.Prefs.HasKey(prefKey)) return null;
        string text = world.Prefs.GetString(prefKey);
        string[] keys = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(k => KeyNames.IsKnown(k) && !IsReserved(k)).ToArray();
        keys = OnDevice(keys, device);
        if (keys.Length > 0) return keys;
        world.Log.Error($"The stored keys \"{Engine.Diagnostics.TextLimit.Cut(text)}\" of {prefKey} name no key the game knows; the default keys are used");
        return null;
    }

    private static string[] OnDevice(IReadOnlyList<string> keys, InputDevice device) =>
        keys.Where(k => KeyNames.IsPadButton(k) == (device == InputDevice.Gamepad)).ToArray();
}
