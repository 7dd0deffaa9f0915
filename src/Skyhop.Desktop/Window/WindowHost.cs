using System.Diagnostics;
using Raylib_cs;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game in a Raylib window: 540 x 960 and resizable, the game kept at 9:16 between bars, sound
/// when there is a device, and the same 1/60 s steps the headless host runs: real time is added up
/// and the steps it owes run before each drawing, so a run in the window plays again headless.
/// </summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "Skyhop needs a display to open its window; run with --headless to play without one.";
    public const int DefaultFrameRate = 60;

    /// <summary>Runs until the window is closed, the game quits, or the frame limit is reached; returns the exit code.</summary>
    public static int Run(LaunchOptions options, StorePlace store, GameAssets assets, TextWriter stdout, TextWriter stderr, ShutdownSignal signal)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            stderr.WriteLine(NoDisplayMessage);
            stderr.WriteLine(problem);
            return 1;
        }
        // Raylib reports on standard output, which belongs to the summary line and the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var log = new Log { Echo = options.Log, EchoWriter = stdout };
        var platform = new DesktopPlatform(log);

        // The pictures have been drawn in the background since the program began. While the window
        // opens, worker threads rasterise the fonts, bind the frame's native calls, open the sound
        // device and build the first scene: none of that needs the window, and a scene's build reaches
        // only the sound device (the window system is called from frames, on this thread, since it
        // wants one thread at a time). Opening the window is the longest of these, so it starts as
        // soon as the display is known to be there.
        FontFaces fonts = FontFaces.StartLoading();
        Task binding = Task.Run(NativeCalls.BindFrameCalls);
        Task<IAudioDevice> sound = Task.Run(() => RaylibAudioDevice.Open(log));
        Task<GameSession> starting = sound.ContinueWith(
            opened => GameSession.Create(SessionOptions.ForLaunch(options, store, assets, log, stderr, opened.Result, platform)),
            TaskScheduler.Default);
        GameSession? session = null;
        FrameDrawer? drawer = null;
        try
        {
            DesktopWindow.Configure();
            (int width, int height) = options.WindowSize ?? (Screen.ReferenceWidth, Screen.ReferenceHeight);
            WindowStart.Open(width, height, "Skyhop", stderr);
            session = starting.GetAwaiter().GetResult();
            if (!Raylib.IsWindowReady())
            {
                stderr.WriteLine(NoDisplayMessage);
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            var window = new DesktopWindow(session.World, Environment.GetEnvironmentVariable);
            GameSession playing = session;
            X11Hook.Install(() => LostDisplay(playing, window, options, stdout, stderr));
            window.Place(options.WindowSize);
            drawer = new FrameDrawer(fonts);
            if (drawer.UsesFallbackFont) log.Write("The DejaVu fonts are not installed, so the game uses Raylib's built-in font.");
            if (assets.Characters.Length > 0) SetIcon(assets.Characters[0].Right.Image);
            binding.GetAwaiter().GetResult();
            int exit = Loop(session, options, drawer, window, sound.Result as RaylibAudioDevice, platform, signal, stderr);
            window.Keep();
            session.Shutdown();
            if (options.Frames is not null) stdout.WriteLine(session.SummaryJson());
            return session.ProgressUnsaved ? Math.Max(exit, 1) : exit;
        }
        finally
        {
            session ??= Finished(starting);
            session?.Shutdown(); // an unexpected failure still keeps the player's progress
            log.FlushEcho();
            drawer?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            // Last, with the window already gone: the music's fade out is heard to its end.
            Task.WaitAny(sound);
            if (sound.IsCompletedSuccessfully) (sound.Result as IDisposable)?.Dispose();
        }
    }

    /// <summary>A scene still being built is waited for, so that nothing of it outlives the sound device; null if its build failed.</summary>
    private static GameSession? Finished(Task<GameSession> starting)
    {
        Task.WaitAny(starting); // waits without throwing: a failed build is already on its way out
        return starting.IsCompletedSuccessfully ? starting.Result : null;
    }

    /// <summary>
    /// The display went away under the game (the X server or the compositor ended): the progress is
    /// saved and every save finished, the player told why the game ended, and the process ends with 1.
    /// </summary>
    private static void LostDisplay(GameSession session, DesktopWindow window, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine(LostDisplayMessage);
        window.Keep();
        session.Shutdown();
        if (options.Frames is not null) stdout.WriteLine(session.SummaryJson());
        stdout.Flush();
        stderr.Flush();
    }

    public const string LostDisplayMessage =
        "Skyhop lost its display or its window (the X server or the compositor went away); your progress is saved.";

    private static int Loop(GameSession session, LaunchOptions options, FrameDrawer drawer, DesktopWindow window, RaylibAudioDevice? audio,
        DesktopPlatform platform, ShutdownSignal signal, TextWriter stderr)
    {
        var input = new DeviceInput();
        long limit = options.Frames ?? long.MaxValue;
        int exit = 0;
        bool shotTaken = false;
        bool followFocus = !options.Bot && options.Keys is null && options.Replay is null;
        while (session.Frames < limit && !session.ReplayEnded && !Raylib.WindowShouldClose() && !platform.QuitRequested && !signal.Requested)
        {
            window.BeforeFrame();
            // The game steps exactly 1/60 s of game time, as many steps as the real time owes at the game's speed, then draws once.
            int steps = (int)Math.Min(session.StepsFor(Raylib.GetFrameTime()), limit - session.Frames);
            GameArea area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool minimised = Raylib.IsWindowMinimized();
            drawer.Area = area;

            // The window system's events are polled once a drawn frame, so they are fed once a drawn
            // frame, steps or none: a frame that owes no step (a display quicker than the step) keeps
            // its presses, taps and typing for the next step instead of dropping them.
            session.World.Screen.SetSize(area.Width, area.Height);
            input.Feed(session.World.Input, area);
            // A run pauses itself when the player turns to another window or minimises this one;
            // a run played by the bot or a key script has nobody at the window to miss it.
            if (followFocus) session.World.SetFocus(!minimised && Raylib.IsWindowFocused());

            Raylib.BeginDrawing();
            for (int step = 0; step < steps; step++)
            {
                bool last = step == steps - 1;
                session.RunFrame(GameSession.HeadlessFrameSeconds, last && !minimised ? drawer : null);
                if (!last && session.ReplayEnded)
                {
                    // A replay that ended before the frame's last step shows where it ended.
                    if (!minimised) DrawAgain(session, drawer);
                    break;
                }
            }
            if (steps == 0 && !minimised) DrawAgain(session, drawer);
            if (session.Frames >= limit && options.Screenshot is { } path)
            {
                shotTaken = true;
                if (!Screenshot.Save(path, minimised, stderr)) exit = 1;
            }
            window.AfterDrawing(minimised);
            Raylib.EndDrawing();
            if (session.Frames == 1 && steps > 0)
            {
                session.World.Log.Write(FirstFrameLine(DateTime.Now - Process.GetCurrentProcess().StartTime));
                session.World.Log.FlushEcho();
            }

            audio?.Update();
        }
        if (options.Screenshot is { } lastPath && !shotTaken)
        {
            // The window was closed or the game quit before the frame limit: picture the game as it was left.
            bool minimised = Raylib.IsWindowMinimized();
            Raylib.BeginDrawing();
            if (!minimised) DrawAgain(session, drawer);
            if (!Screenshot.Save(lastPath, minimised, stderr)) exit = 1;
            Raylib.EndDrawing();
        }
        return exit;
    }

    /// <summary>Draws the game as the last step left it: a display quicker than 60 frames a second owes no step every frame.</summary>
    private static void DrawAgain(GameSession session, FrameDrawer drawer)
    {
        // The replay being watched, if any, is what is on screen.
        try { drawer.Draw(session.Shown); }
        catch (Exception e) { session.World.Log.Exception(e, "drawing the frame again"); }
    }

    /// <summary>The log line that says how long the start took, from the launch to the first frame on screen.</summary>
    public static string FirstFrameLine(TimeSpan sinceLaunch) =>
        $"The first frame was on screen {sinceLaunch.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the program started.";

    /// <summary>The first character as the window's icon; the window system copies the pixels.</summary>
    private static unsafe void SetIcon(Skyhop.Engine.Rendering.Image image)
    {
        fixed (byte* pixels = image.Pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
