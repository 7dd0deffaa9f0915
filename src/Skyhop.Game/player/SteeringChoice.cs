using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Players;

/// <summary>
/// The start panel's choice of how to steer: the chosen steering behaviour of the character is
/// switched on and the others off, its button lights up, and what belongs to it alone (the
/// on-screen buttons, a wall) shows. Tab to a choice and Return picks it and plays. The choice is
/// kept for the restarts and the next start of the game.
/// </summary>
public sealed class SteeringChoice : Behaviour
{
    public AlternativeController[] choices = [];
    public Button[] buttons = [];

    /// <summary>Per choice, the entities shown only while it is chosen.</summary>
    public Entity[][] extras = [];

    /// <summary>Shows the chosen steering's hint, one per choice.</summary>
    public Label? hint;
    public string[] hints = [];
    public Color onColor;
    public Color offColor;
    public int chosen;

    /// <summary>Where the choice is kept for the next run and the next start; null keeps it nowhere.</summary>
    public string? storeKey;

    public AlternativeController Chosen => choices[chosen];

    public void choose(int index)
    {
        if ((uint)index >= (uint)choices.Length) return;
        chosen = index;
        for (int i = 0; i < choices.Length; i++)
        {
            bool on = i == index;
            choices[i].Enabled = on;
            buttons[i].NormalColor = on ? onColor : offColor;
            if (i < extras.Length)
                foreach (Entity extra in extras[i]) extra.SetActive(on);
        }
        if (hint is not null && index < hints.Length)
        {
            if (hint.Entity.Get<Menus.InputHint>() is { } keys) keys.Show(hints[index]);
            else hint.Text = Words.Of(World)[hints[index]];
        }
        if (storeKey is not null && World.Prefs.GetInt(storeKey, -1) != index) World.Prefs.SetInt(storeKey, index);
        // Chosen by the keyboard, the same Return goes on to play.
        World.Ui.ClearKeyboardFocus();
    }
}
