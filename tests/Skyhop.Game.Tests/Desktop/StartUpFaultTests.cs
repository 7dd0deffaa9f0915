/*
 * Starts the program on options, folders and store files it cannot use, and checks the exit code,
 * the words on standard error and what is left on disk. Some tests call App.Run with string
 * writers or drive a GameSession in this process; those that need their own environment, a window
 * or two games at once start the program through DesktopProcess. Every test works in a fresh
 * temporary folder, so leftover files can be looked for. A refused option exits with 2, a default
 * data folder that cannot hold the store with 1, and a store with damaged contents still lets the
 * game play and exit with 0.
 */
using System.Text;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Storage;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The program started with bad options, bad folders and damaged stores: a clear message and the right exit code, never a stack trace.</summary>
public sealed class StartUpFaultTests
{
    /// <summary>
    /// Far longer than the 4000 characters that standard error may hold in the bad-option test, so
    /// a message that echoed this argument whole would fail there.
    /// </summary>
    private static readonly string Huge = new('x', 100_000);

    /// <summary>Places in a fresh folder that a row of a table names in its arguments.</summary>
    private static string[] Expand(string args, string root)
    {
        // All the places are made for every row, whether its arguments name them or not, so a new
        // row needs no set-up of its own.
        File.WriteAllText(Path.Combine(root, "a file"), "not a folder");
        File.WriteAllText(Path.Combine(root, "options.rsp"), "--headless --frames 3");
        Directory.CreateDirectory(Path.Combine(root, "folder store", PreferenceStore.FileName));
        Directory.CreateDirectory(Path.Combine(root, "fifo store"));
        // mkfifo returns 0 on success. The mode is octal 600 written in binary, since C# has no
        // octal literals: read and write for the owner alone. Opening a FIFO for reading normally
        // blocks until a writer comes, and none does here, so a store read without checking the
        // file's kind could hang.
        Assert.Equal(0, MakeFifo(Path.Combine(root, "fifo store", PreferenceStore.FileName), 0b110_000_000));
        Directory.CreateDirectory(Path.Combine(root, "zero store"));
        // Reading /dev/zero never reaches an end. The expected message says "device", so the kind
        // has to be judged by the link's target, not by the link.
        File.CreateSymbolicLink(Path.Combine(root, "zero store", PreferenceStore.FileName), "/dev/zero");
        // The split comes before the replacements, so a path with a space in it, such as the one
        // for {file}, stays one argument, and {empty} becomes an argument of length zero. A
        // placeholder may be part of an argument: {file}/skyhop gives a path beneath a plain file.
        return args.Split(' ').Select(a => a
            .Replace("{fifo-store}", Path.Combine(root, "fifo store"))
            .Replace("{zero-store}", Path.Combine(root, "zero store"))
            .Replace("{huge}", Huge)
            .Replace("{file}", Path.Combine(root, "a file"))
            .Replace("{rsp}", Path.Combine(root, "options.rsp"))
            .Replace("{folder-store}", Path.Combine(root, "folder store"))
            .Replace("{empty}", "")).ToArray();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// .NET prints a stack frame as three spaces, "at" and the method, so that text gives a trace
    /// away. The failure message is clipped to 2000 characters because the text may be very long.
    /// </summary>
    private static void AssertNoStackTrace(string text) =>
        Assert.False(text.Contains("   at ") || text.Contains("Unhandled exception"), text.Length > 2000 ? text[..2000] : text);

    /// <summary>
    /// Each row is a command line, with placeholders for Expand, and a fragment that standard error
    /// must contain. For a huge argument the fragment holds at most its first few characters, so a
    /// row does not fix how much of it is shown.
    /// </summary>
    [Theory]
    [InlineData("--headless=true --headless=true --frames 1", "--headless is given more than once")]
    [InlineData("--headless --frames 1 --seed 5 --seed", "--seed is given more than once")]
    [InlineData("--headless --frames 1 --seed 5 --seed 6", "--seed is given more than once")]
    [InlineData("--headless --frames 2 --frames 2", "--frames is given more than once")]
    [InlineData("--headless --bot --bot --frames 2", "--bot is given more than once")]
    [InlineData("--headless --frames 1 --data-dir {empty}", "--data-dir needs a folder")]
    [InlineData("--headless=maybe --frames 1", "'maybe'")]
    [InlineData("@{rsp}", "options.rsp")]
    [InlineData("[suggest] --he", "'--he'")]
    [InlineData("--headless --frames 1 --scene {huge}", "There is no scene \"xxx")]
    [InlineData("--headless --frames 1 {huge}", "Unrecognized command or argument 'xxx")]
    [InlineData("--headless --frames {huge}", "--frames needs a whole number")]
    [InlineData("--headless --frames 1 --seed 9{huge}", "--seed needs a whole number")]
    [InlineData("--headless --frames 1 --keys 1:{huge}", "--keys")]
    [InlineData("--headless --frames 1 --data-dir {file}", "is a file, not a folder")]
    [InlineData("--headless --frames 1 --data-dir {file}/skyhop", "is a file, so the folder")]
    [InlineData("--headless --frames 1 --data-dir {folder-store}", "is a folder, but the game keeps its progress in a file")]
    [InlineData("--headless --frames 1 --data-dir {huge}", "--data-dir")]
    [InlineData("--headless --frames 1 --data-dir {fifo-store}", "is a FIFO (a named pipe), not a regular file, so the game does not read it")]
    [InlineData("--headless --frames 1 --data-dir {zero-store}", "is a device, not a regular file, so the game does not read it")]
    public void A_bad_option_gives_a_short_clear_message_and_exit_2(string args, string message)
    {
        string root = TempFolder.Create();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = App.Run(Expand(args, root), stdout, stderr);

        string said = stderr.ToString();
        Assert.Equal(2, exit);
        // A refused start prints no summary, so a reader of standard output finds nothing to
        // parse.
        Assert.Equal("", stdout.ToString());
        Assert.Contains(message, said);
        AssertNoStackTrace(said);
        Assert.True(said.Length < 4000, $"{said.Length} characters on standard error");
    }

    // Each row: what the store file holds, the exit code, what standard error says (null: nothing),
    // the best score the run then shows, and whether the file is set aside.
    [Theory]
    [InlineData("{\"ints\": {\"bestScore\": 500, \"x\": true}}", "Some saved values could not be read and were dropped (x)", 500, true)]
    [InlineData("{\"ints\": {\"bestScore\": 500, \"level02\": \"1\"}, \"strings\": {\"Vote\": 4}}", "(level02, Vote)", 500, true)]
    [InlineData("{\"ints\": {\"bestScore\": 12", "Your saved progress was damaged, so the game starts afresh", 0, true)]
    [InlineData("{\"ints\": 5, \"strings\": {\"Vote\": \"Zubo\"}}", "The saved numbers could not be read; the rest of your progress was kept (1 value)", 0, true)]
    [InlineData("{\"ints\": {\"bestScore\": 500, \"level02\": 1}, \"strings\": [\"Zubo\"]}", "The saved texts could not be read; the rest of your progress was kept (2 values)", 500, true)]
    [InlineData("{\"ints\": [500], \"strings\": 3}", "The saved numbers and texts could not be read; nothing else could be read, so the game starts afresh", 0, true)]
    [InlineData("{\"ints\": {\"bestScore\": 5000, \"bestScore\": 7}}", "Some values were saved twice (bestScore): the higher progress was kept; nothing else was lost", 5000, true)]
    [InlineData("\uFEFF{\"ints\": {\"bestScore\": 770}}", null, 770, false)]
    [InlineData("locked {\"ints\": {\"bestScore\": 1130}}", "could not be read just now; it is left as it is", 0, false)]
    public void A_damaged_or_unreadable_store_is_named_on_standard_error_and_never_loses_what_reads(
        string content, string? message, int best, bool setAside)
    {
        string data = TempFolder.Create();
        string path = Path.Combine(data, PreferenceStore.FileName);
        // The prefix is a mark for this test and not part of the store: it is cut off before the
        // file is written.
        bool locked = content.StartsWith("locked ");
        byte[] bytes = Encoding.UTF8.GetBytes(locked ? content["locked ".Length..] : content);
        // Raw bytes keep the contents exact: the byte order mark row puts EF BB BF before the
        // first brace, and the file set aside can be compared byte for byte.
        File.WriteAllBytes(path, bytes);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Declared outside the using statement so that the holder is closed before the checks
        // below read the same file. A using statement accepts null, which leaves the other rows
        // without a holder.
        int exit;
        // Something else holds the file for itself while the game starts.
        using (FileStream? holder = locked ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null)
            exit = App.Run(["--headless", "--frames", "2", "--scene", "1", "--data-dir", data], stdout, stderr);

        Assert.Equal(0, exit);
        string said = stderr.ToString();
        if (message is null) Assert.Equal("", said);
        else Assert.Contains(message, said);
        AssertNoStackTrace(said);
        JsonElement summary = JsonDocument.Parse(stdout.ToString().Trim()).RootElement;
        // The best score is whatever could be read: 500 stays when only x is bad, 5000 wins over
        // its duplicate 7, and the locked row shows 0 although its file holds 1130, because that
        // file was not read.
        Assert.Equal(best, summary.GetProperty("bestScore").GetInt32());
        string[] aside = Directory.GetFiles(data, "*.damaged-*");
        Assert.Equal(setAside, aside.Length == 1);
        if (setAside)
        {
            Assert.Contains(aside[0], said);
            // The file set aside must hold the former contents unchanged, so the values that the
            // repair dropped are still there to look up.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        }
        if (locked) Assert.Equal(bytes, File.ReadAllBytes(path)); // the file is as it was
    }

    [Fact]
    public void The_player_is_told_on_screen_once_that_their_damaged_progress_was_kept_aside()
    {
        string data = TempFolder.Create();
        // A boolean cannot be read as a number, so x is dropped and must be named in the note,
        // while bestScore still reads.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{\"ints\": {\"bestScore\": 500, \"x\": true}}");
        var stderr = new StringWriter();

        GameSession session = GameSession.Create(new SessionOptions { Scene = "0", DataDir = data, Assets = TestAssets.Shared, ErrorWriter = stderr });
        // One second at 60 frames a second: the note must still be showing, and a second copy
        // would have had time to enter the history.
        session.RunFrames(60);

        string kept = Directory.GetFiles(data, "*.damaged-*").Single();
        string note = Assert.Single(session.World.Notes.History);
        Assert.Contains(Path.GetFileName(kept) + " in the data folder", note);
        Assert.Contains("(x)", note);
        Assert.Equal(note, session.World.Notes.Current);
        string said = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(kept, said); // the whole path on standard error
        // These frames come on top of the 60 already played, so the total passes the note's time
        // by about a second.
        session.RunFrames((int)(GameSession.StartNoteSeconds * 60));
        Assert.Null(session.World.Notes.Current);
        session.Shutdown();
    }

    [Fact]
    public void The_window_draws_the_note_over_the_title()
    {
        string data = TempFolder.Create();
        // The text breaks off inside an object, so no value can be rescued and the game starts
        // afresh.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{\"ints\": {\"bestScore\": 12");
        string shot = Path.Combine(data, "note.png");

        ProgramRun run = DesktopProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Your saved progress was damaged", run.Stderr);
        PngPicture picture = PngPicture.Read(shot);
        // The note's dark box sits low in the game area, across most of its width.
        foreach (int x in new[] { picture.Width / 10, picture.Width * 9 / 10 })
        {
            // The points lie a tenth of the width in from either side, so a narrow box would fail.
            // A sum under 200 means an average below 67 for each colour channel.
            var at = picture.At(x, picture.Height - 34);
            Assert.True(at.R + at.G + at.B < 200, $"({x}, {picture.Height - 34}) is {at}, not the note's dark box");
        }
    }

    [Fact]
    public async Task Two_game_processes_on_one_folder_keep_both_games_keys()
    {
        string data = TempFolder.Create();
        string[] common = ["--headless", "--scene", "1", "--data-dir", data];
        // The slow game starts first and reads the empty store; it waits at the start panel while the
        // bot's game climbs to a best score of 1100 (this seed) and ends; then it plays a short run
        // of its own (steered left onto the first tiles and off them: 30 points), ends it and saves last.
        // Its wait is long in frames: a headless start panel runs a frame in a few microseconds, and the
        // bot's game must have saved and the slow game picked that up (within a second or so) before the wait is over.
        // The bot's game starts once the slow game has printed its first log line, its store read by then.
        var slowStarted = new TaskCompletionSource();
        // Return at frame 400000 leaves the start panel; left is then held from 400010 to 400030
        // and from 400090 to the last frame. The task is not awaited here, so the bot's game can
        // run in the meantime.
        Task<ProgramRun> slow = DesktopProcess.RunHeadlessTellingStart(
            ["--scene", "1", "--data-dir", data, "--keys", "400000:return 400010-400030:left 400090-401000:left", "--frames", "401000"], slowStarted);
        await slowStarted.Task;
        ProgramRun bot = DesktopProcess.Run([.. common, "--bot", "--seed", "4", "--frames", "4000"]);
        ProgramRun later = await slow;

        Assert.True(bot.ExitCode == 0 && later.ExitCode == 0, bot.Stderr + later.Stderr);
        // The bot's run has to print its summary and nothing else, as Assert.Single fails on a
        // second line.
        JsonElement first = JsonDocument.Parse(Assert.Single(bot.StdoutLines)).RootElement;
        // The log's lines come first; the summary is the last line.
        JsonElement second = JsonDocument.Parse(later.StdoutLines.Last()).RootElement;
        Assert.Equal(0, first.GetProperty("errors").GetInt32() + second.GetProperty("errors").GetInt32());
        Assert.True(first.GetProperty("gameOver").GetBoolean() && second.GetProperty("gameOver").GetBoolean(), first.GetRawText() + second.GetRawText());
        int botBest = first.GetProperty("bestScore").GetInt32();
        int slowScore = second.GetProperty("score").GetInt32();
        // Guards the test itself: if the slow game scored higher, its own score would rightly
        // replace the bot's, and the checks below could not show that a lower score (30 against
        // 1100) leaves the best alone.
        Assert.True(botBest > slowScore, $"the bot's best {botBest}, the slow game's score {slowScore}");

        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)));
        JsonElement ints = stored.RootElement.GetProperty("ints");
        // The bot's best score survives the slow game's later save, which saw it and kept it; the last
        // score is the slow game's.
        Assert.Equal(botBest, ints.GetProperty("bestScore").GetInt32());
        // The slow game read the store before the bot's game had saved, so this value reached it
        // from a later look at the shared file.
        Assert.Equal(botBest, second.GetProperty("bestScore").GetInt32());
        Assert.Equal(slowScore, ints.GetProperty("my_score").GetInt32());
        // Neither game took the other's store for damaged, and no unfinished save is left behind.
        Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(data, "*.saving"));
    }

    [Fact]
    public void Headless_and_bot_runs_without_a_data_folder_save_nothing()
    {
        string home = TempFolder.Create();
        // With XDG_DATA_HOME cleared, the usual data place is .local/share under HOME, so a save
        // there would land inside this empty folder and be found by the recursive listing below.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        ProgramRun run = DesktopProcess.Run(["--headless", "--scene", "1", "--bot", "--seed", "1", "--frames", "12000"], environment);

        Assert.True(run.ExitCode == 0, run.Stderr);
        JsonElement summary = JsonDocument.Parse(Assert.Single(run.StdoutLines)).RootElement;
        // The run must have had a score worth saving, or an empty folder would prove nothing.
        Assert.True(summary.GetProperty("bestScore").GetInt32() > 0, summary.GetRawText());
        Assert.Empty(Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("store folder")]
    public void A_data_folder_that_cannot_hold_the_store_stops_the_game_before_the_window_opens(string mixUp)
    {
        string home = TempFolder.Create();
        string folder = Path.Combine(home, ".local", "share", "skyhop");
        if (mixUp == "file")
        {
            // The parent has to exist before a file can take the data folder's place.
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            File.WriteAllText(folder, "");
        }
        else
        {
            // This makes the data folder as well; the obstacle is a folder standing where the
            // store file belongs.
            Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName));
        }
        // DISPLAY is cleared too, so the store has to be checked before any X display is needed
        // for its message to come first.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["DISPLAY"] = null };

        ProgramRun run = DesktopProcess.Run(["--frames", "5"], environment);

        // Exit 1 and not 2, because no option on the command line was wrong.
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("The game cannot keep its progress:", run.Stderr);
        AssertNoStackTrace(run.Stderr);
    }

    [Fact]
    public void Without_a_home_folder_the_window_keeps_progress_in_memory_and_says_so()
    {
        // The game runs inside this empty folder, so a store path that turned relative for want of
        // a home would leave something here for the last check to find.
        string cwd = TempFolder.Create();
        var environment = new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null };

        ProgramRun run = DesktopProcess.Run(["--frames", "10"], environment, cwd);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains(StorePlace.NoHomeNote, run.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(cwd, "*", SearchOption.AllDirectories));
    }
}
