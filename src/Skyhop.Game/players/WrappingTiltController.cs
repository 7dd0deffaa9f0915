using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Players;

/// <summary>
/// Steering by tilt in which the screen wraps round: a character that leaves one side by more than
/// a unit comes back on the other. Cancel (Escape, the pad's B) ends the run. Nothing moves before play, during the pause or after the end.
/// </summary>
public abstract class WrappingTiltController : AlternativeController
{
    protected override void OnFrame()
    {
        if (Game.isGameOver || Game.isGamePaused || Steering.TimeStands(World)) return;
        if (World.Input.GetButtonDown("Cancel"))
        {
            World.Platform.UnlockCursor();
            Game.endGame();
            World.Platform.ShowCursor();
        }

        Vector3 local = Entity.LocalPosition;
        float x = Steering.StepTowards(local.X, World.Input.Acceleration.X, World.Clock.Time);
        if (x < leftBorder - 1f) x = rightBorder;
        else if (x > rightBorder + 1f) x = leftBorder;
        Entity.LocalPosition = new Vector3(x, Entity.LocalPosition.Y, 0f);
    }
}
