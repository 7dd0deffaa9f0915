using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Levels;
using Skyhop.Game.Run;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>The whole game worked with a gamepad alone: its d-pad, stick, A, B and Start, fed as the window feeds them.</summary>
public class GamepadTests
{
    private static GameSession Start(string scene = "0")
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Seed = 5, Assets = TestAssets.Shared });
        session.World.Input.SetGamepadConnected(true);
        session.RunFrames(2);
        return session;
    }

    private static void Pad(GameSession session, string button)
    {
        session.World.Input.SetKey(button, true);
        session.RunFrame();
        session.World.Input.SetKey(button, false);
        session.RunFrame();
    }

    /// <summary>Presses the d-pad down, as a player watching the focus ring does, until the wanted button has the focus.</summary>
    private static void MoveTo(GameSession session, Func<UiElement, bool> wanted, string what, string direction = "pad-down")
    {
        for (int press = 0; press < 40; press++)
        {
            if (session.World.Ui.KeyboardFocus is { } focus && wanted(focus)) return;
            Pad(session, direction);
        }
        Assert.Fail($"the d-pad never reached {what}; the focus is on {session.World.Ui.KeyboardFocus?.Entity.Name ?? "nothing"}");
    }

    private static void MoveTo(GameSession session, string name) => MoveTo(session, e => e.Entity.Name == name, name);

    private static bool Shows(World world, string name) => world.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void A_pad_works_the_title_its_options_a_slider_and_the_keys_panel_and_b_closes_each_panel()
    {
        GameSession session = Start();
        World world = session.World;
        MoveTo(session, "optionsButton");
        Pad(session, "pad-a");
        Assert.True(Shows(world, "optionsContent"));

        MoveTo(session, "musicSlider");
        var music = world.Find("musicSlider")!.Require<Slider>();
        float before = music.Value;
        Pad(session, "pad-left");
        Assert.True(music.Value < before, "the d-pad moves the focused slider");
        Assert.Same(music, world.Ui.KeyboardFocus);

        MoveTo(session, "controlsButton");
        Pad(session, "pad-a");
        Assert.True(Shows(world, "controlpanel"));
        Assert.False(Shows(world, "optionsContent"));

        // The climber that turns round while Left or Right is held: the d-pad would move off it, so A alone turns it.
        MoveTo(session, "faceButton");
        var face = world.Find("faceButton")!.Require<Button>();
        Assert.Equal("(A) turns it round", face.Text);
        Pad(session, "pad-a");
        Assert.Same(TestAssets.Shared.Characters[0].Right, face.Icon);

        // The keys panel with the pad alone: A on the pad's confirm waits, X is the new confirm.
        MoveTo(session, "keysButton");
        Pad(session, "pad-a");
        Assert.True(Shows(world, "keyspanel"));
        // Down the keyboard's column to Confirm, then across to the pad's.
        MoveTo(session, "keyForSubmit");
        Pad(session, "pad-right");
        Assert.Equal("padForSubmit", world.Ui.KeyboardFocus?.Entity.Name);
        Pad(session, "pad-a");
        Pad(session, "pad-x");
        Assert.Equal("(X)", world.Find("padForSubmit")!.Require<Button>().Text);
        Pad(session, "pad-b");
        Assert.False(Shows(world, "keyspanel"));
        Assert.True(Shows(world, "controlpanel"));
        Pad(session, "pad-b");
        Assert.False(Shows(world, "controlpanel"));
        Assert.True(Shows(world, "optionsContent"));
        // B is Cancel whatever confirm is.
        Pad(session, "pad-b");
        Assert.False(Shows(world, "optionsmenu"));
        Assert.True(world.Log.ErrorCount == 0, string.Join("\n", world.Log.Errors));
    }

    [Fact]
    public void With_the_stick_and_a_a_player_reaches_a_level_grid_plays_a_level_and_pauses_it_with_start()
    {
        GameSession session = Start();
        World world = session.World;
        MoveTo(session, "levelsButton");
        Pad(session, "pad-a");
        Assert.True(Shows(world, "levelselectorcanvas"));
        MoveTo(session, "TezarButton");
        Pad(session, "pad-a");
        session.RunFrames(2);
        Assert.Equal(SceneNumbers.TezarLevels, world.Scenes.CurrentIndex);

        // In the grid the stick moves along the buttons, held down it goes on by itself at a walk.
        world.Input.SetStick(new Vector2(0f, 1f));
        int frames = 0;
        while (world.Ui.KeyboardFocus?.Entity.Get<LevelButton>()?.LevelText.Text != "1" && frames < 300)
        {
            session.RunFrame();
            frames++;
        }
        world.Input.SetStick(Vector2.Zero);
        session.RunFrame();
        Assert.Equal("1", world.Ui.KeyboardFocus?.Entity.Get<LevelButton>()?.LevelText.Text);
        Pad(session, "pad-a");
        session.RunFrames(2);
        Assert.Equal("level01", world.Scenes.CurrentName);

        // A plays from the start panel; Start pauses, B resumes, Start again and the d-pad goes to the title.
        Pad(session, "pad-a");
        session.RunFrames(10);
        RunManager game = RunManager.FindIn(world)!;
        Assert.False(game.isGamePaused);
        Pad(session, "pad-start");
        Assert.True(Shows(world, "pausenew"));
        Assert.Equal(0f, world.Clock.TimeScale);
        Pad(session, "pad-b");
        Assert.False(Shows(world, "pausenew"));
        Assert.Equal(1f, world.Clock.TimeScale);
        Pad(session, "pad-start");
        MoveTo(session, "titleButton");
        Pad(session, "pad-a");
        session.RunFrames(2);
        Assert.Equal(SceneNumbers.Title, world.Scenes.CurrentIndex);
        Assert.True(world.Log.ErrorCount == 0, string.Join("\n", world.Log.Errors));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_pad_pulled_out_or_plugged_in_mid_run_pauses_it_and_does_not_resume_it(bool connectedAtStart, bool connectedLater)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "1", Seed = 5, Assets = TestAssets.Shared });
        World world = session.World;
        world.Input.SetGamepadConnected(connectedAtStart);
        session.RunFrames(3);
        // A pad already there (or not) at the start, and changing before play, pauses nothing.
        world.Input.SetGamepadConnected(!connectedAtStart);
        session.RunFrames(2);
        world.Input.SetGamepadConnected(connectedAtStart);
        session.RunFrames(2);
        Assert.False(Shows(world, "pausenew"));
        Pad(session, "return");
        session.RunFrames(30);
        Assert.Equal(1f, world.Clock.TimeScale);

        world.Input.SetGamepadConnected(connectedLater);
        session.RunFrame();
        Assert.True(Shows(world, "pausenew"), "the run pauses the frame the pad comes or goes");
        Assert.Equal(0f, world.Clock.TimeScale);
        world.Input.SetGamepadConnected(connectedAtStart);
        session.RunFrames(5);
        Assert.True(Shows(world, "pausenew"), "another change leaves it paused");
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("the run is paused", StringComparison.Ordinal));
    }
}
