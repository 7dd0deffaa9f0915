using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

/// <summary>The ways on from a run's start and game-over panels, in the classic climb, a level and the arcade.</summary>
public class RunPanelWaysTests
{
    private static TestGame Run(string scene)
    {
        var game = new TestGame(SceneNumbers.Title);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        return game;
    }

    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    private static bool Under(Entity entity, string panel)
    {
        for (Entity? e = entity; e is not null; e = e.Parent)
            if (e.Name == panel) return true;
        return false;
    }

    [Theory]
    [InlineData("Classic", "escape")]
    [InlineData("Classic", "click")]
    [InlineData("level01", "escape")]
    [InlineData("Arcade", "escape")]
    [InlineData("Arcade", "click")]
    public void The_start_panel_leads_back_to_the_title(string scene, string how)
    {
        TestGame game = Run(scene);
        if (how == "escape") game.PressKey("escape");
        else game.Click(ButtonNamed(game, "startTitleButton"));
        game.Frames(2);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Classic", "escape", SceneNumbers.Title)]
    [InlineData("Classic", "gameOverTitleButton", SceneNumbers.Title)]
    [InlineData("Classic", "retryButton", SceneNumbers.Classic)]
    [InlineData("level02", "escape", SceneNumbers.Title)]
    [InlineData("level02", "retryButton", -1)]
    [InlineData("Arcade", "gameOverTitleButton", SceneNumbers.Title)]
    [InlineData("Arcade", "retryButton", SceneNumbers.Arcade)]
    public void The_game_over_panel_offers_the_title_and_a_retry(string scene, string how, int expected)
    {
        TestGame game = Run(scene);
        int runScene = game.World.Scenes.CurrentIndex;
        game.PressPlay();
        game.Frames(20);
        RunManager ended = game.Run;
        ended.endGame();
        game.Frames(2);
        Assert.NotNull(game.World.Find("GameOverPanel"));
        if (how == "escape") game.PressKey("escape");
        else game.Click(ButtonNamed(game, how));
        game.Frames(2);

        Assert.Equal(expected == -1 ? runScene : expected, game.World.Scenes.CurrentIndex);
        if (game.World.Scenes.CurrentIndex != SceneNumbers.Title)
        {
            // A fresh run, waiting on its start panel.
            Assert.NotSame(ended, game.Run);
            Assert.True(game.Run.isGamePaused);
            Assert.NotNull(game.World.Find("startcanvas"));
            Assert.Null(game.World.Find("GameOverPanel"));
        }
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Classic", "click")]
    [InlineData("level02", "escape")]
    [InlineData("Arcade", "click")]
    public void The_start_panels_speaker_opens_a_sound_panel_that_switches_the_sound_and_leads_back(string scene, string back)
    {
        TestGame game = Run(scene);
        game.Click(ButtonNamed(game, "startSoundButton"));
        Assert.NotNull(game.World.Find("soundcanvas"));
        Assert.Null(game.World.Find("startcanvas"));
        Assert.Null(game.World.Find("HUD"));

        game.Click(ButtonNamed(game, "startSoundSwitch"));
        Assert.True(game.World.Audio.Paused);
        Assert.Same(TestAssets.Shared.Icons.SoundOff, ButtonNamed(game, "startSoundSwitch").Icon);
        if (back == "escape") game.PressKey("escape");
        else game.Click(ButtonNamed(game, "soundBack"));

        Assert.Null(game.World.Find("soundcanvas"));
        Assert.NotNull(game.World.Find("startcanvas"));
        Assert.Same(TestAssets.Shared.Icons.SoundOff, ButtonNamed(game, "soundButton").Icon);
        Assert.Equal(game.World.Scenes.Find(scene)!.Number, game.World.Scenes.CurrentIndex);
        game.PressKey("return");
        Assert.False(game.Run.isGamePaused);
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("level04")]
    [InlineData("Arcade")]
    public void Tab_on_the_start_panel_reaches_its_play_button_and_never_the_hud_and_return_plays(string scene)
    {
        TestGame game = Run(scene);
        bool soundWasOff = game.World.Audio.Paused;
        for (int i = 0; i < 12; i++)
        {
            game.PressKey("tab");
            UiElement? focus = game.World.Ui.KeyboardFocus;
            Assert.True(focus is null || Under(focus.Entity, "startcanvas"), $"Tab {i + 1} reached {focus?.Entity.Name}");
        }
        Button play = ButtonNamed(game, "playButton");
        for (int i = 0; i < 12 && game.World.Ui.KeyboardFocus != play; i++) game.PressKey("tab");
        Assert.Same(play, game.World.Ui.KeyboardFocus);
        game.PressKey("return");
        game.Frames(2);

        Assert.False(game.Run.isGamePaused);
        Assert.Null(game.World.Find("startcanvas"));
        Assert.True(game.Character.ActiveInHierarchy);
        Assert.Equal(soundWasOff, game.World.Audio.Paused);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
