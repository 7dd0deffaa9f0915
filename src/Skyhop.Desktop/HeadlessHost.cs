using Skyhop.Engine.Platform;

namespace Skyhop.Desktop;

/// <summary>The game without a window or sound: exactly 1/60 s a frame, for scripts, tests and the bot.</summary>
public static class HeadlessHost
{
    public static void Run(GameSession session, int frames, ShutdownSignal? signal = null)
    {
        var platform = session.World.Platform as RecordingPlatform;
        while (session.Frames < frames)
        {
            if (signal is { Requested: true } || platform is { QuitRequested: true } || session.ReplayEnded) break;
            session.RunFrame(GameSession.HeadlessFrameSeconds);
        }
        session.Shutdown();
    }
}
