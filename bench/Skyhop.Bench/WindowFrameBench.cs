using System.Diagnostics;
using Raylib_cs;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;

namespace Skyhop.Bench;

/// <summary>
/// The classic run played by the bot in a real window, frame rate uncapped: what one frame costs
/// with drawing and the buffer swap. Needs a display (xvfb-run gives one, drawn in software).
/// </summary>
public static class WindowFrameBench
{
    public static string Measure(bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "classic run in the window: not measured, there is no display (run the benchmark under xvfb-run -a)";

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Screen.ReferenceWidth, Screen.ReferenceHeight, "Skyhop benchmark");
        if (!Raylib.IsWindowReady()) return "classic run in the window: not measured, the window did not open";
        Raylib.SetTargetFPS(0);
        var drawer = new FrameDrawer();
        try
        {
            GameSession session = GameSession.Create(new SessionOptions { Scene = "1", Seed = 2, Bot = true, Assets = GameAssets.Generate() });
            int warm = quick ? 60 : 240, timed = quick ? 120 : 900;
            var frames = new double[timed];
            for (int i = 0; i < warm + timed; i++)
            {
                long start = Stopwatch.GetTimestamp();
                GameArea area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.World.Screen.SetSize(area.Width, area.Height);
                drawer.Area = area;
                Raylib.BeginDrawing();
                session.RunFrame(1f / 60f, drawer);
                Raylib.EndDrawing();
                if (i >= warm) frames[i - warm] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(frames);
            double median = frames[timed / 2], p95 = frames[(int)(timed * 0.95)];
            return $"classic run in the window ({Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, uncapped): median {median:0.00} ms/frame, 95th percentile {p95:0.00} ms, {1000 / median:0} frames/s possible";
        }
        finally
        {
            drawer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
