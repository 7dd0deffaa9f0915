/*
 * Plays whole game sessions in process and checks what they report, print, repeat and store. Tests
 * build a session with Start, or with their own options when they need to supply the log, then
 * advance it by a fixed number of frames. They then read the summary, the log, the UI or the
 * preferences. Frames pass only when a test runs them, so input has to be set before the frame
 * that should see it.
 */
using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

public sealed class GameSessionTests
{
    private static GameSession Start(string scene, ulong seed = 1, bool bot = false, string? dataDir = null) =>
        GameSession.Create(new SessionOptions { Scene = scene, Seed = seed, Bot = bot, DataDir = dataDir, Assets = TestAssets.Shared });

    [Theory]
    [InlineData("0", 0, false)]
    [InlineData("Title", 0, false)]
    [InlineData("1", 1, true)]
    [InlineData("Classic", 1, true)]
    public void The_first_scene_is_found_by_number_or_name_and_the_summary_says_what_runs(string scene, int number, bool isRun)
    {
        GameSession session = Start(scene);
        session.RunFrames(30);

        using JsonDocument summary = JsonDocument.Parse(session.SummaryJson());
        // The element reads from the parsed document, so the document must stay undisposed until
        // the last check.
        JsonElement root = summary.RootElement;
        Assert.Equal(number, root.GetProperty("scene").GetInt32());
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // Checks both ways: a run must have all four fields, while the title must have none of
        // them.
        foreach (string field in new[] { "score", "bestScore", "gameOver", "height" })
            Assert.Equal(isRun, root.TryGetProperty(field, out _));
        // DisplayAndSignalTests picks the summary out of the program's output as a single line
        // starting with a brace, so a line break inside it would break that parse.
        Assert.DoesNotContain('\n', session.SummaryJson());
    }

    [Theory]
    [InlineData("Moon")]
    [InlineData("title")]
    [InlineData("42")]
    [InlineData("-1")]
    [InlineData("")]
    public void An_unknown_first_scene_is_refused(string scene)
    {
        // Names match by exact case: "title" is refused here, though "Title" starts.
        Assert.Throws<UnknownSceneException>(() => Start(scene));
        Assert.Throws<UnknownSceneException>(() => GameSession.CheckScene(scene));
    }

    [Fact]
    public void The_printed_log_of_a_ten_second_classic_run_stays_short_and_the_log_keeps_every_line()
    {
        var printed = new StringWriter();
        var log = new Engine.Diagnostics.Log { EchoWriter = printed };
        GameSession session = GameSession.Create(new SessionOptions
        {
            Scene = "Classic", Seed = 3, Bot = true, EchoLog = true, Log = log, Assets = TestAssets.Shared,
        });
        session.RunFrames(600);
        session.Shutdown();

        string[] lines = printed.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The lower bound matters too: with nothing printed, the echo itself would be untested.
        Assert.InRange(lines.Length, 1, 150);
        Assert.True(log.TotalLines > lines.Length, $"{log.TotalLines} lines logged, {lines.Length} printed");
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_frame_for_frame()
    {
        GameSession first = Start("Classic", seed: 5, bot: true);
        GameSession second = Start("Classic", seed: 5, bot: true);

        first.RunFrames(600);
        second.RunFrames(600);

        Assert.Equal(first.SummaryJson(), second.SummaryJson());
        // Guards the comparison above: two summaries without a run in them could be equal and
        // prove little.
        Assert.Contains("\"score\":", first.SummaryJson());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1080, 1920)]
    public void A_tap_in_game_area_pixels_presses_the_button_under_it_at_any_window_size(int width, int height)
    {
        GameSession session = Start("Title");
        session.World.Screen.SetSize(width, height);
        session.RunFrames(2);
        Button play = DefaultButton(session);
        // The rectangle is in UI units and the pointer in game area pixels, so the centre is
        // scaled, after the new size has had frames to take effect.
        Vector2 centre = play.Rect.Center * session.World.Screen.UiScale;

        session.World.Input.SetPointer(0, true, centre);
        // This frame must run between press and release, or the session would never see the
        // pointer down.
        session.RunFrame();
        session.World.Input.SetPointer(0, false, centre);
        session.RunFrames(40); // the screen fades out before the run loads

        Assert.Equal(1, play.ClickCount);
        Assert.Equal(1, session.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_stored_scores_survive_a_restart_of_the_program()
    {
        string data = TempFolder.Create();
        GameSession played = Start("Classic", seed: 7, bot: true, dataDir: data);
        played.RunFrames(600);
        int score = played.World.Prefs.GetInt("my_score");
        int best = played.World.Prefs.GetInt("bestScore");
        // A score of 0 could also match a store that kept nothing, so the run must earn something
        // first.
        Assert.True(score > 0, played.SummaryJson());
        played.Shutdown();

        // Starts on the title, where no new run can change the scores before they are compared.
        GameSession restarted = Start("Title", dataDir: data);

        Assert.Equal(score, restarted.World.Prefs.GetInt("my_score"));
        Assert.Equal(best, restarted.World.Prefs.GetInt("bestScore"));
    }

    private static Button DefaultButton(GameSession session)
    {
        // Takes the first match in element order, and throws if there is none, so a missing button
        // fails the test here.
        foreach (UiElement element in session.World.Ui.Elements)
            if (element is Button { IsDefault: true, Visible: true, Clickable: true } button) return button;
        throw new InvalidOperationException("the title has no default button");
    }
}
