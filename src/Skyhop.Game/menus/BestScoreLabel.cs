using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Menus;

/// <summary>Shows the best score of all runs, as stored, when its screen opens, in the room the buttons beside it leave.</summary>
public sealed class BestScoreLabel : Behaviour
{
    public required Label label;

    /// <summary>Where the score goes while a best score stands: between "Watch best" and "Share", which come with it.</summary>
    public RectF? besideButtons;

    /// <summary>
    /// "Watch best", when the screen has it. A run can be kept before any run has ended and set a best
    /// score (a climb left by closing the window), and the button then shows without one: the line
    /// moves right of it.
    /// </summary>
    public Button? watchBest;

    private RectF? _wholeRow;

    protected override void OnActivated()
    {
        _wholeRow ??= label.Rect;
        if (World.Prefs.HasKey("bestScore")) label.SetNumber(World.Prefs.GetInt("bestScore"), Words.Of(World)["Best : "]);
        else label.Text = Words.Of(World)["No best score yet"];
        Place();
    }

    // The kept runs are read on a worker thread as the game starts, so "Watch best" can show a few frames late.
    protected override void OnFrame() => Place();

    private void Place()
    {
        if (_wholeRow is not { } whole) return;
        RectF place = whole;
        if (besideButtons is { } between)
        {
            if (World.Prefs.HasKey("bestScore")) place = between;
            else if (watchBest is { Entity.ActiveInHierarchy: true }) place = new RectF(between.X, whole.Y, whole.Right - between.X, whole.Height);
        }
        if (label.Rect != place) label.Rect = place;
    }
}
