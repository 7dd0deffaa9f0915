using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Menus;

/// <summary>Shows the best score of all runs, as stored, when its screen opens.</summary>
public sealed class BestScoreLabel : Behaviour
{
    public Label label = null!;

    protected override void OnActivated()
    {
        if (World.Prefs.HasKey("bestScore")) label.SetNumber(World.Prefs.GetInt("bestScore"), Words.Of(World)["Best : "]);
        else label.Text = Words.Of(World)["No best score yet"];
    }
}
