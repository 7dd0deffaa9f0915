using System.Text.Json;
using Skyhop.Board;
using Skyhop.Desktop.Services;
using Skyhop.Engine.Ui;
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Desktop;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>
/// Whole games in the real window (under the tests' virtual display), played from a key script:
/// two players on one board, each in a program of their own, then the board read from the
/// command line. The window's frames come at a player's pace, so the board's answers arrive
/// between the script's keys as they would for a person.
/// </summary>
public sealed class LeaderboardWindowTests
{
    // The script holds still while a call to the board is out, and the frames it waits do not count
    // towards --frames, so a quick board and a slow one end the script at the same point.
    private const int Frames = 480;

    /// <summary>
    /// Types a name (none when the data folder knows its player already), posts a score and opens
    /// the board, starting at the sign-in.
    /// </summary>
    private static string Script(string? name, long score)
    {
        var keys = new List<string>();
        int frame = 60;
        if (name is not null)
        {
            foreach (char c in name) keys.Add($"{frame++}:{c}");
            keys.Add($"{frame++}:return");
            keys.Add($"{frame}:return");
        }
        frame = 80;
        keys.Add($"{frame++}:tab");
        foreach (char c in score.ToString(System.Globalization.CultureInfo.InvariantCulture)) keys.Add($"{frame++}:{(c == '-' ? "minus" : c.ToString())}");
        keys.Add($"{frame++}:tab");
        keys.Add($"{frame}:return");
        frame = 92;
        keys.AddRange([$"{frame}:tab", $"{frame + 1}:tab", $"{frame + 2}:tab", $"{frame + 3}:return"]);
        return string.Join(' ', keys);
    }

    private static Task<ProgramRun> Play(string data, string? name, long score, string shot, params string[] more) => Task.Run(() =>
        DesktopProcess.Run([.. (string[])["--scene", LeaderboardScenes.SignInName, "--frames", Frames.ToString(), "--data-dir", data,
            "--keys", Script(name, score), "--screenshot", shot, "--log"], .. more]));

    /// <summary>
    /// Plays both games; once more when the machine was too busy for the board to answer within the
    /// client's limit (the test machine runs many programs at once), which the games say in their log.
    /// </summary>
    private static async Task<ProgramRun[]> PlayBoth(Func<Task<ProgramRun>> first, Func<Task<ProgramRun>> second)
    {
        ProgramRun[] runs = await Task.WhenAll(first(), second());
        if (runs.Any(r => r.Stdout.Contains("no answer within", StringComparison.Ordinal))) runs = await Task.WhenAll(first(), second());
        return runs;
    }

    private static void AssertPlayed(ProgramRun run, int errors = 0)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        JsonElement summary = JsonDocument.Parse(run.StdoutLines.Last()).RootElement;
        Assert.True(summary.GetProperty("sceneName").GetString() == "LeaderboardUI", "the game left the leaderboard:\n" + run.Stdout);
        Assert.True(errors == summary.GetProperty("errors").GetInt32(), run.Stdout);
    }

    private static string[] Show(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(Skyhop.Desktop.App.Run(["leaderboard", "show", .. args], stdout, stderr) == 0, stderr.ToString());
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The share of sample points near a colour: the board's screen shows its own dark card.</summary>
    private static double ShareNear(PngPicture picture, int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        int near = 0, all = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                all++;
                (byte r, byte g, byte b) = picture.At(x, y);
                if (Math.Abs(r - colour.R) <= 14 && Math.Abs(g - colour.G) <= 14 && Math.Abs(b - colour.B) <= 14) near++;
            }
        return near / (double)all;
    }

    /// <summary>The share of sample points that are nearly black: the note's box over the bright title.</summary>
    private static double DarkShare(PngPicture picture, int x0, int y0, int x1, int y1)
    {
        int dark = 0, all = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                all++;
                (byte r, byte g, byte b) = picture.At(x, y);
                if (r < 60 && g < 60 && b < 70) dark++;
            }
        return dark / (double)all;
    }

    [Fact]
    public async Task Two_games_on_one_board_service_sign_in_and_are_told_that_a_typed_score_is_not_taken()
    {
        await using BoardServer server = await BoardServer.Start("redis", new RefusingCheck());
        string ada = TempFolder.Create(), bo = TempFolder.Create();

        ProgramRun[] runs = await PlayBoth(
            () => Play(ada, "ada", 42, Path.Combine(ada, "board.png"), "--leaderboard", server.Board),
            () => Play(bo, "bo", 97, Path.Combine(bo, "board.png"), "--leaderboard", server.Board));

        foreach (ProgramRun run in runs)
        {
            AssertPlayed(run, errors: 1); // the refused post is an error line of the log
            Assert.Contains("Logged in to Google Play Games Services", run.Stdout);
            Assert.Contains("Unable to post new score to leaderboard", run.Stdout);
            Assert.Contains("This board takes played runs only", run.Stdout);
        }
        Assert.Empty(Show("--leaderboard", server.Board));
        Assert.Equal(SignInAnswer.Taken, await server.Store.SignIn(BoardServer.BoardId, "ada", "ada", PlayerSecret.Hash("another machine's key")));
        Assert.False(File.Exists(Path.Combine(ada, "leaderboard.db")), "a game on a shared board keeps no board of its own");
        Assert.True(File.Exists(Path.Combine(ada, PlayerKey.FileName)), "the first sign-in made the player's key");
        // The board's own screen is up at the end, over the panel: its dark card fills the middle.
        PngPicture board = PngPicture.Read(Path.Combine(ada, "board.png"));
        Assert.True(ShareNear(board, 60, 760, 480, 790, (0x1C, 0x24, 0x38)) > 0.5, "the leaderboard screen is not on the picture");
    }

    [Fact]
    public async Task A_game_in_the_window_signs_in_plays_a_run_and_finds_it_on_the_board_checked()
    {
        await using BoardServer server = await BoardServer.Start("redis", new Skyhop.Game.Services.ReplayRunCheck(TestAssets.Shared));
        string data = TempFolder.Create();

        // Name, OK, back to the title, "Play Classic"; the bot plays the climb to its end (on this seed by frame 500).
        ProgramRun run = await Task.Run(() => DesktopProcess.Run(["--scene", LeaderboardScenes.SignInName, "--frames", "800", "--seed", "18", "--bot",
            "--data-dir", data, "--leaderboard", server.Board, "--keys", "60:a 61:d 62:a 63:return 64:return 80:escape 90:return", "--log",
            "--screenshot", Path.Combine(data, "end.png")]));

        Assert.True(run.ExitCode == 0, run.Stderr);
        JsonElement summary = JsonDocument.Parse(run.StdoutLines.Last()).RootElement;
        Assert.True(summary.GetProperty("gameOver").GetBoolean(), "the run did not end:\n" + run.Stdout);
        Assert.Contains("Logged in to Google Play Games Services", run.Stdout);
        Assert.Contains("Posted run to leaderboard", run.Stdout);
        JsonElement line = JsonDocument.Parse(Assert.Single(Show("--leaderboard", server.Board))).RootElement;
        Assert.Equal(("ada", summary.GetProperty("score").GetInt64()), (line.GetProperty("name").GetString(), line.GetProperty("score").GetInt64()));
        using var http = new HttpClient();
        byte[] kept = await http.GetByteArrayAsync(line.GetProperty("replay").GetString());
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, Skyhop.Game.Replays.ReplayFolder.FolderName, Skyhop.Game.Replays.ReplayFolder.LastName)), kept);
    }

    [Fact]
    public async Task Two_games_on_one_data_folder_share_its_embedded_board()
    {
        // One folder is one player: its name is kept there already, and both games post for it at once.
        string data = TempFolder.Create();
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"version\":1,\"ints\":{},\"strings\":{\"playerName\":\"cy\"}}");

        ProgramRun[] runs = await PlayBoth(
            () => Play(data, null, -5, Path.Combine(data, "first.png")),
            () => Play(data, null, 310, Path.Combine(data, "second.png")));

        foreach (ProgramRun run in runs)
        {
            AssertPlayed(run);
            Assert.Contains("Posted new score to leaderboard", run.Stdout);
        }
        Assert.Equal(["{\"rank\":1,\"name\":\"cy\",\"score\":310,\"typed\":true}"], Show("--data-dir", data));
    }

    [Fact]
    public async Task The_name_panel_and_the_share_note_show_in_the_window()
    {
        string fresh = TempFolder.Create();
        string played = TempFolder.Create();
        File.WriteAllText(Path.Combine(played, "preferences.json"),
            "{\"version\":1,\"ints\":{\"bestScore\":480,\"windowWidth\":540,\"windowHeight\":960},\"strings\":{}}");

        ProgramRun[] runs = await Task.WhenAll(
            Task.Run(() => DesktopProcess.Run(["--scene", LeaderboardScenes.SignInName, "--frames", "45", "--data-dir", fresh,
                "--keys", "20:a 21:d 22:a", "--screenshot", Path.Combine(fresh, "name.png")])),
            // The note shows for a few seconds of real time: the picture is the frame right after the press.
            Task.Run(() => DesktopProcess.Run(["--frames", "42", "--data-dir", played, "--keys", "40:tab 41:return",
                "--screenshot", Path.Combine(played, "note.png")])));

        foreach (ProgramRun run in runs) Assert.True(run.ExitCode == 0, run.Stderr);
        PngPicture name = PngPicture.Read(Path.Combine(fresh, "name.png"));
        // The name field has the keyboard: its blue outline along its top edge.
        RectF field = ButtonPlace.Rect(LeaderboardScenes.SignInName, "nameField");
        Assert.True(ShareNear(name, (int)field.X, (int)field.Y - 2, (int)(field.X + field.Width), (int)field.Y + 4, (0x3D, 0x8B, 0xFF)) > 0.3, "the name field is not focused on the picture");
        PngPicture note = PngPicture.Read(Path.Combine(played, "note.png"));
        // Above the share button, over the heading: no button under it.
        Assert.True(DarkShare(note, 60, 180, 480, 240) > 0.3, "the \"Copied\" note is not on the picture");
    }
}
