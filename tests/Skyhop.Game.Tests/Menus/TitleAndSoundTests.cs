/*
 * Checks the title's panels and buttons, and that the sound switch, its icons and the audio state
 * agree across panels and scenes. The tests built on TestGame run a few frames, find entities by
 * name, then click or press keys and read the world. PauseSoundButtonTests instead wires one
 * component into a bare world, and SoundOffTests lets a bot play a session whose audio device
 * counts what was started. Muting is read from the world's Audio.Paused, and icons are compared by
 * reference with the shared test assets.
 */
using Skyhop.Engine.Storage;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

public class TitleAndSoundTests
{
    /// <summary>
    /// Finds the button anew at each call, so after a panel or scene change the caller gets the one
    /// in the world now rather than one held from before.
    /// </summary>
    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    [Theory]
    [InlineData(null, "No best score yet")]
    [InlineData(0, "Best : 0")]
    [InlineData(1234, "Best : 1234")]
    public void The_title_shows_the_stored_best_score(int? best, string shown)
    {
        var prefs = PreferenceStore.InMemory(new Engine.Diagnostics.Log());
        // A null best leaves the key unset, which must read differently from a stored zero: null
        // shows "No best score yet", while 0 shows "Best : 0".
        if (best is { } b) prefs.SetInt("bestScore", b);
        var game = new TestGame(SceneNumbers.Title, preferences: prefs);
        game.Frames(2);
        Assert.Equal(shown, game.World.Find("lblBestTitle")!.Require<Label>().Text);
        Assert.Equal("Skyhop", game.World.Find("titleName")!.Require<Label>().Text);
    }

    [Fact]
    public void The_classic_button_opens_the_classic_run_by_mouse_or_by_the_keyboard()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        game.Click(ButtonNamed(game, "classicButton"));
        // The scene is awaited with a limit of 60 instead of being checked at once, so the change
        // may take some frames after the click.
        Assert.True(game.RunUntil(() => game.World.Scenes.CurrentIndex == SceneNumbers.Classic, 60));

        var keyboard = new TestGame(SceneNumbers.Title);
        keyboard.Frames(2);
        // No button is chosen first, so Return itself has to activate the classic button on a
        // title that has just opened.
        keyboard.PressKey("return");
        Assert.True(keyboard.RunUntil(() => keyboard.World.Scenes.CurrentIndex == SceneNumbers.Classic, 60));
    }

    [Fact]
    public void The_leaderboard_button_leads_to_the_sign_in()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        game.Click(ButtonNamed(game, "leaderboardButton"));
        // The test adds no frames of its own before this check, so the scene must have changed by
        // the time Click returns. The frame after it comes before the look for the name panel.
        Assert.Equal(SceneNumbers.SignIn, game.World.Scenes.CurrentIndex);
        game.Frames(1);
        Assert.NotNull(game.World.Find("namePanel")); // a fresh store asks the name first
    }

    [Fact]
    public void The_sound_switch_silences_everything_and_holds_into_the_run()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        Assert.Null(game.World.Find("optionsmenu"));
        game.Click(ButtonNamed(game, "optionsButton"));
        Assert.NotNull(game.World.Find("optionsmenu"));
        // The two panels replace each other: while the options are open the start panel cannot be
        // found, and closing them brings it back.
        Assert.Null(game.World.Find("startcanvas"));

        Button toggle = ButtonNamed(game, "soundSwitch");
        Assert.Same(TestAssets.Shared.Icons.SoundOn, toggle.Icon);
        game.Click(toggle);
        Assert.True(game.World.Audio.Paused);
        Assert.Same(TestAssets.Shared.Icons.SoundOff, toggle.Icon);

        game.PressKey("escape"); // Escape closes the panel like its Back button
        Assert.NotNull(game.World.Find("startcanvas"));
        Assert.Null(game.World.Find("optionsmenu"));
        game.Click(ButtonNamed(game, "classicButton"));
        Assert.True(game.RunUntil(() => game.World.Scenes.CurrentIndex == SceneNumbers.Classic, 60));
        game.Frames(2);
        // The mute has to survive the scene load, and the run's own sound button has to take its
        // icon from it without being clicked.
        Assert.True(game.World.Audio.Paused);
        Assert.Same(TestAssets.Shared.Icons.SoundOff, ButtonNamed(game, "soundButton").Icon);

        game.Click(ButtonNamed(game, "soundButton"));
        game.Click(ButtonNamed(game, "soundButton"));
        Assert.True(game.World.Audio.Paused); // twice: back to the first state
        Assert.Same(TestAssets.Shared.Icons.SoundOff, ButtonNamed(game, "soundButton").Icon);
    }

    [Fact]
    public void Two_quick_jumps_overlap_and_two_hearts_restart_the_heart_sound()
    {
        var game = new TestGame();
        game.Frames(2);
        var sounds = game.World.Find("SoundManager")!.Require<Game.Menus.SoundManager>();
        // Whatever already sounds is counted first, which makes the later checks relative. With n
        // voices here, two jumps give n + 2, and two hearts add only one more, n + 3.
        int voices = game.Sound.ActiveVoiceCount;
        sounds.playSFX(0);
        sounds.playSFX(0);
        Assert.Equal(voices + 2, game.Sound.ActiveVoiceCount); // both jumps sound at once
        sounds.playpositiveaudio();
        sounds.playpositiveaudio();
        Assert.Equal(voices + 3, game.Sound.ActiveVoiceCount); // the second heart cut the first short
        // Both hearts count as played although one voice is left, which tells a restart from a
        // second call that was ignored.
        Assert.Equal(2, game.SoundsPlayed(TestAssets.Shared.HeartSound));
        Assert.True(sounds.positiveaudio.IsPlaying);
    }
}

/// <summary>
/// Adds just a panel, a button and the soundon_off component to an empty world, so what is seen
/// comes from that component and not from the rest of a scene.
/// </summary>
public class PauseSoundButtonTests
{
    [Fact]
    public void The_pause_screen_sound_button_hides_its_panel_at_start_and_shows_it_on_every_click()
    {
        var world = new Engine.Core.World();
        var panel = world.CreateEntity("pausenew").Add(new Panel());
        var buttonEntity = world.CreateEntity("soundButton");
        var button = buttonEntity.Add(new Button());
        var sound = buttonEntity.Add(new Game.Menus.soundon_off
        {
            soundControlButton = buttonEntity,
            pausenew = panel,
            audioOnsprite = TestAssets.Shared.Icons.SoundOn,
            audioOffsprite = TestAssets.Shared.Icons.SoundOff,
        });
        // Sound goes off before the component's first frame, so the icon must be taken from the
        // audio state and cannot simply start as on.
        world.Audio.Paused = true;
        world.RunFrame(1f / 60f);
        Assert.False(panel.Visible);
        Assert.Same(TestAssets.Shared.Icons.SoundOff, button.Icon);

        // Called directly instead of through a click. One call must flip the sound from off to on,
        // change the icon and show the panel, with no frame run before the checks.
        sound.SoundControl();
        Assert.True(panel.Visible);
        Assert.False(world.Audio.Paused);
        Assert.Same(TestAssets.Shared.Icons.SoundOn, button.Icon);
    }
}

/// <summary>
/// Lets the bot play, so that a long stretch of the run asks for effects without any scripted keys.
/// </summary>
public class SoundOffTests
{
    [Fact]
    public void Effects_asked_for_while_sound_is_off_are_dropped_and_the_music_goes_on_where_it_stood()
    {
        var session = Skyhop.Desktop.GameSession.Create(new Skyhop.Desktop.SessionOptions { Scene = "1", Seed = 2, Bot = true, Assets = TestAssets.Shared });
        var world = session.World;
        // The counts below exist on the recording device, so a session made with another kind of
        // device would stop here with an InvalidCastException.
        var sound = (Engine.Audio.RecordingAudioDevice)world.Audio.Device;
        session.RunFrames(120);
        var music = world.Find("Music")!.Require<Engine.Audio.AudioSource>();
        Assert.True(music.IsPlaying);
        // IsPlaying alone cannot tell a resumed voice from a restarted one, so the starts of this
        // clip are counted before the mute and compared afterwards.
        int musicStarts = sound.CountOf(music.Clip!);

        Button button = world.Find("soundButton")!.Require<Button>();
        Click(session, button);
        Assert.True(world.Audio.Paused);
        // Read after the click, because the click runs frames of its own in which an effect may
        // still start before the mute takes hold.
        long playsBefore = sound.PlayCount;
        // 1200 frames, or twenty seconds at sixty frames a second.
        session.RunFrames(20 * 60); // jumps, tiles and hearts ask for their sounds meanwhile
        // If the run had ended, an unchanged play count could come from the lack of play rather
        // than from the mute.
        Assert.False(Skyhop.Game.Run.RunManager.FindIn(world)!.isGameOver);
        Assert.Equal(playsBefore, sound.PlayCount);

        Click(session, button);
        Assert.False(world.Audio.Paused);
        // Two voices leave room for the music and one effect starting during the click. Effects
        // saved up over the muted stretch would push the count higher.
        Assert.True(sound.ActiveVoiceCount <= 2, $"{sound.ActiveVoiceCount} voices started at once when sound came back");
        Assert.True(music.IsPlaying);
        Assert.Equal(musicStarts, sound.CountOf(music.Clip!)); // the same voice, not a fresh start
        session.RunFrames(120);
        Assert.True(sound.PlayCount > playsBefore, "effects sound again once sound is on");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    private static void Click(Skyhop.Desktop.GameSession session, Button button)
    {
        // Press and release happen at the same point with a frame after each, so the session
        // handles them as two separate states. Each call therefore moves the run on by two frames.
        var at = button.ScreenRect.Center;
        session.World.Input.SetPointer(0, true, at);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, at);
        session.RunFrame();
    }
}

/// <summary>
/// The mute is a single state of the world while each button carries its own icon, so a switch made
/// with one button has to reach the others, even those on a panel that is closed at the time.
/// </summary>
public class SoundButtonsAgreeTests
{
    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    // Muted from one button, every other sound button of the run and the title's switch show it.
    [Theory]
    [InlineData("pauseSoundButton")]
    [InlineData("soundButton")]
    public void Every_sound_button_shows_the_sound_as_it_is_whichever_button_switched_it(string switcher)
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 2);
        game.Frames(2);
        game.PressPlay();
        game.Frames(5);
        var icons = TestAssets.Shared.Icons;
        // The panel's button can only be clicked once the panel is open, so that row pauses before
        // the click and the HUD row pauses after it. Both rows arrive at the first icon check
        // muted and paused.
        if (switcher == "pauseSoundButton") game.PressKey("p");
        game.Click(ButtonNamed(game, switcher));
        Assert.True(game.World.Audio.Paused);
        if (switcher == "soundButton") game.PressKey("p");
        game.Frames(1);
        Assert.Same(icons.SoundOff, ButtonNamed(game, "pauseSoundButton").Icon);
        // Resumes the run, so the HUD button is checked, and then clicked, in play and not under
        // the panel.
        game.PressKey("p");
        Assert.Same(icons.SoundOff, ButtonNamed(game, "soundButton").Icon);

        // Back on: both show it again.
        game.Click(ButtonNamed(game, "soundButton"));
        Assert.False(game.World.Audio.Paused);
        // Opens the panel again to show that its button followed a change made while the panel was
        // closed.
        game.PressKey("p");
        Assert.Same(icons.SoundOn, ButtonNamed(game, "pauseSoundButton").Icon);

        // Off from the pause panel, then on to the title: its options switch shows sound off.
        game.Click(ButtonNamed(game, "pauseSoundButton"));
        game.Click(ButtonNamed(game, "titleButton"));
        game.Frames(2);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
        // The switch sits on the options panel, which has to be open before the switch can be
        // looked up.
        game.Click(ButtonNamed(game, "optionsButton"));
        Assert.Same(icons.SoundOff, ButtonNamed(game, "soundSwitch").Icon);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}

public class TitleWaysTests
{
    private static Button ButtonNamed(TestGame game, string name) => game.World.Find(name)!.Require<Button>();

    [Fact]
    public void The_character_selection_opens_the_options_and_their_back_leads_to_the_start_panel()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        game.Click(ButtonNamed(game, "levelsButton"));
        game.Click(ButtonNamed(game, "charactersOptions"));
        Assert.NotNull(game.World.Find("optionsmenu"));
        Assert.Null(game.World.Find("levelselectorcanvas"));
        // Back does not retrace the way in: the options were opened from the character selection,
        // yet they close to the start panel, recognised here by its classic button.
        game.Click(ButtonNamed(game, "optionsBack"));
        Assert.Null(game.World.Find("optionsmenu"));
        Assert.NotNull(game.World.Find("classicButton"));
    }

    [Fact]
    public void Pale_tiles_drift_up_behind_the_title_and_are_gone_once_past_the_top()
    {
        var game = new TestGame(SceneNumbers.Title);
        // Holds the highest number of tiles seen in any one frame, so a brief crowd counts even if
        // it has thinned out by the end.
        int most = 0;
        bool rose = false;
        float? firstY = null;
        // 2400 frames, or forty seconds at sixty frames a second, which gives tiles time to
        // appear, rise and leave.
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Frames(1);
            // Destroyed tiles are filtered out so that one still listed after its end does not
            // raise the peak.
            var drifting = game.World.Entities.Where(e => e.Name == "driftingTile" && !e.IsDestroyed).ToList();
            most = Math.Max(most, drifting.Count);
            if (drifting.Count > 0)
            {
                // Set once, from the first tile seen, and kept from then on. If that tile is first
                // seen at height -6, rose turns true when the tile at the head of the list stands
                // above -5.
                firstY ??= drifting[0].Position.Y;
                if (drifting[0].Position.Y > firstY + 1f) rose = true;
            }
        }
        Assert.True(rose, "no tile drifted up");
        // The lower bound asks for at least two tiles at the same time, so a title that shows them
        // one by one fails as well.
        Assert.InRange(most, 2, 10); // they come and go: the title never fills up with them
    }
}
