using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Shows the best score of all runs, as stored, when its screen opens.</summary>
public sealed class BestScoreLabel : Behaviour
{
    public required Label label;

    protected override void OnActivated()
    {
        if (World.Prefs.HasKey("bestScore")) label.SetNumber(World.Prefs.GetInt("bestScore"), "Best : ");
        else label.Text = "No best score yet";
    }
}
