using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Menus;

/// <summary>
/// The options' frame-rate button: each press moves to the next cap (the monitor's own rate with
/// vsync, 60, 120, or none), kept in the store; the window host reads the choice every frame.
/// </summary>
public sealed class FrameCapChoice : Behaviour
{
    public const string PreferenceKey = "frameCap";
    public const string Vsync = "vsync";
    public const string Uncapped = "uncapped";

    /// <summary>The choices in the order the button walks them; the first is the default.</summary>
    public static readonly string[] Choices = [Vsync, "60", "120", Uncapped];

    public Button button = null!;

    /// <summary>The stored choice, or vsync when nothing (or nothing known) is stored.</summary>
    public static string Current(Engine.Storage.PreferenceStore prefs)
    {
        string stored = prefs.GetString(PreferenceKey, Vsync);
        foreach (string choice in Choices)
            if (choice == stored) return choice;
        return Vsync;
    }

    /// <summary>The button's text for a choice, in the player's language.</summary>
    public static string Label(string choice, Words words) => words.Format("Frame rate: {0}", choice switch
    {
        Vsync => words["vsync"],
        Uncapped => words["no cap"],
        _ => choice,
    });

    protected override void OnStarted() => button.Text = Label(Current(World.Prefs), Words.Of(World));

    public void Next()
    {
        string next = Choices[(Array.IndexOf(Choices, Current(World.Prefs)) + 1) % Choices.Length];
        World.Prefs.SetString(PreferenceKey, next);
        button.Text = Label(next, Words.Of(World));
    }
}
