using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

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

/// <summary>Leaves the paused run for the title.</summary>
public sealed class restart_button_pause_canvas : Behaviour
{
    public void restart_button() => World.Scenes.Load(SceneNumbers.Title);
}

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

/// <summary>Keeps the pause button's panel hidden until it is asked for, and hides the win panel.</summary>
public sealed class pause_button_hider : Behaviour
{
    public required Panel pause_button_canvas;
    public required Panel gamewon;

    protected override void OnStarted() => pause_button_canvas.Hide();

    public void pause_button_activate() => pause_button_canvas.Show();

    public void gamewon_disable() => gamewon.Hide();
}

/// <summary>Sits on the pause button without doing anything.</summary>
public sealed class pause_button_off : Behaviour
{
}
