using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Navigation;

/// <summary>From the pause menu back to the start panel; the game's time is left as it is.</summary>
public sealed class home_button_pause_menu : Behaviour
{
    public required Panel startcanvas;
    public required Panel pausemenucanvas;

    public void home_from_pause_menu()
    {
        pausemenucanvas.Hide();
        startcanvas.Show();
    }
}
