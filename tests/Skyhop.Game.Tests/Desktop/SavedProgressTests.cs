using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Tests;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>
/// The player's progress against what real machines do to it: games killed in the middle of a
/// repair, games ending runs together on one folder, signals, full and read-only disks.
/// </summary>
public sealed class SavedProgressTests
{
    private const string GameOverLine = "MUSIC NUMBER 5 IS PLAYED PROBABLY GAME OVER.....";

    private static ProcessStartInfo Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>A game process whose standard output is read line by line, with a signal when a line appears.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly List<string> _lines = new();
        private readonly TaskCompletionSource _seen = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly string _awaited;
        private readonly Task<string> _stderr;

        public RunningGame(ProcessStartInfo start, string awaited)
        {
            _awaited = awaited;
            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    string printed;
                    lock (_lines) printed = string.Join("\n", _lines.TakeLast(5));
                    _seen.TrySetException(new InvalidOperationException($"the game ended without printing \"{_awaited}\"; its last lines:\n{printed}"));
                    return;
                }
                lock (_lines) _lines.Add(e.Data);
                if (e.Data.StartsWith(_awaited, StringComparison.Ordinal)) _seen.TrySetResult();
            };
            Process.BeginOutputReadLine();
            _stderr = Process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Completes when the awaited line has been printed.</summary>
        public Task Seen => _seen.Task;

        public (int Exit, JsonElement Summary, string Stderr) End()
        {
            if (!Process.WaitForExit(TimeSpan.FromMinutes(2))) Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            string last;
            lock (_lines) last = _lines.LastOrDefault(l => l.StartsWith('{')) ?? "{}";
            return (Process.ExitCode, JsonDocument.Parse(last).RootElement.Clone(), _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private static FileStream HoldLock(string folder) =>
        new(Path.Combine(folder, PreferenceStore.FileName + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    private static JsonElement Stored(string folder) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName))).RootElement.Clone();

    /// <summary>
    /// Several real games play a run each on one folder. Their saves are made to coincide: the test
    /// holds the store's lock until every game has ended its run (its save then waits for the lock),
    /// so every game decides its best score before it can see another's, and the saves land in
    /// whatever order the lock hands them out. The games play on long after their runs, so on a slow
    /// machine a run's save that gave up waiting still has the exit save to try again.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Games_that_end_runs_at_the_same_moment_on_one_folder_never_lose_the_highest_best_score(int games)
    {
        ulong[] seeds = [9, 7, 14]; // each run ends by a fall within the frames, each with its own score
        for (int trial = 0; trial < 3; trial++)
        {
            string data = TempFolder.Create();
            var running = new List<RunningGame>();
            try
            {
                using (HoldLock(data))
                {
                    for (int g = 0; g < games; g++)
                    {
                        string seed = seeds[(trial + g) % seeds.Length].ToString(System.Globalization.CultureInfo.InvariantCulture);
                        running.Add(new RunningGame(Game("--headless", "--scene", "1", "--bot", "--seed", seed, "--frames", "20000", "--log", "--data-dir", data), GameOverLine));
                    }
                    await Task.WhenAll(running.Select(r => r.Seen)).WaitAsync(TimeSpan.FromMinutes(2));
                }
                var ends = running.Select(r => r.End()).ToList();

                foreach (var (exit, _, stderr) in ends) Assert.True(exit == 0, $"exit {exit}: {stderr}");
                int[] scores = ends.Select(e => e.Summary.GetProperty("score").GetInt32()).ToArray();
                Assert.True(scores.Distinct().Count() > 1, $"trial {trial}: the runs scored alike ({string.Join(", ", scores)}), so nothing could be lost");
                Assert.Equal(scores.Max(), Stored(data).GetProperty("ints").GetProperty("bestScore").GetInt32());
            }
            finally
            {
                foreach (RunningGame game in running) game.Dispose();
            }
        }
    }

    /// <summary>
    /// Games start on a store that needs repair and are killed at random moments around the
    /// repair (from the moment its first file appears to a few milliseconds after). Whatever the
    /// moment, the folder keeps a store, and the next start has every value that read.
    /// </summary>
    [Fact]
    public async Task A_kill_at_any_moment_of_a_repair_leaves_a_store_with_every_value_that_read()
    {
        const string damaged = "{\"ints\": {\"bestScore\": 5000, \"level02\": 1, \"broken\": true}, \"strings\": {\"Vote\": \"Zubo\"}}";
        var random = new Random(20261224);
        int killedInTheWindow = 0;
        const int tries = 32;
        var failures = new List<string>();
        for (int batch = 0; batch < tries / 4; batch++)
        {
            var batchRuns = Enumerable.Range(0, 4).Select(_ => random.NextDouble() * 6.0).Select(delayMs => Task.Run(() =>
            {
                string data = TempFolder.Create();
                string store = Path.Combine(data, PreferenceStore.FileName);
                File.WriteAllText(store, damaged);
                using var repairStarted = new ManualResetEventSlim();
                using var watcher = new FileSystemWatcher(data) { EnableRaisingEvents = true };
                watcher.Created += (_, e) => { if (e.Name!.Contains(".saving") || e.Name.Contains(".damaged-")) repairStarted.Set(); };
                watcher.Renamed += (_, e) => { if (e.Name!.Contains(".damaged-")) repairStarted.Set(); };
                using Process game = Process.Start(Game("--headless", "--frames", "1", "--data-dir", data))!;
                bool inWindow = repairStarted.Wait(TimeSpan.FromMinutes(1));
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed.TotalMilliseconds < delayMs) Thread.SpinWait(50);
                try { game.Kill(); }
                catch (InvalidOperationException) { } // it had ended already
                game.WaitForExit();
                string? problem = null;
                if (!File.Exists(store)) problem = $"no store after a kill {delayMs:0.00} ms into the repair";
                var log = new Engine.Diagnostics.Log();
                using (PreferenceStore next = PreferenceStore.Open(data, log))
                {
                    if ((next.GetInt("bestScore"), next.GetInt("level02"), next.GetString("Vote")) != (5000, 1, "Zubo"))
                        problem ??= $"values lost after a kill {delayMs:0.00} ms into the repair";
                }
                return (inWindow, problem);
            })).ToArray();
            foreach (var (inWindow, problem) in await Task.WhenAll(batchRuns))
            {
                if (inWindow) killedInTheWindow++;
                if (problem is not null) failures.Add(problem);
            }
        }

        Assert.Empty(failures);
        Assert.True(killedInTheWindow == tries, $"only {killedInTheWindow} of {tries} games reached the repair before the kill");
    }

    [Theory]
    [InlineData(3)] // SIGQUIT, Ctrl+\
    [InlineData(15)] // SIGTERM, a polite kill
    public async Task A_quit_or_terminate_signal_ends_the_game_with_its_exit_save(int signal)
    {
        string data = TempFolder.Create();
        using var game = new RunningGame(Game("--headless", "--scene", "1", "--bot", "--seed", "9", "--frames", "100000000", "--log", "--data-dir", data), GameOverLine);
        await game.Seen.WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(0, Kill(game.Process.Id, signal));
        var (exit, summary, stderr) = game.End();

        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.InRange(summary.GetProperty("frames").GetInt64(), 1, 99_999_999);
        int score = summary.GetProperty("score").GetInt32();
        Assert.Equal(score, Stored(data).GetProperty("ints").GetProperty("my_score").GetInt32());
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// A run played to its end on a disk that will not take the save: the player is told once, on
    /// screen and on standard error, with the real cause; the summary counts the failed saves; the
    /// game plays on; and the program's exit says that the progress was not kept.
    /// </summary>
    [MountTheory]
    [InlineData("full", "the disk is full")]
    [InlineData("read-only", "the folder is read-only")]
    [InlineData("held lock", "another program holds the lock")]
    public void A_save_that_fails_is_told_once_with_its_cause_and_counted(string trouble, string cause)
    {
        string data = TempFolder.Create();
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{\"ints\": {\"bestScore\": 20}}");
        ScratchMount? mount = null;
        FileStream? held = null;
        string folder = data;
        try
        {
            switch (trouble)
            {
                case "full":
                    mount = ScratchMount.Tmpfs(128);
                    folder = mount.Path;
                    File.Copy(Path.Combine(data, PreferenceStore.FileName), Path.Combine(folder, PreferenceStore.FileName));
                    mount.Fill();
                    break;
                case "read-only":
                    mount = ScratchMount.ReadOnly(data);
                    break;
                default:
                    held = HoldLock(data);
                    break;
            }
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            int exit = App.Run(["--headless", "--scene", "1", "--bot", "--seed", "3", "--frames", "3000", "--data-dir", folder], stdout, stderr);

            JsonElement summary = JsonDocument.Parse(stdout.ToString().Trim()).RootElement;
            Assert.True(summary.GetProperty("gameOver").GetBoolean());
            Assert.True(summary.GetProperty("score").GetInt32() > 20, "the run did not beat the stored best, so it had nothing to save");
            Assert.Equal(2, summary.GetProperty("saveFailures").GetInt32()); // the end of the run and the exit
            string[] said = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, said.Length);
            // Told while playing, or, when the save was still waiting for the lock as the game ended, at the exit.
            Assert.StartsWith($"Could not save your progress to {Path.Combine(folder, PreferenceStore.FileName)}: {cause}.", said[0]);
            Assert.Contains($"The game ended without saving its latest progress to {Path.Combine(folder, PreferenceStore.FileName)}: {cause}.", said[1]);
            Assert.Equal(1, exit);
            Assert.Equal(20, PreferenceStore.Open(folder, new Engine.Diagnostics.Log()).GetInt("bestScore")); // as it was, never half written
        }
        finally
        {
            held?.Dispose();
            mount?.Dispose();
        }
    }

    [MountFact]
    public void The_player_sees_a_failed_save_on_screen_once_and_that_it_is_saved_again_once_the_disk_takes_it()
    {
        using ScratchMount disk = ScratchMount.Tmpfs(128);
        var stderr = new StringWriter();
        GameSession session = GameSession.Create(new SessionOptions { Scene = "1", Bot = true, Seed = 3, DataDir = disk.Path, Assets = TestAssets.Shared, ErrorWriter = stderr });
        string filler = disk.Fill();
        int frames = 0;
        while (SkyhopGame.Summarize(session.World) is { GameOver: false } && frames++ < 20_000) session.RunFrame();
        Assert.True(session.World.Prefs.Flush()); // the run's save is done with ...
        session.RunFrame(); // ... and its report reaches the frame loop

        // The run's first meetings with tiles and items have notes of their own; the save's is told once.
        var saveNotes = session.World.Notes.History.Where(h => h.StartsWith("Your progress", StringComparison.Ordinal)).ToList();
        Assert.True(saveNotes.Count == 1, session.SummaryJson() + string.Join("\n", session.World.Log.Errors));
        string note = saveNotes[0];
        Assert.Equal("Your progress could not be saved: the disk is full. The game plays on and tries again at the next save.", note);
        Assert.Equal(note, session.World.Notes.Current);
        Assert.Contains("\"saveFailures\":1", session.SummaryJson());

        File.Delete(filler);
        session.World.Prefs.Save(); // the next save point: here, the exit
        session.Shutdown();

        Assert.False(session.ProgressUnsaved);
        Assert.Equal(session.World.Prefs.GetInt("bestScore"), PreferenceStore.Open(disk.Path, new Engine.Diagnostics.Log()).GetInt("bestScore"));
        Assert.Equal(2, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
