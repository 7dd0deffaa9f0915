using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Shows the stored score of the run on the win panel, every frame.</summary>
public sealed class my_score_gamewon_scene : Behaviour
{
    public int my_score;
    public required Label my_score_text;

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        my_score = World.Prefs.GetInt("my_score", my_score);
        // The same number is not set again, so a standing score builds no new text.
        if (my_score == _shown) return;
        _shown = my_score;
        my_score_text.SetNumber(my_score);
    }
}
