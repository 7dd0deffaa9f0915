using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Navigation;

/// <summary>Swaps a run's pause panel for its level selector.</summary>
public sealed class level_select_pop_up_pause_panel : Behaviour
{
    public required Panel loadlevelcanvas;
    public required Panel pausemenucanvas;

    public void levelselectorpausebutton()
    {
        pausemenucanvas.Hide();
        loadlevelcanvas.Show();
    }
}
