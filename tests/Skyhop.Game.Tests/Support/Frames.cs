using System.Diagnostics;
using Skyhop.Desktop;

namespace Skyhop.Game.Tests.Support;

internal static class Frames
{
    /// <summary>
    /// Runs a session's frames until the condition holds, letting real time pass while a call to the
    /// board is out (a board answers in its own time, not the frames'); false if it never held.
    /// </summary>
    public static bool Until(GameSession session, Func<bool> condition, int maxFrames = 2000)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames && wall.Elapsed < TimeSpan.FromSeconds(60); i++)
        {
            if (condition()) return true;
            session.RunFrame();
            if (session.World.GameServices is Skyhop.Desktop.Services.GameServicesClient { CallsOut: > 0 }) Thread.Sleep(1);
        }
        return condition();
    }
}
