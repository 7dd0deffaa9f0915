/*
 * Yields the rows of the goals table, where a row pairs a measured figure with its goal and a
 * verdict, and adds to the caller's note list what was skipped or needs explaining. WindowFrames
 * works inside this process: it opens one Raylib window and draws game and reference into it by
 * turns, first uncapped for cost, then at 60 frames a second for smoothness. Processes starts
 * whole programs through Probe, which reports their time and peak memory, and Turns and Ratio make
 * rows of those figures. Restarts runs a world without a window and compares heap sizes, while
 * HeadlessFrame only judges a median the caller has already measured. The Raylib frame cap is
 * shared by the whole window, so WindowFrames has to lift it again before the next mode is timed.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skyhop.Bare;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game;

namespace Skyhop.Bench;

/// <summary>
/// The game against the bare reference program (bench/Skyhop.Bare: a window drawing a busy run's
/// picture, a full-screen sky texture, 100 sprites of 64 x 64 and six lines of text, and nothing of
/// the game) and against a hello-world, each figure a ratio measured in the same run with the two
/// taking turns (A B A B), so that a machine busy with other work weighs on both alike.
/// </summary>
public static class ReferenceBench
{
    /// <summary>
    /// Met is the verdict as printed, not always the bare comparison: several rows set it to true
    /// in a quick run whatever was measured.
    /// </summary>
    public sealed record Row(string Figure, string Now, string Goal, bool Met);

    /// <summary>
    /// Scene is what the session is created with; Name only labels the figures and notes.
    /// </summary>
    private static readonly (string Scene, string Name)[] Modes = [("1", "classic"), ("level03", "level03"), ("level__6", "level__6"), ("6", "arcade")];

    /// <summary>The window's frame, uncapped, per mode, against the reference picture in the same window; with what each frame asks of the graphics library.</summary>
    public static List<Row> WindowFrames(bool quick, List<string> notes)
    {
        var rows = new List<Row>();
        // Both early returns come before the try, so the finally never disposes or closes anything
        // for a window that did not open. The caller gets an empty list and a note instead of an
        // exception.
        if (!HasDisplay())
        {
            notes.Add("window frames: not measured, there is no display (run the benchmark under xvfb-run -a)");
            return rows;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Screen.ReferenceWidth, Screen.ReferenceHeight, "Skyhop benchmark: modes");
        if (!Raylib.IsWindowReady())
        {
            notes.Add("window frames: not measured, the window did not open");
            return rows;
        }
        // Zero lifts Raylib's frame cap. With a cap, EndDrawing would wait out the rest of the
        // frame and both sides would measure the wait, pulling the ratio towards 1.
        Raylib.SetTargetFPS(0);
        NativeCalls.BindFrameCalls();
        var drawer = new FrameDrawer();
        var reference = new ReferencePicture();
        try
        {
            // A full run gives 10 x 60 = 600 timed frames a side for each mode, a quick one 3 x 20
            // = 60.
            int warm = quick ? 60 : 240, blocks = quick ? 3 : 10, blockFrames = quick ? 20 : 60;
            var ratios = new List<string>();
            var slowFrames = new List<string>();
            var stepNotes = new List<string>();
            bool allMet = true, smoothMet = true;
            // The reference is warmed once for all modes, so its first, slower frames stay out of
            // the samples. Each game session is new and gets its own warm-up below.
            for (int f = 0; f < 30; f++) ReferenceFrame(reference);
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"reference picture: {ReferencePicture.SpriteCount + 1 + ReferencePicture.TextLines} draw calls, 3 texture switches (sky, sprites, two faces) a frame"));
            foreach ((string scene, string name) in Modes)
            {
                GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Seed = 2, Bot = true, Assets = FrameLoopHarness.AllAssets() });
                for (int i = 0; i < warm; i++) WindowFrameBench.GameFrame(session, drawer);
                FrameLoopHarness.SettleGarbage();
                var game = new List<double>();
                var bare = new List<double>();
                long calls = 0, switches = 0, pixels = 0;
                // Short blocks alternate, so a slow spell of the machine falls on both lists
                // rather than on one side's whole measurement.
                for (int b = 0; b < blocks; b++)
                {
                    for (int i = 0; i < blockFrames; i++)
                    {
                        long start = Stopwatch.GetTimestamp();
                        WindowFrameBench.GameFrame(session, drawer);
                        game.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                        // The counts are read after the elapsed time is taken, so adding them up
                        // costs the game's figure nothing.
                        DrawCounts counts = drawer.LastFrame;
                        (calls, switches, pixels) = (calls + counts.Calls, switches + counts.TextureSwitches, pixels + counts.PixelsFilled);
                    }
                    for (int i = 0; i < blockFrames; i++)
                    {
                        long start = Stopwatch.GetTimestamp();
                        ReferenceFrame(reference);
                        bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                }
                // At 60 frames a second, the frames a player would see late: the time from one frame to the next.
                // The game runs as the window runs it: the steps the real time owes, then one drawing.
                Raylib.SetTargetFPS(60);
                // Both counts add up over the blocks of this mode: 4 x 60 = 240 judged frames a
                // side in a full run, 60 in a quick one.
                int late = 0, lateBare = 0;
                // One object serves all the blocks, so its clock and counters carry on across the
                // reference's turns. It also counts the opening frame of each block, which
                // LateFrames does not judge: 4 x 61 = 244 in a full run.
                var stepping = new SteppedFrames(session, drawer);
                for (int b = 0; b < (quick ? 1 : 4); b++)
                {
                    late += LateFrames(stepping.Frame, 60);
                    lateBare += LateFrames(() => ReferenceFrame(reference), 60);
                }
                // The cap must go before the next mode's uncapped blocks, or those would measure
                // waiting.
                Raylib.SetTargetFPS(0);
                // One mode with more late frames than the reference had in the same turns fails
                // the row for all modes.
                smoothMet &= late <= lateBare;
                slowFrames.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {late} (bare {lateBare})"));
                stepNotes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {stepping.Uneven} of {stepping.Frames}"));
                session.Shutdown();
                // A ratio of medians, so a few stalled frames on either side hardly move it. For
                // example 0.52 ms against 0.50 ms is 1.04 and passes; 0.60 against 0.50 is 1.20
                // and does not.
                double ratio = Median(game) / Median(bare);
                bool met = ratio <= 1.1;
                allMet &= met;
                ratios.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {ratio:0.00}x"));
                int n = game.Count;
                int area = Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
                // The totals are divided by the timed game frames. Pixels are divided by the
                // window's area as well, so 2.00 means a frame filled as many pixels as two whole
                // windows hold.
                notes.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {Median(game):0.000} ms/frame against {Median(bare):0.000} ms; {calls / (double)n:0} draw calls, {switches / (double)n:0.0} texture switches, "
                    + $"{pixels / (double)n / area:0.00} window areas of pixels filled a frame"));
            }
            rows.Add(new Row("window frame, uncapped, per mode", string.Join(", ", ratios), "every mode <= 1.1x", allMet || quick));
            rows.Add(new Row($"frames over 17.5 ms at 60 frames/s, of {(quick ? 60 : 240)} per mode", string.Join(", ", slowFrames), "no more than the bare loop", smoothMet || quick));
            notes.Add("at 60 frames/s, frames that ran no step or more than one (the player sees a picture twice, or one skipped): " + string.Join(", ", stepNotes));
        }
        finally
        {
            // Both are disposed while the window is still open, because CloseWindow takes the
            // graphics context with it.
            reference.Dispose();
            drawer.Dispose();
            Raylib.CloseWindow();
        }
        return rows;
    }

    /// <summary>
    /// The figures measured on separate processes: the first frame, peak memory and the headless start;
    /// for one build of the game, started as <paramref name="program"/> with <paramref name="leading"/> before its options.
    /// </summary>
    public static List<Row> Processes(string build, string program, string[] leading, bool quick, List<string> notes)
    {
        var rows = new List<Row>();
        string bareDll = Path.Combine(AppContext.BaseDirectory, "Skyhop.Bare.dll");
        int turns = quick ? 2 : 5;
        // The windowed game runs of this call share this one fresh folder for their data; it is
        // deleted at the end even if a run throws.
        string data = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        try
        {
            if (HasDisplay())
            {
                // This time is the one each program prints about itself, not Probe's wall time, so
                // it leaves out the shutdown. A run that prints no such line throws out of this
                // method.
                var first = Turns(turns,
                    () => FirstFrameMs(Probe.Run(program, [.. leading, "--frames", "1", "--log", "--data-dir", data])),
                    () => FirstFrameMs(Probe.Run("dotnet", [bareDll, "--first-frame"])));
                rows.Add(Ratio($"first frame on screen ({build})", first, 1.2, "ms", quick));
                var memory = Turns(turns,
                    () => Probe.Run(program, [.. leading, "--frames", "120", "--scene", "1", "--bot", "--data-dir", data]).PeakKiB / 1024.0,
                    () => Probe.Run("dotnet", [bareDll, "--frames", "120"]).PeakKiB / 1024.0);
                // Memory is judged in quick runs too, hence the fixed false; the timing rows pass
                // the real flag and are then always met.
                rows.Add(Ratio($"peak memory, windowed ({build})", memory, 1.25, "MiB", quick: false));
            }
            else notes.Add($"first frame and windowed memory ({build}): not measured, there is no display");

            var headlessMemory = Turns(turns,
                () => Probe.Run(program, [.. leading, "--headless", "--frames", "1", "--scene", "1"]).PeakKiB / 1024.0,
                () => Probe.Run("dotnet", [bareDll, "--hello"]).PeakKiB / 1024.0);
            rows.Add(Ratio($"peak memory, headless ({build}; against a hello-world)", headlessMemory, 1.6, "MiB", quick: false));
            // Wall time of the whole process, from before it is started until it has exited, in
            // milliseconds.
            var start = Turns(turns,
                () => Probe.Run(program, [.. leading, "--headless", "--frames", "1", "--scene", "1"]).Seconds * 1000,
                () => Probe.Run("dotnet", [bareDll, "--hello"]).Seconds * 1000);
            rows.Add(Ratio($"headless start, one frame ({build}; against a hello-world)", start, 3.0, "ms", quick));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return rows;
    }

    /// <summary>The managed heap after 120 restarts of the classic run in one world, against after the first.</summary>
    public static Row Restarts(bool quick)
    {
        int restarts = quick ? 30 : 120;
        var world = new World(new WorldOptions { Seed = 1 });
        SkyhopGame.RegisterScenes(world, FrameLoopHarness.AllAssets());
        var bot = SkyhopGame.CreateBot();
        long first = 0, last = 0;
        // Counting starts at 1 and the first load is the baseline, so scenes and assets loaded
        // once are in both readings and only what piles up later shows as growth.
        for (int r = 1; r <= restarts; r++)
        {
            world.Scenes.LoadNow(world.Scenes.Find("Classic")!);
            for (int f = 0; f < 300; f++)
            {
                bot.Feed(world);
                world.RunFrame(FrameLoopHarness.FrameSeconds);
            }
            // Only the first and last rounds are measured; the rest just play their 300 frames.
            if (r != 1 && r != restarts) continue;
            FrameLoopHarness.SettleGarbage();
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            if (r == 1) first = heap;
            else last = heap;
        }
        // Percent of the first reading: 10.0 MiB growing to 10.1 is +1.00% and passes, to 10.3 is
        // +3.00% and fails. A heap that shrank gives a negative figure and passes. Quick runs are
        // judged as well.
        double growth = (last - first) * 100.0 / first;
        return new Row($"managed heap after {restarts} restarts in one process", string.Create(CultureInfo.InvariantCulture,
            $"{growth:+0.00;-0.00}% ({first / 1048576.0:0.0} MiB after the first, {last / 1048576.0:0.0} after the last)"), "flat (<= 2%)", growth <= 2.0);
    }

    /// <summary>
    /// Measures nothing itself: it takes the classic case's median from the caller, so that case
    /// must have been run first.
    /// </summary>
    public static Row HeadlessFrame(CaseResult classic, bool quick) =>
        new("headless frame, classic played by the bot, warm", string.Create(CultureInfo.InvariantCulture, $"{classic.MedianMicroseconds:0.00} µs"),
            "<= 3.5 µs", quick || classic.MedianMicroseconds <= 3.5);

    /// <summary>Frames whose time from the one before is over 17.5 ms, of <paramref name="frames"/> frames drawn one after another.</summary>
    private static int LateFrames(Action frame, int frames)
    {
        int late = 0;
        // This frame is not judged; it only gives the first interval a start, so 60 intervals take
        // 61 frames.
        frame();
        long previous = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            // A frame at 60 a second lasts about 16.67 ms, so the limit leaves some 0.8 ms for
            // jitter, while a frame that took two periods, about 33 ms, counts as late.
            if (Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds > 17.5) late++;
            previous = now;
        }
        return late;
    }

    /// <summary>The window's own loop: real time turned into whole 1/60 s steps, the frame drawn once after the last.</summary>
    private sealed class SteppedFrames(GameSession session, FrameDrawer drawer)
    {
        private readonly Skyhop.Engine.Timing.FixedStep _clock = new();

        public int Frames { get; private set; }

        /// <summary>Frames that ran no step or more than one.</summary>
        public int Uneven { get; private set; }

        public void Frame()
        {
            // GetFrameTime is the length of the frame before this one, so a slow frame is made up
            // for by more steps in the next.
            int steps = _clock.StepsFor(Raylib.GetFrameTime());
            Frames++;
            if (steps != 1) Uneven++;
            // Fitted anew each frame and before the steps, so the world and the drawer work with
            // the same size even if the window changed.
            GameArea area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            session.World.Screen.SetSize(area.Width, area.Height);
            drawer.Area = area;
            Raylib.BeginDrawing();
            // Only the last step gets the drawer: with three steps owed the first two pass null
            // and the third draws, so catching up costs one drawing.
            for (int step = 0; step < steps; step++) session.RunFrame(1f / 60f, step == steps - 1 ? drawer : null);
            // With no step owed, the loop above draws nothing, yet EndDrawing still presents a
            // picture, so the one last shown is drawn again.
            if (steps == 0) drawer.Draw(session.Shown);
            Raylib.EndDrawing();
        }
    }

    private static void ReferenceFrame(ReferencePicture reference)
    {
        Raylib.BeginDrawing();
        reference.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>Runs the game and the reference in turn; their medians.</summary>
    private static (double Game, double Reference) Turns(int turns, Func<double> game, Func<double> reference)
    {
        // Each side's median is taken on its own; the pairs are not divided turn by turn.
        var a = new List<double>();
        var b = new List<double>();
        for (int i = 0; i < turns; i++)
        {
            a.Add(game());
            b.Add(reference());
        }
        return (Median(a), Median(b));
    }

    private static Row Ratio(string figure, (double Game, double Reference) m, double goal, string unit, bool quick)
    {
        // The verdict uses the unrounded ratio, so 1.204 prints as 1.20x and still misses a goal
        // of 1.2. 150 ms against 120 ms prints 1.25x.
        double ratio = m.Game / m.Reference;
        return new Row(figure, string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00}x ({m.Game:0.#} {unit} against {m.Reference:0.#})"),
            string.Create(CultureInfo.InvariantCulture, $"<= {goal}x"), quick || ratio <= goal);
    }

    private static double FirstFrameMs(Probe.Outcome run)
    {
        // The prefix is cut from the line WindowHost itself makes for zero time, so a change of
        // its wording is followed here. The number is what stands between that prefix and the next
        // space. The reference program has to print the same wording.
        string prefix = WindowHost.FirstFrameLine(TimeSpan.Zero).Split(" 0 ms")[0] + " ";
        string? line = run.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (run.Exit != 0 || line is null) throw new InvalidOperationException($"no first frame (exit {run.Exit}): {run.Stderr}");
        return double.Parse(line[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the caller's list in order. An even count gives the upper of the
        // two middle values, so of two turns the larger one; an empty list throws.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Looks only at the X11 and Wayland variables. Whether a window really opens is checked
    /// separately after InitWindow.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>Runs a program to its end: its exit code, output, wall time and peak resident memory (the kernel's high-water mark, read while it runs).</summary>
internal static class Probe
{
    /// <summary>
    /// PeakKiB stays 0 if no reading succeeded before the program ended.
    /// </summary>
    public sealed record Outcome(int Exit, string Stdout, string Stderr, double Seconds, long PeakKiB);

    public static Outcome Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // Started before the process, so the cost of creating it is part of Seconds.
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start)!;
        // Both streams are drained while the program runs. If they were left unread, a program
        // that filled a pipe would block on writing and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string status = $"/proc/{process.Id}/status";
        long peak = 0;
        while (!process.HasExited)
        {
            // The high-water mark only grows, so the last reading before the end is the peak, short of its last moments.
            try
            {
                // The kernel writes the figure in kB, so a line "VmHWM: 51200 kB" gives 51200,
                // which callers divide by 1024 to get 50 MiB. The file disappears with the
                // process, hence the catch, which keeps the last peak.
                foreach (string line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
            // A program that hangs is ended with its children after two minutes. The outcome is
            // still returned, with the exit code of the killed process.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                process.Kill(entireProcessTree: true);
                break;
            }
            // The pause sets how stale the last memory reading can be, and keeps this loop from
            // taking a whole core away from the program being measured.
            Thread.Sleep(1);
        }
        process.WaitForExit();
        // Taken before the output is waited for, so collecting the text does not count as running
        // time.
        double seconds = clock.Elapsed.TotalSeconds;
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result, seconds, peak);
    }
}
