using System.Diagnostics;
using Skyhop.Desktop;
using Skyhop.Desktop.Services;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>The leaderboard as a player reaches it: from the title, by keyboard, on a real board.</summary>
public sealed class LeaderboardPlayTests
{
    /// <summary>The walk-through is about the way there, not the clock: a busy test machine may take a while to open the board.</summary>
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(30);

    private static GameServicesClient Client(GameSession session) => Assert.IsType<GameServicesClient>(session.World.GameServices);

    /// <summary>
    /// Runs frames as the headless host does, but lets real time pass while a call to the board is
    /// out, so every answer lands in the frame right after its call and a key script stays in step.
    /// </summary>
    private static void RunInStep(GameSession session, int frames)
    {
        GameServicesClient client = Client(session);
        for (int i = 0; i < frames; i++)
        {
            session.RunFrame();
            // The answer is counted before it is posted to the main thread, so the post wakes this wait.
            Assert.True(session.World.MainThread.WaitUntil(() => client.CallsOut <= client.AnswersWaiting, Patient), "the board never answered");
        }
    }

    /// <summary>How many Tab presses from the title's start reach the button with this text.</summary>
    private static int TabsTo(string text)
    {
        GameSession probe = GameSession.Create(new SessionOptions { Assets = TestAssets.Shared });
        probe.RunFrames(2);
        var reachable = probe.World.Ui.Elements.Where(e => e is Button { Visible: true, Clickable: true } or TextInput { Visible: true }).ToList();
        int index = reachable.FindIndex(e => e is Button b && b.Text == text);
        Assert.True(index >= 0, $"the title has no \"{text}\" button");
        return index + 1;
    }

    private static string LabelText(GameSession session, string entity) => session.World.Find(entity)!.Require<Label>().Text;

    [Fact]
    public void Keyboard_only_from_a_fresh_folder_a_player_signs_in_posts_42_and_sees_it_on_the_board()
    {
        string data = TempFolder.Create();
        int tabs = TabsTo("Leaderboard");
        var script = new List<string>();
        int frame = 2;
        for (int i = 0; i < tabs; i++) script.Add($"{frame++}:tab");
        script.Add($"{frame}:return");                                         // title -> sign-in
        int named = frame + 4;
        script.AddRange(new[] { "a", "d", "a" }.Select((k, i) => $"{named + i}:{k}"));   // the name field has the keyboard
        script.Add($"{named + 4}:return");                                     // Return in the field sends the name
        int panel = named + 20;
        script.AddRange([$"{panel}:tab", $"{panel + 1}:4", $"{panel + 2}:2", $"{panel + 3}:tab", $"{panel + 4}:return"]);
        int show = panel + 10;
        script.AddRange([$"{show}:tab", $"{show + 1}:tab", $"{show + 2}:tab", $"{show + 3}:return"]);
        GameSession session = GameSession.Create(new SessionOptions
        {
            DataDir = data,
            Assets = TestAssets.Shared,
            Keys = ScriptedKeys.Parse(string.Join(' ', script)),
            ServicesCallLimit = Patient,
        });

        RunInStep(session, named);
        Assert.Equal(LeaderboardScenes.SignInName, session.World.Scenes.CurrentName);
        Assert.True(session.World.Find("namePanel") is { ActiveInHierarchy: true }, "a fresh folder asks the name");
        RunInStep(session, panel - named);
        Assert.Equal("LeaderboardUI", session.World.Scenes.CurrentName);
        Assert.Equal("ada", session.World.Prefs.GetString("playerName"));
        Assert.True(session.World.Log.Contains("Logged in to Google Play Games Services"));

        RunInStep(session, show - panel);
        Assert.Equal("42", session.World.Find("scoreInputField")!.Require<TextInput>().Text);
        Assert.True(session.World.Log.Contains("Posted new score to leaderboard"));
        Assert.Equal("Posted 42", LabelText(session, "errorText"));

        RunInStep(session, 10);
        LeaderboardScreen screen = Client(session).Screen;
        Assert.True(screen.IsOpen);
        Assert.Equal([("1.", "ada (typed)", "42")], screen.ShownLines); // typed on this machine's own board, so marked
        Assert.Equal("", screen.Status);
        Assert.True(session.World.Find("LeaderboardLine0Name") is { ActiveInHierarchy: true });

        session.World.Input.SetKey("escape", true);
        session.RunFrame();
        session.World.Input.SetKey("escape", false);
        session.RunFrame();
        Assert.False(screen.IsOpen);
        Assert.Equal("LeaderboardUI", session.World.Scenes.CurrentName);
        session.Shutdown();
        Assert.Equal(0, session.World.Log.ErrorCount);

        // The name is asked once: the next visit signs straight in.
        GameSession again = GameSession.Create(new SessionOptions { DataDir = data, Assets = TestAssets.Shared, Scene = LeaderboardScenes.SignInName, ServicesCallLimit = Patient });
        RunInStep(again, 4);
        Assert.Equal("LeaderboardUI", again.World.Scenes.CurrentName);
        Assert.Equal("Playing as ada", LabelText(again, "leaderboardPlayer"));
        again.Shutdown();
    }

    [Theory]
    [InlineData("127.0.0.1:1")]
    [InlineData("silent")]
    public void When_the_shared_board_does_not_answer_sign_in_fails_in_red_while_the_frames_go_on(string where)
    {
        using var silent = new SilentServer();
        string address = where == "silent" ? silent.BoardAddress : "http://127.0.0.1:1/boards/classroom";
        Assert.True(BoardAddress.TryParse(address, out BoardAddress? board, out _));
        string data = TempFolder.Create();
        var prefs = Engine.Storage.PreferenceStore.Open(data, new Engine.Diagnostics.Log());
        prefs.SetString("playerName", "Ada");
        prefs.Dispose();
        GameSession session = GameSession.Create(new SessionOptions
        {
            DataDir = data,
            Assets = TestAssets.Shared,
            Leaderboard = board,
            Scene = LeaderboardScenes.SignInName,
        });

        session.RunFrames(2);
        GameServicesClient client = Client(session);
        Assert.Equal(1, client.CallsOut);
        long framesDuringCall = 0;
        var wall = Stopwatch.StartNew();
        while (client.CallsOut > 0 && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            session.RunFrame();
            framesDuringCall++;
            Thread.Sleep(1); // about the pace of a window's frames, without tying the test to a clock
        }

        Assert.Equal(0, client.CallsOut);
        // A refused connection answers at once; a silent server holds the call until the client gives up.
        int least = where == "silent" ? 20 : 1;
        Assert.True(framesDuringCall >= least, $"only {framesDuringCall} frames ran while the board was asked");
        Assert.Equal(LeaderboardScenes.SignInName, session.World.Scenes.CurrentName);
        Label main = session.World.Find("mainText")!.Require<Label>();
        Assert.Equal($"Could not login to Google Play Games Services\nThe board at {board} did not answer.", main.Text);
        Assert.Equal(Skyhop.Game.Art.Palette.Bad, main.Color);
        Assert.Equal(["Unable to sign in to Google Play Games Services"], session.World.Log.Errors);
        Assert.DoesNotContain(session.World.Log.Lines, l => l.Text.Contains("Logged in"));

        // The way back still works.
        session.World.Input.SetKey("escape", true);
        session.RunFrame();
        session.World.Input.SetKey("escape", false);
        session.RunFrame();
        Assert.Equal(SceneNumbers.Title, session.World.Scenes.CurrentIndex);
        session.Shutdown();
    }
}

/// <summary>A key script's frames while it waits for the board do not count towards --frames.</summary>
public sealed class WaitingScriptTests
{
    [Fact]
    public async Task A_scripted_sign_in_and_board_read_end_alike_on_a_quick_and_a_slow_board_with_the_same_frames()
    {
        await using BoardServer server = await BoardServer.Start("sqlite", new RefusingCheck());
        using var slow = new SlowProxy(new Uri(server.Root).Port, TimeSpan.FromMilliseconds(200));
        // Two machines on one board: two names, typed in the same frames.
        static string Script(string name) => $"60:{name[0]} 61:{name[1]} 62:{name[2]} 63:return 64:return 80:return";

        (GameSession Session, GameServicesClient Client) Play(string board, string name)
        {
            Assert.True(BoardAddress.TryParse(board, out BoardAddress? address, out string? error), error);
            GameSession session = GameSession.Create(new SessionOptions
            {
                DataDir = TempFolder.Create(), Assets = TestAssets.Shared, Scene = LeaderboardScenes.SignInName, Keys = ScriptedKeys.Parse(Script(name)),
                Leaderboard = address, ServicesCallLimit = TimeSpan.FromSeconds(30),
            });
            var client = Assert.IsType<GameServicesClient>(session.World.GameServices);
            HeadlessHost.Run(session, 100);
            return (session, client);
        }
        var quick = Play(server.Board, "ada");
        var late = Play($"http://127.0.0.1:{slow.Port}/boards/{BoardServer.BoardId}", "bob");

        foreach (var (session, client) in new[] { quick, late })
        {
            Assert.Equal(100, session.Frames);
            Assert.True(session.World.Scenes.CurrentName == "LeaderboardUI", $"still in {session.World.Scenes.CurrentName}: {client.FailureText}");
            Assert.True(client.Screen.IsOpen, "the script's last key did not open the board");
            Assert.Equal(LeaderboardScreen.Empty, client.Screen.Status);
        }
        Assert.True(late.Session.WaitedFrames > 0, "the slow board kept nobody waiting");
    }
}
