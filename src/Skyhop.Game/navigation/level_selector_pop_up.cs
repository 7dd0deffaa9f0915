using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Navigation;

/// <summary>The title's Levels button: the character selection covers the start panel.</summary>
public sealed class level_selector_pop_up : Behaviour
{
    public required Panel levelselectorcanvas;
    public required Panel startcanvas;

    protected override void OnStarted() => levelselectorcanvas.Hide();

    public void levelselectorpopup()
    {
        levelselectorcanvas.Show();
        startcanvas.Hide();
    }
}
