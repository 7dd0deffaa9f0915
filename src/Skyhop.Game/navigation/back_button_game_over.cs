using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;

namespace Skyhop.Game.Navigation;

/// <summary>The win panel's back button: closes the panel, brings the character back and shows the start panel.</summary>
public sealed class back_button_game_over : Behaviour
{
    public required Panel game_won;
    public required Panel start_panel;
    public required RunManager gamemanager;

    public void gamewonback()
    {
        game_won.Hide();
        gamemanager.resumeGame();
        start_panel.Show();
    }
}
