using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Menus;

/// <summary>Shows the best score of all runs, as stored, when its screen opens.</summary>
public sealed class BestScoreLabel : Behaviour
{
    public required Label label;

    /// <summary>Where the score goes while a best score stands: between "Watch best" and "Share", which come with it.</summary>
    public RectF? besideButtons;

    private RectF? _wholeRow;

    protected override void OnActivated()
    {
        _wholeRow ??= label.Rect;
        bool best = World.Prefs.HasKey("bestScore");
        label.Rect = best && besideButtons is { } between ? between : _wholeRow.Value;
        if (best) label.SetNumber(World.Prefs.GetInt("bestScore"), Words.Of(World)["Best : "]);
        else label.Text = Words.Of(World)["No best score yet"];
    }
}
