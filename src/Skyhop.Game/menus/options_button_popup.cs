using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Opens the options menu from the start panel; the options start hidden.</summary>
public sealed class options_button_popup : Behaviour
{
    public required Panel options_menu;
    public required Panel start_canvas;

    protected override void OnStarted() => options_menu.Hide();

    public void Options_menu_pop_up()
    {
        options_menu.Show();
        start_canvas.Hide();
    }
}
