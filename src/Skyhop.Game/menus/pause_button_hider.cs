using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Keeps the pause button's panel hidden until it is asked for, and hides the win panel.</summary>
public sealed class pause_button_hider : Behaviour
{
    public required Panel pause_button_canvas;
    public required Panel gamewon;

    protected override void OnStarted() => pause_button_canvas.Hide();

    public void pause_button_activate() => pause_button_canvas.Show();

    public void gamewon_disable() => gamewon.Hide();
}
