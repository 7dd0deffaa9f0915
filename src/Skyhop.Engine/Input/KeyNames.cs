namespace Skyhop.Engine.Input;

/// <summary>
/// The names of the keys and gamepad buttons that hosts feed and the game binds: lower-case
/// keyboard names ("return", "left", "a", "7") and gamepad buttons starting with "pad-". The
/// names are what the store keeps and what a key script says, so they never change.
/// </summary>
public static class KeyNames
{
    public const string PadPrefix = "pad-";

    /// <summary>Keyboard keys with a name of their own, beside the letters a-z and the digits 0-9.</summary>
    public static IReadOnlyList<string> ControlKeys { get; } =
        ["return", "escape", "tab", "up", "down", "left", "right", "space", "backspace", "minus"];

    /// <summary>A gamepad's buttons, laid out like the common controllers: A below, B right, X left, Y above.</summary>
    public static IReadOnlyList<string> PadButtons { get; } =
    [
        "pad-a", "pad-b", "pad-x", "pad-y", "pad-start", "pad-select",
        "pad-up", "pad-down", "pad-left", "pad-right", "pad-lb", "pad-rb",
    ];

    public static bool IsPadButton(string name) => name.StartsWith(PadPrefix, StringComparison.Ordinal);

    public static bool IsKeyboardKey(string name) =>
        (name.Length == 1 && (name[0] is >= 'a' and <= 'z' || char.IsAsciiDigit(name[0]))) || ControlKeys.Contains(name);

    public static bool IsKnown(string name) => IsKeyboardKey(name) || PadButtons.Contains(name);

    /// <summary>What a player reads for a key or button: "Return", "P", "(A)", "Start", "D-pad Left".</summary>
    public static string Display(string name) => name switch
    {
        "return" => "Return",
        "escape" => "Escape",
        "tab" => "Tab",
        "up" => "Up",
        "down" => "Down",
        "left" => "Left",
        "right" => "Right",
        "space" => "Space",
        "backspace" => "Backspace",
        "minus" => "-",
        "pad-a" => "(A)",
        "pad-b" => "(B)",
        "pad-x" => "(X)",
        "pad-y" => "(Y)",
        "pad-start" => "Start",
        "pad-select" => "Select",
        "pad-up" => "D-pad Up",
        "pad-down" => "D-pad Down",
        "pad-left" => "D-pad Left",
        "pad-right" => "D-pad Right",
        "pad-lb" => "LB",
        "pad-rb" => "RB",
        _ when name.Length == 1 => name.ToUpperInvariant(),
        _ => name,
    };
}
