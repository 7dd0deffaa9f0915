/*
 * Drives the game's command line from end to end for recording and replaying runs. Launch calls
 * App.Run inside the test process, and the tests judge the exit code, standard error and the JSON
 * summary on the last line of standard output. Where a window, another working directory or a
 * process to kill is needed, the built program is started instead. RecordedRun has the bot play a
 * seeded run to get a real replay, whose bytes are then read back, rebuilt with other claims or
 * damaged. Launches share recordings and kept bests only by being given the same path or data
 * folder again.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Game.Replays;
using Skyhop.Game.Tests.Desktop;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Replays;

public sealed class ReplayCommandLineTests
{
    /// <summary>
    /// String writers stand in for the console, so the exit code and both outputs come back as
    /// plain values that a test can compare.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Launch(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = App.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The summary is the last non-empty line, so log lines printed before it do no harm; output
    /// with no line at all makes Last throw. Clone gives an element that does not depend on the
    /// parsed document.
    /// </summary>
    private static JsonElement Summary(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement.Clone();

    /// <summary>
    /// Leaves the recording in the folder as run.skyreplay and also returns its bytes. A test that
    /// writes an altered copy into the same folder picks another name or overwrites this one.
    /// </summary>
    private static byte[] RecordedRun(string folder, string scene = "Classic", ulong seed = 3)
    {
        string file = Path.Combine(folder, "run.skyreplay");
        var (exit, _, stderr) = Launch("--headless", "--frames", "600", "--scene", scene, "--bot", "--seed", seed.ToString(), "--record", file);
        // Assert.True is used rather than Assert.Equal so that a failed launch shows its standard
        // error as the failure message.
        Assert.True(exit == 0, stderr);
        return File.ReadAllBytes(file);
    }

    [Fact]
    public void A_recorded_bot_run_replays_headless_to_the_same_summary_and_says_it_matches()
    {
        string folder = TempFolder.Create();
        string file = Path.Combine(folder, "run.skyreplay");
        var (_, played, _) = Launch("--headless", "--frames", "900", "--scene", "Arcade", "--bot", "--seed", "4", "--record", file);
        JsonElement run = Summary(played);

        var (exit, stdout, stderr) = Launch("--headless", "--replay", file);

        Assert.True(exit == 0, stderr);
        Assert.Equal("", stderr);
        JsonElement replay = Summary(stdout);
        Assert.Equal("match", replay.GetProperty("replay").GetString());
        // The step of divergence is reported only for a replay that went astray, so a match must
        // leave the property out altogether.
        Assert.False(replay.TryGetProperty("divergedAt", out _));
        // Compared as text, so one loop serves the name, the numbers and the boolean alike.
        foreach (string field in new[] { "sceneName", "score", "height", "gameOver" })
            Assert.Equal(run.GetProperty(field).ToString(), replay.GetProperty(field).ToString());
        // The expected count comes from the recording itself, not from the 900 frames asked for on
        // the command line.
        Assert.Equal(Replay.Read(File.ReadAllBytes(file)).Steps, replay.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void Record_takes_a_bare_file_name_in_the_folder_the_game_was_started_from_and_replay_finds_it_there()
    {
        string folder = TempFolder.Create();

        // A bare name is resolved against the working directory, which belongs to a whole process,
        // so this test starts real processes instead of using Launch.
        ProgramRun recorded = DesktopProcess.Run(["--headless", "--frames", "300", "--scene", "level001", "--bot", "--record", "run.skyreplay"], workingDirectory: folder);
        ProgramRun replayed = DesktopProcess.Run(["--headless", "--replay", "run.skyreplay"], workingDirectory: folder);

        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        Assert.True(File.Exists(Path.Combine(folder, "run.skyreplay")));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        // Matches the raw text, so it also relies on the summary being written without spaces
        // around the colon.
        Assert.Contains("\"replay\":\"match\"", replayed.StdoutLines.Last());
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_said_in_the_log_and_the_game_plays_on()
    {
        string folder = TempFolder.Create();
        // A plain file stands where the record path below needs a folder, so the recording cannot
        // be created whatever rights the test runs with.
        File.WriteAllText(Path.Combine(folder, "file"), "");
        var (exit, stdout, _) = Launch("--headless", "--frames", "400", "--scene", "Classic", "--bot", "--seed", "3", "--record", Path.Combine(folder, "file", "run.skyreplay"));

        Assert.Equal(0, exit);
        Assert.True(Summary(stdout).GetProperty("errors").GetInt32() >= 1);
    }

    [Fact]
    public void A_replay_plays_in_the_window_to_its_end_and_stops_with_the_same_summary()
    {
        string folder = TempFolder.Create();
        string file = Path.Combine(folder, "run.skyreplay");
        File.WriteAllBytes(file, RecordedRun(folder, "level__1", 5));
        Replay replay = Replay.Read(File.ReadAllBytes(file));

        // Without --headless the replay plays in a window. No --frames limit is given either, so
        // it is the end of the replay that has to stop the program.
        ProgramRun shown = DesktopProcess.Run(["--replay", file, "--screenshot", Path.Combine(folder, "end.png")]);

        Assert.True(shown.ExitCode == 0, shown.Stderr);
        using JsonDocument summary = JsonDocument.Parse(shown.StdoutLines.Last());
        Assert.Equal("match", summary.RootElement.GetProperty("replay").GetString());
        Assert.Equal(replay.Steps, summary.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(replay.Claimed.Score, summary.RootElement.GetProperty("score").GetInt32());
        Assert.True(File.Exists(Path.Combine(folder, "end.png")));
    }

    [Fact]
    public void A_write_killed_halfway_leaves_the_kept_best_whole_and_its_leftover_is_cleared_at_a_later_start()
    {
        string data = TempFolder.Create();
        // The data folder is new, so this run becomes the best of its scene without having to beat
        // another.
        var (exit, _, stderr) = Launch("--headless", "--frames", "600", "--scene", "Classic", "--bot", "--seed", "3", "--data-dir", data);
        Assert.True(exit == 0, stderr);
        string best = Path.Combine(data, ReplayFolder.FolderName, ReplayFolder.BestName("Classic"));
        byte[] kept = File.ReadAllBytes(best);
        // What a kill in the middle of writing a new best leaves: half a file under the writer's temp name.
        string leftover = best + ".4242-0123456789abcdef0123456789abcdef.saving";
        File.WriteAllBytes(leftover, kept[..(kept.Length / 2)]);
        // Dated an hour back, so that it looks like the remains of an earlier game and not like a
        // write going on now.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));

        GameSession title = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = data, Assets = TestAssets.Shared });
        title.RunFrames(2);

        // The half file must not be taken for the best: what the library holds encodes to exactly
        // the bytes read before.
        Assert.Equal(kept, title.Library.BestOf("Classic")!.ToBytes());
        Assert.False(File.Exists(leftover));
        title.Shutdown();
        // Checked again on disk after Shutdown, since a rewrite of the best at closing would
        // otherwise go unseen.
        Assert.Equal(kept, File.ReadAllBytes(best));
    }

    [Fact]
    public void A_game_killed_the_moment_it_starts_writing_a_new_best_leaves_a_whole_best_behind()
    {
        string data = TempFolder.Create();
        // Gives the folder a whole best to start from; its bytes are kept to tell later whether
        // the new best took its place.
        var (exit, _, stderr) = Launch("--headless", "--frames", "6000", "--scene", "Classic", "--bot", "--seed", "1", "--data-dir", data);
        Assert.True(exit == 0, stderr);
        string replays = Path.Combine(data, ReplayFolder.FolderName);
        string best = Path.Combine(replays, ReplayFolder.BestName("Classic"));
        byte[] old = File.ReadAllBytes(best);

        // Seed 2 climbs higher, so its run's end writes a new best; the game is killed as that write begins.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame limit is far beyond what can be reached before the kill, so the process cannot
        // leave by itself first.
        foreach (string arg in (string[])[DesktopProcess.DllPath, "--headless", "--frames", "100000000", "--scene", "Classic", "--bot", "--seed", "2", "--data-dir", data])
            start.ArgumentList.Add(arg);
        // The pattern asks for a dot and more after the best's name. It therefore catches the
        // temporary file of a write, and not the best itself.
        using var watcher = new FileSystemWatcher(replays, ReplayFolder.BestName("Classic") + ".*");
        using var writing = new ManualResetEventSlim();
        using System.Diagnostics.Process game = System.Diagnostics.Process.Start(start)!;
        // Raised on another thread. The kill is made right here, before the test is woken, because
        // any delay would give the write time to finish.
        watcher.Created += (_, _) =>
        {
            KillNow(game.Id);
            writing.Set();
        };
        watcher.EnableRaisingEvents = true;
        // Both redirected pipes are drained though the text is not used: a full pipe would block
        // the game before it ever reached a write.
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        // If no write is seen in two minutes the game is killed here, so that no process outlives
        // the test; the failure is reported only after it has exited.
        bool seen = writing.Wait(TimeSpan.FromMinutes(2));
        if (!seen) game.Kill();
        // The best is read only once the process is gone, so nothing can still be changing it.
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(seen, "the game never began to write a new best");

        // Whether the kill came before the new file took the name or after, the best is a whole replay.
        byte[] left = File.ReadAllBytes(best);
        Replay kept = Replay.Read(left);
        if (!left.AsSpan().SequenceEqual(old))
        {
            // Other bytes than before mean the new file did take the name. It must then be the run
            // of seed 2, and must play through to its claimed end.
            Assert.Equal(2UL, kept.Seed);
            Assert.True(ReplayCheck.Run(kept, 100_000, TestAssets.Shared).Matches);
        }
        // The next start reads it as the best and plays on.
        GameSession title = GameSession.Create(new SessionOptions { Scene = "Title", DataDir = data, Assets = TestAssets.Shared });
        title.RunFrames(2);
        Assert.Equal(left, title.Library.BestOf("Classic")!.ToBytes());
        title.Shutdown();
    }

    /// <summary>
    /// Binds to the C library's kill, so the test that uses it needs a Unix-like system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Signal 9 is SIGKILL, which a process cannot catch: the game gets no chance to finish or tidy
    /// up its write.
    /// </summary>
    private static void KillNow(int pid) => Kill(pid, 9);

    [Fact]
    public void A_replay_whose_claimed_end_is_not_reached_says_diverged_and_where()
    {
        string folder = TempFolder.Create();
        Replay recorded = Replay.Read(RecordedRun(folder));
        // Only the seed differs, 4 in place of 3. The file is well formed and names the same
        // build, so it is accepted, and the difference shows only as the steps are played.
        var tampered = new Replay(recorded.GameVersion, recorded.BuildId, recorded.SceneName, recorded.Seed + 1, recorded.ControlMode,
            recorded.Steering, recorded.Start, recorded.Carry, recorded.Steps, recorded.Claimed, recorded.Checkpoints, recorded.StepBytes);
        string file = Path.Combine(folder, "other-seed.skyreplay");
        File.WriteAllBytes(file, tampered.ToBytes());

        var (exit, stdout, _) = Launch("--headless", "--replay", file);

        // A diverged replay still counts as a successful launch; scripts must look at the
        // summary's replay field, not at the exit code.
        Assert.Equal(0, exit);
        JsonElement summary = Summary(stdout);
        Assert.Equal("diverged", summary.GetProperty("replay").GetString());
        Assert.InRange(summary.GetProperty("divergedAt").GetInt64(), 1, recorded.Steps);
    }

    /// <summary>
    /// Pairs a kind, which the theory below turns into a file, with a piece of the reason that the
    /// error line must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "empty" },
        { "not a replay", "not a Skyhop replay" },
        { "truncated", "cut short" },
        { "damaged", "damaged" },
        { "foreign build", "another build" },
        { "unknown scene", "not a run of this game" },
        { "missing", "cannot be read" },
        { "device", "not a file" },
        { "fifo", "not a file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_gets_one_line_and_exit_code_2(string kind, string reason)
    {
        string folder = TempFolder.Create();
        byte[] good = RecordedRun(folder);
        Replay recorded = Replay.Read(good);
        // Copies the good recording but for its build and scene. ToBytes encodes it afresh, so a
        // refusal must come from what it claims and not from damage.
        Replay Retold(string build, string scene) => new(recorded.GameVersion, build, scene, recorded.Seed, recorded.ControlMode,
            recorded.Steering, recorded.Start, recorded.Carry, recorded.Steps, recorded.Claimed, recorded.Checkpoints, recorded.StepBytes);
        // Null means that no bytes are written: the missing file, the device and the pipe. An
        // empty array is not null, so the "empty" kind does get a file of length zero.
        byte[]? bytes = kind switch
        {
            "empty" => [],
            "not a replay" => "{\"ints\":{},\"strings\":{}}"u8.ToArray(),
            "truncated" => good[..(good.Length * 2 / 3)],
            "damaged" => Flipped(good, good.Length / 2),
            "foreign build" => Retold("0123456789abcdef", recorded.SceneName).ToBytes(),
            "unknown scene" => Retold(recorded.BuildId, "Title").ToBytes(),
            _ => null,
        };
        // /dev/zero never comes to an end, so a program that simply read the whole file would not
        // return.
        string file = kind == "device" ? "/dev/zero" : Path.Combine(folder, "bad.skyreplay");
        if (bytes is not null) File.WriteAllBytes(file, bytes);
        // A named pipe that nobody writes to: reading it would wait for ever.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", file)!.WaitForExit();

        // The window path must refuse in the same way as the headless one: one line naming the
        // option, and no summary.
        foreach (string[] args in new[] { new[] { "--headless", "--replay", file }, new[] { "--replay", file } })
        {
            var (exit, stdout, stderr) = Launch(args);

            Assert.Equal(2, exit);
            Assert.Equal("", stdout);
            string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(reason, lines[0]);
            Assert.StartsWith("--replay ", lines[0]);
        }
        // The reader itself must refuse the damage, not merely the command line around it.
        if (kind == "damaged") Assert.Throws<ReplayFormatException>(() => Replay.Read(bytes));
    }

    [Fact]
    public void Every_single_flipped_byte_or_cut_of_a_replay_is_refused_with_a_reason_never_a_crash()
    {
        string folder = TempFolder.Create();
        byte[] good = RecordedRun(folder, "level01", 2);
        // Each index serves twice: byte i is flipped, and the file is cut to its first i bytes.
        // Index 0 so tries empty input, and the last index a file one byte short.
        for (int i = 0; i < good.Length; i++)
        {
            var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(Flipped(good, i)));
            // The message must stay on one line, because a refusal is reported to the player as a
            // single line.
            Assert.DoesNotContain('\n', e.Message);
            Assert.Throws<ReplayFormatException>(() => Replay.Read(good.AsSpan(0, i)));
        }
    }

    [Theory]
    [InlineData("--bot")]
    [InlineData("--scene")]
    [InlineData("--seed")]
    [InlineData("--keys")]
    [InlineData("--record")]
    public void A_replay_brings_its_own_scene_seed_and_input(string other)
    {
        // An empty value marks a plain switch such as --bot, which is passed alone; the other
        // options get a value of a fitting form.
        string value = other switch { "--scene" => "Classic", "--seed" => "4", "--keys" => "10:return", "--record" => "x.skyreplay", _ => "" };
        // r.skyreplay is never created, so the clash of options must be reported without a
        // readable replay.
        string[] args = value == "" ? ["--headless", "--replay", "r.skyreplay", other] : ["--headless", "--replay", "r.skyreplay", other, value];

        var (exit, stdout, stderr) = Launch(args);

        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Contains($"cannot be used with {other}", stderr);
    }

    [Fact]
    public void Runs_with_a_data_folder_keep_the_last_run_and_the_best_of_each_scene_and_a_poorer_run_leaves_the_best()
    {
        string data = TempFolder.Create();
        string replays = Path.Combine(data, ReplayFolder.FolderName);
        var scores = new Dictionary<ulong, int>();
        // One data folder serves all three runs, so each overwrites the last run while the best
        // changes only for a better one. With scores of 40, 70 and 55, last would end as seed 3
        // and best would hold 70.
        foreach (ulong seed in new ulong[] { 1, 2, 3 })
        {
            var (exit, stdout, stderr) = Launch("--headless", "--frames", "600", "--scene", "Classic", "--bot", "--seed", seed.ToString(), "--data-dir", data);
            Assert.True(exit == 0, stderr);
            scores[seed] = Summary(stdout).GetProperty("score").GetInt32();
            Replay last = Replay.Read(File.ReadAllBytes(Path.Combine(replays, ReplayFolder.LastName)));
            Assert.Equal(seed, last.Seed);
        }
        Replay best = Replay.Read(File.ReadAllBytes(Path.Combine(replays, ReplayFolder.BestName("Classic"))));
        Assert.Equal(scores.Values.Max(), best.Claimed.Score);
        Assert.True(ReplayCheck.Run(best, 100_000, TestAssets.Shared).Matches);
        Assert.Empty(Directory.GetFiles(replays, "*.saving"));
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay good. XOR with a value other than zero always
    /// changes the byte: 0x00 becomes 0x5A and 0xFF becomes 0xA5.
    /// </summary>
    private static byte[] Flipped(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
