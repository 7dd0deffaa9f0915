using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Language;

namespace Skyhop.Game.Levels;

/// <summary>The HUD's mark of how far the finish is: a bar that fills with the climb and the distance left.</summary>
public sealed class FinishProgress : Behaviour
{
    public required Entity character;
    public required FinishLine line;
    public float finishHeight;
    public required Panel fill;
    public required Label distanceText;

    private float _fullWidth;
    private int _shownLeft = -1;
    private ClimbRecord? _record;

    protected override void OnStarted()
    {
        _fullWidth = Entity.Require<Panel>().Rect.Width;
        _record = character.Get<ClimbRecord>();
        Show(0f);
    }

    protected override void OnFrame()
    {
        // The highest point reached counts, so the bar does not shrink while the character falls back to a tile.
        float height = line.Won ? finishHeight : character.Position.Y;
        if (_record is { } record && record.Highest > height) height = record.Highest;
        Show(height);
    }

    private void Show(float height)
    {
        float done = Math.Clamp(height / finishHeight, 0f, 1f);
        RectF rect = fill.Rect;
        fill.Rect = rect with { Width = _fullWidth * done };
        // Counted from the ground (height 0), as the start panel's "N up" is: the character starts a little below it.
        int left = (int)MathF.Ceiling(MathF.Max(0f, finishHeight - MathF.Max(0f, height)));
        if (left == _shownLeft) return;
        _shownLeft = left;
        if (left == 0) distanceText.Text = Words.Of(World)["Finish!"];
        else distanceText.SetNumber(left, Words.Of(World)["Finish in "]);
    }
}
