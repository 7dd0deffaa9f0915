using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Run;

/// <summary>Switches the screens of a run: the start panel, play, restart and the game-over panel.</summary>
public sealed class GUIControl : Behaviour
{
    public required RunManager Game;
    public Entity GameOverPanel = null!;
    public Panel startcanvas = null!;
    public Panel black = null!;
    public Panel gamewon = null!;
    public required Entity player;

    protected override void OnStarted() => startcanvas.Show();

    public void showGameOverScreen() => GameOverPanel.SetActive(true);

    /// <summary>Acts on the name of a pressed world button.</summary>
    public void Action(string nameOfButton)
    {
        switch (nameOfButton)
        {
            case "playBtn":
                Game.resumeGame();
                startcanvas.Hide();
                gamewon.Hide();
                player.SetActive(true);
                break;
            case "restartBtn":
                World.Scenes.Load(World.Scenes.CurrentIndex);
                break;
            default:
                World.Log.Write("No Action defined for " + nameOfButton);
                break;
        }
    }

    public void onplay_()
    {
        Game.resumeGame();
        startcanvas.Hide();
        black.Hide();
    }
}
