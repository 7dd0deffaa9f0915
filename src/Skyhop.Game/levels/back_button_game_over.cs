using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;

namespace Skyhop.Game.Levels;

/// <summary>The win panel's back button: closes the panel, brings the character back and shows the start panel.</summary>
public sealed class back_button_game_over : Behaviour
{
    public Panel game_won = null!;
    public Panel start_panel = null!;
    public RunManager gamemanager = null!;

    public void gamewonback()
    {
        game_won.Hide();
        gamemanager.resumeGame();
        start_panel.Show();
    }
}
