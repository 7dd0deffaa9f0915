using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Run;

/// <summary>
/// The run's score is drawn in screen pixels in the top-left corner. Its size and padding follow
/// the game area, so the score keeps to its corner beside the HUD on a small window and a large one.
/// </summary>
public sealed class ScoreLabelFit : Behaviour
{
    public required GuiStyle style;

    /// <summary>Size and padding at the game's own 540 x 960.</summary>
    public int fontSize = 40;
    public float padding = 12f;

    protected override void OnFrame()
    {
        float scale = World.Screen.UiScale;
        style.FontSize = Math.Max(8, (int)MathF.Round(fontSize * scale));
        style.Padding = padding * scale;
    }
}
