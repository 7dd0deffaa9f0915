using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Storage;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// A new player's first level, from a fresh data folder: title, Levels, Tezar, level 1, the climb
/// (steered by the bot), the win, Next, and Tezar's grid with level 2 open.
/// </summary>
public class LevelPathTests
{
    // Tab twice to Levels, Return opens the selection, Return picks Tezar, Return plays level 1,
    // Return starts the climb (the bot, which steers, presses Play too).
    private const string ToTheClimb = "3:tab 6:tab 9:return 12:return 15:return 16:return";
    private const int ClimbFrames = 20000;

    private static GameSession Start(string folder, string keys) => GameSession.Create(new SessionOptions
    {
        DataDir = folder,
        Keys = ScriptedKeys.Parse(keys),
        Bot = true,
        Assets = TestAssets.Shared,
    });

    private static bool Won(GameSession session) => session.World.Find("gamewon") is not null;

    private static void RunUntil(GameSession session, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) session.RunFrame();
        Assert.True(condition(), $"not reached in {maxFrames} frames; in {session.World.Scenes.CurrentName}: {string.Join(" | ", session.World.Log.Errors)}");
    }

    [Fact]
    public void Keyboard_alone_goes_from_the_title_through_a_won_first_level_to_Tezars_grid_with_level_2_open()
    {
        // The run is the same frame for frame with the same seed and keys: a first run finds the
        // frame of the win, and the second presses Next then, from a script written in advance.
        GameSession probe = Start(TempFolder.Create(), ToTheClimb);
        probe.RunFrames(20);
        Assert.Equal("level01", probe.World.Scenes.CurrentName);
        RunUntil(probe, () => Won(probe), ClimbFrames);
        long won = probe.Frames;

        string folder = TempFolder.Create();
        GameSession session = Start(folder, $"{ToTheClimb} {won + 10}:return");
        HeadlessHost.Run(session, (int)won + 20);

        using JsonDocument summary = JsonDocument.Parse(session.SummaryJson());
        JsonElement root = summary.RootElement;
        Assert.Equal(SceneNumbers.TezarLevels, root.GetProperty("scene").GetInt32());
        Assert.Equal("[\"1\",\"2\"]", root.GetProperty("open").GetRawText());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(1, PreferenceStore.Open(folder, new Log()).GetInt("level02"));
    }

    [Fact]
    public void Mouse_alone_goes_from_the_title_through_a_won_first_level_to_Tezars_grid_with_level_2_open()
    {
        GameSession session = Start(TempFolder.Create(), "");
        session.RunFrames(2);
        Click(session, "levelsButton");
        Click(session, "TezarButton");
        Assert.Equal(SceneNumbers.TezarLevels, session.World.Scenes.CurrentIndex);
        Button first = session.World.Ui.Elements.OfType<Button>().First(b => b.Entity.Get<Game.Levels.LevelButton>()?.LevelText.Text == "1");
        Click(session, first);
        Assert.Equal("level01", session.World.Scenes.CurrentName);

        RunUntil(session, () => Won(session), ClimbFrames); // the bot presses play with the pointer and steers
        Click(session, "nextButton");

        Assert.Equal(SceneNumbers.TezarLevels, session.World.Scenes.CurrentIndex);
        Assert.Equal(["1", "2"], SkyhopGame.OpenLevels(session.World)!);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    private static void Click(GameSession session, string name) => Click(session, session.World.Find(name)!.Require<Button>());

    /// <summary>Presses and releases the mouse over a button, as a player does.</summary>
    private static void Click(GameSession session, Button button)
    {
        Vector2 at = button.ScreenRect.Center;
        session.World.Input.SetPointer(0, true, at);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, at);
        session.RunFrames(2);
    }

    [Fact]
    public void After_a_bot_win_of_Tezars_sixth_level_Olvane_is_open_for_the_next_start_of_the_game()
    {
        string folder = TempFolder.Create();
        GameSession win = GameSession.Create(new SessionOptions { Scene = "level06", DataDir = folder, Bot = true, Assets = TestAssets.Shared });
        RunUntil(win, () => Won(win), ClimbFrames);
        win.RunFrames(10);
        win.Shutdown();
        Assert.Equal(0, win.World.Log.ErrorCount);

        using (JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName))))
        {
            JsonElement ints = stored.RootElement.GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("olvanebuttonison").GetInt32());
            Assert.Equal(1, ints.GetProperty("level05").GetInt32());
        }

        // A new start of the program reads the store from disk: Levels, then Tab past Tezar to
        // Olvane's card and Return. Only an open card takes the focus, so this reaches Olvane's grid.
        const string ToOlvane = "5:tab 8:tab 11:return 14:tab 17:tab 20:return";
        JsonElement next = DesktopProgram.RunHeadless("--headless", "--scene", "0", "--frames", "30", "--data-dir", folder, "--keys", ToOlvane);
        Assert.Equal(SceneNumbers.OlvaneLevels, next.GetProperty("scene").GetInt32());
        Assert.Equal(0, next.GetProperty("errors").GetInt32());
        JsonElement fresh = DesktopProgram.RunHeadless("--headless", "--scene", "0", "--frames", "30", "--data-dir", TempFolder.Create(), "--keys", ToOlvane);
        Assert.Equal(SceneNumbers.Title, fresh.GetProperty("scene").GetInt32()); // locked: the focus skipped to Back

        GameSession title = GameSession.Create(new SessionOptions { Scene = "0", DataDir = folder, Assets = TestAssets.Shared });
        title.RunFrames(2);
        title.World.Find("levelsButton")!.Require<Button>().Click();
        title.RunFrames(2);
        Assert.True(title.World.Find("OlvaneButton")!.Require<Button>().Clickable);
        Assert.False(title.World.Find("KobrinButton")!.Require<Button>().Clickable);
    }
}
