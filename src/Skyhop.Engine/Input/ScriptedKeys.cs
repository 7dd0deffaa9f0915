using System.Globalization;

namespace Skyhop.Engine.Input;

/// <summary>
/// Key presses written down ahead of time, fed through the same path as a keyboard: "FRAME:KEY"
/// taps a key during one frame, "FROM-TO:KEY" holds it from one frame through another. Frames
/// count from 1, the first frame of the run. Letters, digits, "minus" and "space" also type their
/// character into a focused text field, as the keyboard does; "pad-a", "pad-start" and the other
/// gamepad buttons press a pad's buttons.
/// </summary>
public sealed class ScriptedKeys : IInputSource
{
    /// <summary>Key names without a character of their own.</summary>
    public static IReadOnlyList<string> ControlKeys => KeyNames.ControlKeys;

    private readonly Step[] _steps;
    private long _frame;

    private readonly record struct Step(long From, long To, string Key, char Typed);

    private ScriptedKeys(Step[] steps)
    {
        _steps = steps;
        LastFrame = steps.Length == 0 ? 0 : steps.Max(s => s.To);
    }

    /// <summary>The last frame the script presses or holds a key in; 0 for an empty script.</summary>
    public long LastFrame { get; }

    /// <summary>The keys a script may name, for messages: the control keys, a-z, 0-9 and the gamepad's buttons.</summary>
    public static string KnownKeyList => string.Join(", ", ControlKeys) + ", a-z, 0-9, " + string.Join(", ", KeyNames.PadButtons);

    /// <summary>Reads a script of blank-separated steps; a wrong step throws a <see cref="FormatException"/> saying which.</summary>
    public static ScriptedKeys Parse(string script)
    {
        var steps = new List<Step>();
        foreach (string word in script.Split([' ', '\t', '\n', '\r', ','], StringSplitOptions.RemoveEmptyEntries))
            steps.Add(ParseStep(word));
        return new ScriptedKeys(steps.ToArray());
    }

    public void Feed(Core.World world)
    {
        _frame++;
        InputState input = world.Input;
        // Releases first, so a key tapped in two frames in a row goes down again in the second.
        foreach (Step step in _steps)
            if (step.To + 1 == _frame) input.SetKey(step.Key, false);
        foreach (Step step in _steps)
        {
            if (step.From != _frame) continue;
            input.SetKey(step.Key, true);
            if (step.Typed != '\0') input.TypeCharacter(step.Typed);
        }
    }

    private static Step ParseStep(string word)
    {
        int colon = word.IndexOf(':');
        if (colon <= 0 || colon == word.Length - 1)
            throw new FormatException($"\"{Shorten(word)}\" is not FRAME:KEY (for example 30:return) or FROM-TO:KEY (for example 10-40:right).");
        string frames = word[..colon];
        string key = word[(colon + 1)..];
        int dash = frames.IndexOf('-');
        long from = ParseFrame(dash < 0 ? frames : frames[..dash], word);
        long to = dash < 0 ? from : ParseFrame(frames[(dash + 1)..], word);
        if (to < from) throw new FormatException($"In \"{Shorten(word)}\" the last frame comes before the first.");
        if (!TryKnownKey(key, out char typed))
            throw new FormatException($"\"{Shorten(key)}\" is not a key the game knows; the keys are {KnownKeyList}.");
        return new Step(from, to, key, typed);
    }

    private static long ParseFrame(string text, string word)
    {
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long frame) && frame >= 1 && frame <= int.MaxValue)
            return frame;
        throw new FormatException($"In \"{Shorten(word)}\" the frame must be a whole number from 1 to {int.MaxValue}.");
    }

    private static bool TryKnownKey(string key, out char typed)
    {
        typed = '\0';
        if (key.Length == 1 && (key[0] is >= 'a' and <= 'z' || char.IsAsciiDigit(key[0])))
        {
            typed = key[0];
            return true;
        }
        if (key == "minus") typed = '-';
        else if (key == "space") typed = ' ';
        return KeyNames.IsKnown(key);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
