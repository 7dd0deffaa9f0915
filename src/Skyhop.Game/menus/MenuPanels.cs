using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>From the options menu back to the start panel.</summary>
public sealed class back : Behaviour
{
    public required Panel startcanvas;
    public required Panel optionsmenu;

    public void Back()
    {
        startcanvas.Show();
        optionsmenu.Hide();
    }
}

/// <summary>Shows the black backdrop when its scene starts.</summary>
public sealed class blackbackground : Behaviour
{
    public required Panel black;

    protected override void OnStarted() => black.Show();
}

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

/// <summary>From the control panel back to the start screen (the black backdrop stays).</summary>
public sealed class controller_back : Behaviour
{
    public required Entity startpanel;
    public required Entity controlpanel;

    public void Back()
    {
        startpanel.SetActive(true);
        controlpanel.SetActive(false);
    }
}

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

/// <summary>Back to the title scene.</summary>
public sealed class titleback : Behaviour
{
    public void ttititleback() => World.Scenes.Load(SceneNumbers.Title);
}
