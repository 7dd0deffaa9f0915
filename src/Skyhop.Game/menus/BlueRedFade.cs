/*
 * Recolours the UiImage it requires on its own entity from the world clock alone, so no fade
 * progress is stored between frames.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Swings its picture's colour from red to blue and back.</summary>
public sealed class BlueRedFade : Behaviour
{
    private static readonly Color PureRed = new(255, 0, 0);
    private static readonly Color PureBlue = new(0, 0, 255);

    private UiImage background = null!;
    private float speed = 1.0f;

    protected override void OnStarted() => background = Entity.Require<UiImage>();

    protected override void OnFrame()
    {
        // Shifts sine's -1 to 1 into 0 to 1; at time 0 t is 0.5, midway between the colours.
        float t = (MathF.Sin(World.Clock.Time * speed) + 1f) * 0.5f;
        background.Color = Color.Lerp(PureRed, PureBlue, t);
    }
}
