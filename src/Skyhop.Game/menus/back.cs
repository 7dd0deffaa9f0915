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
