using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// A label (or a button's caption) that names keys: it shows its <see cref="template"/> with the keys of the device used
/// last, and writes itself again when the player turns from the keyboard to a pad (or back) or
/// rebinds a key. Nothing is written while nothing changes.
/// </summary>
public sealed class InputHint : Behaviour
{
    /// <summary>The text that shows the hint: a label, or else a button's caption.</summary>
    public Label? label;
    public Button? button;
    public string template = "";

    private InputDevice shownDevice;
    private int shownVersion = -1;
    private string? shownTemplate;
    private Language.Words? shownWords;

    /// <summary>Shows another hint in the same place, with the keys filled in.</summary>
    public void Show(string newTemplate)
    {
        template = newTemplate;
        Write();
    }

    // A panel shown again (a game-over card at the end of each run) writes nothing unless the keys or the language changed.
    protected override void OnActivated()
    {
        if (Changed() || !ReferenceEquals(Language.Words.Of(World), shownWords)) Write();
    }

    protected override void OnFrame()
    {
        if (Changed()) Write();
    }

    private bool Changed()
    {
        InputState input = World.Input;
        return input.LastDevice != shownDevice || input.Bindings.Version != shownVersion || !ReferenceEquals(template, shownTemplate);
    }

    /// <summary>Writes the hint for the device used last, the bindings and the language as they are now.</summary>
    public void Write()
    {
        InputState input = World.Input;
        shownDevice = input.LastDevice;
        shownVersion = input.Bindings.Version;
        shownTemplate = template;
        shownWords = Language.Words.Of(World);
        string text = InputHints.Format(template, input, shownWords);
        if (label is not null) label.Text = text;
        else if (button is not null) button.Text = text;
    }
}
