using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Opens the options menu from the main menu; the options start hidden.</summary>
public sealed class option_menu_opener : Behaviour
{
    public Panel optionmenu = null!;
    public required Panel mainmenu;

    protected override void OnStarted() => optionmenu.Hide();

    public void onclick()
    {
        optionmenu.Show();
        mainmenu.Hide();
    }
}
