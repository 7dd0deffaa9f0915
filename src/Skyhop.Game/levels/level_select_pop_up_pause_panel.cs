using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>Swaps a run's pause panel for its level selector.</summary>
public sealed class level_select_pop_up_pause_panel : Behaviour
{
    public Panel loadlevelcanvas = null!;
    public Panel pausemenucanvas = null!;

    public void levelselectorpausebutton()
    {
        pausemenucanvas.Hide();
        loadlevelcanvas.Show();
    }
}
