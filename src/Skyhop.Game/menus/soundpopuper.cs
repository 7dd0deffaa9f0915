/*
 * Hides the sound panel at the start; Popup then shows it, deactivates the start entity and hides
 * the start canvas, which are two separate references.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Opens the sound panel from the start panel.</summary>
public sealed class soundpopuper : Behaviour
{
    public required Panel soundcanvas;
    public required Entity startpanel;
    public required Panel startcanvas;

    protected override void OnStarted() => soundcanvas.Hide();

    public void Popup()
    {
        soundcanvas.Show();
        startpanel.SetActive(false);
        startcanvas.Hide();
    }
}
