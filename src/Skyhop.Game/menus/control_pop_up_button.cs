using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Brings up the control panel over a black backdrop in place of the start screen.</summary>
public sealed class control_pop_up_button : Behaviour
{
    public required Entity controlerpanel;
    public required Entity startpanel;
    public required Panel blackcanvas;

    public void pop_up_control_panel()
    {
        controlerpanel.SetActive(true);
        startpanel.SetActive(false);
        blackcanvas.Show();
    }
}
