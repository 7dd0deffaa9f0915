using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Restarts from the game-over panel: the scene loads again at the end of this frame.</summary>
public sealed class restart_game_over : Behaviour
{
    public required Panel startcanavas;
    public required Entity player;

    public void restart_button()
    {
        World.Scenes.Load(World.Scenes.CurrentName);
        // These two act on the scene being left: the load takes effect after this frame.
        startcanavas.Hide();
        player.SetActive(true);
    }
}
