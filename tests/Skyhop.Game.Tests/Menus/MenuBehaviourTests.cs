/*
 * Checks the pause panel, the small menu buttons, the control options and the start-menu template
 * by calling their operations directly and reading the state that results. The tests build a bare
 * World or a whole TestGame, run a frame so that components get their start, act, and then compare
 * the clock, visibility, the log, stored preferences or the scene number. Private builders such as
 * Build and TwoPanels hand every test a world of its own, so no state passes between tests through
 * them. Scene loads are asked for first and take effect in a later frame, which is why frames are
 * run before the scene number is checked.
 */
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Menus;
using Skyhop.Game.Navigation;
using Skyhop.Game.Players;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>The pause panel's own rules, on a small world of its own.</summary>
public class PauseNewTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Shown and Inactive carry the same tag. They differ in that Inactive was already switched off
    /// when PauseNew started, so the pair shows which entities the pause collects.
    /// </summary>
    private sealed record Fixture(World World, PauseNew Pause, Panel Panel, Entity Shown, Entity Inactive);

    /// <summary>
    /// Builds the world in the order the tests depend on: tagged entities first, then PauseNew,
    /// then one frame. The time scale is set to 0.5 beforehand, so that reading 1 afterwards proves
    /// the start wrote it.
    /// </summary>
    private static Fixture Build()
    {
        var world = new World();
        world.Clock.TimeScale = 0.5f; // whatever came before, a run starts with time running
        Panel panel = world.CreateEntity("pausenew").Add(new Panel());
        Entity shown = world.CreateEntity("pausedBanner");
        shown.Tag = PauseNew.ShowOnPauseTag;
        Entity inactive = world.CreateEntity("notCollected");
        inactive.Tag = PauseNew.ShowOnPauseTag;
        // This must happen before the frame below, because the collection made at the start leaves
        // out entities that are inactive at that moment.
        inactive.SetActive(false);
        var pause = world.CreateEntity("PauseMenu").Add(new PauseNew { pausenew = panel });
        world.RunFrame(Frame);
        return new Fixture(world, pause, panel, shown, inactive);
    }

    [Fact]
    public void At_the_start_time_runs_and_the_panel_and_pause_entities_are_hidden()
    {
        Fixture f = Build();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.Panel.Visible);
        Assert.False(f.Shown.ActiveSelf);
        // The list holds exactly one entity although two carry the tag, so the inactive one was
        // skipped.
        Assert.Equal([f.Shown], f.Pause.PauseObjects);
    }

    [Fact]
    public void Pause_twice_stops_then_restarts_time_with_the_panel_shown_both_times()
    {
        Fixture f = Build();
        f.Pause.Pause();
        // The three values are compared as one tuple, in the order time scale, panel, pause
        // entity, so a failure prints the whole state at once. The same order is used in the tests
        // below.
        Assert.Equal((0f, true, true), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        Assert.Equal(0, f.World.Log.Count("high"));
        f.Pause.Pause();
        // The second call takes the other branch, because the time scale is now 0. Time returns to
        // 1 and the pause entity hides, but the panel stays visible. The "high" entry is written
        // on this branch alone, hence a count of 0 before and 1 now.
        Assert.Equal((1f, true, false), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        Assert.Equal(1, f.World.Log.Count("high"));
        Assert.False(f.Inactive.ActiveSelf); // not collected at the start, never touched
    }

    /// <summary>
    /// resume branches on the time scale just as Pause does, but hides the panel on both branches
    /// and treats the pause entities the other way round: hidden when time stops, shown when it
    /// runs again.
    /// </summary>
    [Fact]
    public void Resume_is_the_mirror_of_pause_for_the_pause_entities()
    {
        Fixture f = Build();
        f.Pause.resume(); // while time runs: it stops, and everything is hidden
        Assert.Equal((0f, false, false), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        f.Pause.resume(); // while paused: time runs again and the pause entities show
        Assert.Equal((1f, false, true), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        Assert.Equal(1, f.World.Log.Count("high"));
    }

    /// <summary>
    /// pauseControl flips between 0 and 1 and moves the pause entities with it. The panel stays
    /// hidden through both calls and nothing is logged as "high".
    /// </summary>
    [Fact]
    public void PauseControl_toggles_quietly_and_leaves_the_panel_and_odd_time_scales_alone()
    {
        Fixture f = Build();
        f.Pause.pauseControl();
        Assert.Equal((0f, false, true), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        f.Pause.pauseControl();
        Assert.Equal((1f, false, false), (f.World.Clock.TimeScale, f.Panel.Visible, f.Shown.ActiveSelf));
        // A scale of 0.5 is neither running (1) nor stopped (0), so neither call changes it. Pause
        // still shows its panel, which means that step does not depend on the time scale.
        f.World.Clock.TimeScale = 0.5f;
        f.Pause.pauseControl();
        f.Pause.Pause();
        Assert.Equal(0.5f, f.World.Clock.TimeScale);
        Assert.True(f.Panel.Visible);
        Assert.Equal(0, f.World.Log.Count("high"));
    }

    [Fact]
    public void Reload_and_LoadLevel_ask_for_scenes()
    {
        var game = new TestGame(SceneNumbers.Classic);
        game.Frames(1);
        var pause = game.World.Find("PauseMenu")!.Require<PauseNew>();
        pause.LoadLevel(SceneNumbers.Classic);
        // The count is read after LoadLevel has been called and before the next frame. Finding it
        // one higher after that frame shows that LoadLevel only files a request and that the frame
        // carries it out. Loading the scene that is already current still counts as a load.
        int loads = game.World.Scenes.LoadCount;
        game.Frames(1);
        Assert.Equal((SceneNumbers.Classic, loads + 1), (game.World.Scenes.CurrentIndex, game.World.Scenes.LoadCount));
        // The menu is looked up again because the reload built the scene anew, and the earlier
        // reference belongs to the scene that was left.
        game.World.Find("PauseMenu")!.Require<PauseNew>().LoadLevel(SceneNumbers.Title);
        game.Frames(1);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
    }
}

/// <summary>The small buttons around the pause and the menus: panels in, panels out.</summary>
public class MenuPanelTests
{
    /// <summary>
    /// Makes two panels in a new world and sets the active state of their entities. Panels from two
    /// calls live in different worlds, so a behaviour should be given panels from the world it is
    /// added to.
    /// </summary>
    private static (World World, Panel A, Panel B) TwoPanels(bool aShown, bool bShown)
    {
        var world = new World();
        Panel a = world.CreateEntity("a").Add(new Panel());
        Panel b = world.CreateEntity("b").Add(new Panel());
        a.Entity.SetActive(aShown);
        b.Entity.SetActive(bShown);
        return (world, a, b);
    }

    [Fact]
    public void Every_switch_shows_one_side_and_hides_the_other_however_often_it_is_pressed()
    {
        // Each pair: the button's operation, the panel it should show, the one it should hide.
        var cases = new List<(string Name, Func<Panel, Panel, (Behaviour B, Action Op)> Make)>
        {
            ("back", (show, hide) => { var x = new back { startcanvas = show, optionsmenu = hide }; return (x, x.Back); }),
            ("home_button_pause_menu", (show, hide) => { var x = new home_button_pause_menu { startcanvas = show, pausemenucanvas = hide }; return (x, x.home_from_pause_menu); }),
            ("level_select_pop_up_pause_panel", (show, hide) => { var x = new level_select_pop_up_pause_panel { loadlevelcanvas = show, pausemenucanvas = hide }; return (x, x.levelselectorpausebutton); }),
            ("option_menu_opener", (show, hide) => { var x = new option_menu_opener { optionmenu = show, mainmenu = hide }; return (x, x.onclick); }),
            ("options_button_popup", (show, hide) => { var x = new options_button_popup { options_menu = show, start_canvas = hide }; return (x, x.Options_menu_pop_up); }),
        };
        // Each case gets fresh panels and a fresh world, so a result cannot leak into the next
        // button. The name is passed to the assertion to tell which button failed.
        foreach (var (name, make) in cases)
        {
            // Both panels begin shown, so the hidden one at the end must have been hidden by the
            // button.
            var (world, show, hide) = TwoPanels(aShown: true, bShown: true);
            var (behaviour, op) = make(show, hide);
            world.CreateEntity(name).Add(behaviour);
            // The starts have to run before the button is pressed. option_menu_opener and
            // options_button_popup hide their options panel at the start, which is the one
            // expected to show here, so the press must bring it back.
            world.RunFrame(1f / 60f);
            // Two presses tell a fixed switch from a toggle: a toggle would be back where it began
            // after the second one.
            op();
            op();
            Assert.True(show.Visible && !hide.Visible, name);
        }
    }

    /// <summary>
    /// No button is pressed here; all that is checked comes from the components' starts during the
    /// single frame.
    /// </summary>
    [Fact]
    public void The_options_openers_hide_their_menu_at_the_start_and_the_backdrop_shows()
    {
        var (world, menu, other) = TwoPanels(aShown: true, bShown: true);
        var (_, menu2, black) = TwoPanels(aShown: true, bShown: false);
        world.CreateEntity("o1").Add(new option_menu_opener { optionmenu = menu, mainmenu = other });
        Panel inSame = world.CreateEntity("m2").Add(new Panel());
        Panel blackHere = world.CreateEntity("black").Add(new Panel());
        // Hidden first, so that finding it visible later is the work of blackbackground.
        blackHere.Hide();
        // Both openers name the same panel as the side to leave alone, so its staying visible
        // covers the two of them.
        world.CreateEntity("o2").Add(new options_button_popup { options_menu = inSame, start_canvas = other });
        world.CreateEntity("bb").Add(new blackbackground { black = blackHere });
        world.RunFrame(1f / 60f);
        Assert.False(menu.Visible);
        Assert.False(inSame.Visible);
        Assert.True(other.Visible);
        Assert.True(blackHere.Visible);
    }

    [Fact]
    public void The_control_panel_pops_up_over_a_backdrop_that_stays_when_it_closes()
    {
        var world = new World();
        Entity start = world.CreateEntity("startpanel");
        Entity control = world.CreateEntity("controlpanel");
        control.SetActive(false);
        Panel black = world.CreateEntity("black").Add(new Panel());
        black.Hide();
        // No frame is run in this test: both buttons act on the entities within the call. The
        // opener is given the backdrop, while controller_back receives just the start and control
        // entities, so closing leaves the backdrop as it was.
        var up = world.CreateEntity("up").Add(new control_pop_up_button { controlerpanel = control, startpanel = start, blackcanvas = black });
        var down = world.CreateEntity("down").Add(new controller_back { startpanel = start, controlpanel = control });
        up.pop_up_control_panel();
        Assert.Equal((true, false, true), (control.ActiveSelf, start.ActiveSelf, black.Visible));
        down.Back();
        Assert.Equal((false, true, true), (control.ActiveSelf, start.ActiveSelf, black.Visible));
    }

    [Fact]
    public void Pause_button_hider_and_the_restart_of_the_game_over_panel()
    {
        var game = new TestGame(SceneNumbers.Classic);
        game.Frames(1);
        var hider = game.World.Find("PauseMenu")!.Require<pause_button_hider>();
        // After the first frame the pause button is hidden, and it takes pause_button_activate to
        // show it.
        Assert.False(hider.pause_button_canvas.Visible);
        hider.pause_button_activate();
        Assert.True(hider.pause_button_canvas.Visible);
        // Shown by hand first, so that gamewon_disable has something to hide and the assertion
        // below means something.
        hider.gamewon.Show();
        hider.gamewon_disable();
        Assert.False(hider.gamewon.Visible);

        Panel start = game.World.Find("startcanvas")!.Require<Panel>();
        var restart = game.World.CreateEntity("restart").Add(new restart_game_over { startcanavas = start, player = game.Character });
        // Taken before the button is pressed, so the difference after the next frame is the one
        // load that the restart asked for.
        int loads = game.World.Scenes.LoadCount;
        restart.restart_button();
        Assert.False(start.Visible); // acted on the scene being left
        Assert.True(game.Character.ActiveSelf);
        game.Frames(1);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(SceneNumbers.Classic, game.World.Scenes.CurrentIndex);

        // Created after the reload, so it belongs to the current scene when it asks for the title.
        // It is called without a frame in between and so does not rely on a start.
        game.World.CreateEntity("t").Add(new titleback()).ttititleback();
        game.Frames(1);
        Assert.Equal(SceneNumbers.Title, game.World.Scenes.CurrentIndex);
    }
}

/// <summary>The control choice and the turning button of the options.</summary>
public class ControlOptionTests
{
    [Fact]
    public void The_menu_choice_keeps_exactly_one_flag_logs_each_time_and_is_stored()
    {
        var world = new World();
        // The flags are set to touch on purpose. With nothing stored in this new world, the start
        // turns them round to tilt, which the first assertion checks.
        var menu = world.CreateEntity("controls").Add(new tilt_main_menu { tilt = false, touch = true });
        world.RunFrame(1f / 60f);
        Assert.Equal((true, false), (menu.tilt, menu.touch));
        // The second press changes no flag but logs again, so the choice is a plain assignment
        // with one log entry for each press.
        menu.my_touch();
        menu.my_touch();
        Assert.Equal((false, true), (menu.tilt, menu.touch));
        Assert.Equal(2, world.Log.Count("Option menu has activated touch"));
        Assert.Equal(ControlModes.Touch, world.Prefs.GetInt(ControlModes.Key));
        menu.my_tilt();
        Assert.Equal((true, false), (menu.tilt, menu.touch));
        Assert.Equal(ControlModes.Tilt, world.Prefs.GetInt(ControlModes.Key));

        menu.Touch_control_activate();
        menu.Tilt_control_activate();
        // Tuple order is touchcontrol, prooftouch, tiltcontrol, prooftilt. After both calls touch
        // reads true with 0 and tilt reads false with 1, and the two log entries below match:
        // touch on, tilt off.
        Assert.Equal((true, 0, false, 1), (menu.touchcontrol, menu.prooftouch, menu.tiltcontrol, menu.prooftilt));
        Assert.Equal(1, world.Log.Count("touch controls are on................"));
        Assert.Equal(1, world.Log.Count("Tilt controls are off !!!!!!!!!!!"));
    }

    /// <summary>
    /// The run is started with Return because the steering settings are read once the character is
    /// playing. With no stored choice the result is tilt on and touch off.
    /// </summary>
    [Fact]
    public void Without_a_stored_choice_a_run_keeps_its_own_steering()
    {
        var game = new TestGame(SceneNumbers.Classic);
        game.Frames(2);
        game.PressKey("return");
        var steering = game.Character.Require<myplayer01>();
        Assert.Equal((true, false), (steering.tiltcontrol, steering.touchcontrol));
    }

    [Fact]
    public void The_turning_button_faces_right_only_while_left_or_right_is_held()
    {
        var world = new World();
        Sprite left = TestAssets.Shared.Characters[0].Left, right = TestAssets.Shared.Characters[0].Right;
        Entity entity = world.CreateEntity("face");
        var renderer = entity.Add(new SpriteRenderer { Sprite = left });
        var turn = entity.Add(new right_side_button { rightSprite = right });
        world.RunFrame(1f / 60f);
        // No key is held, so the click leaves the sprite as it is. Assert.Same compares
        // references, which works because the sprites come from the shared assets.
        turn.Onclick();
        Assert.Same(left, renderer.Sprite);
        // Even the left key brings up rightSprite: the key merely permits the change and does not
        // choose the direction. The frame after it lets the input take effect before the click.
        world.Input.SetKey("left", true);
        world.RunFrame(1f / 60f);
        turn.Onclick();
        Assert.Same(right, renderer.Sprite);
    }
}

/// <summary>The start-menu template: start, music, pause, vote and the services kept across loads.</summary>
public class MenuTemplateTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Holds everything a test needs to press, run and inspect, so the tests need not look entities
    /// up by name.
    /// </summary>
    private sealed record Menu(World World, StartOptions Start, ShowPanels Panels, PlayMusic Music, Pause Pause, Entity MenuPanel, Entity PausePanel, Entity Tint, AudioClip Title, AudioClip Main);

    /// <summary>
    /// Builds the template in scene 0. changeScenes picks between loading scene 1 and starting in
    /// place, and fade is the length in seconds of both animation clips, from which the tests work
    /// out their frame counts.
    /// </summary>
    private static Menu Build(bool changeScenes, float fade = 1f)
    {
        var world = new World();
        // The scene builders are empty because these tests look at the scene number alone. Scene 0
        // is loaded before the entities are made, so the components start with a valid current
        // scene.
        world.Scenes.Register(0, "menu", _ => { });
        world.Scenes.Register(1, "game", _ => { });
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        // Configured before the snapshots are requested further down, since those are looked up in
        // this world's mixer.
        GameMixer.Configure(world);
        // Both variables hold the same clip. A test that has to tell title music from main music
        // must replace one of them, as the music test does.
        AudioClip title = TestAssets.Shared.TitleMusic, main = TestAssets.Shared.TitleMusic;
        Entity menuPanel = world.CreateEntity("menuPanel");
        Entity pausePanel = world.CreateEntity("pausePanel");
        Entity tint = world.CreateEntity("optionsTint");
        // The music, panels, start options and pause share one entity with the audio source. None
        // of the initializers link them to each other, so keep them together.
        Entity entity = world.CreateEntity("UI");
        entity.Add(new AudioSource { Loop = true, MixerGroup = GameMixer.MusicGroup });
        var music = entity.Add(new PlayMusic { titleMusic = title, mainMusic = main, volumeDown = GameMixer.Snapshot(world, GameMixer.VolumeDown), volumeUp = GameMixer.Snapshot(world, GameMixer.VolumeUp) });
        var panels = entity.Add(new ShowPanels { menuPanel = menuPanel, pausePanel = pausePanel, optionsTint = tint, allegiancePanel = world.CreateEntity("vote"), zuboPanel = world.CreateEntity("zubo"), welmarPanel = world.CreateEntity("welmar") });
        var start = entity.Add(new StartOptions
        {
            changeScenes = changeScenes,
            changeMusicOnStart = true,
            animColorFade = world.CreateEntity("fade").Add(FadeVeil.Animator()),
            animMenuAlpha = world.CreateEntity("alpha").Add(FadeVeil.Animator()),
            fadeColorAnimationClip = new AnimationClip("colour", fade),
            fadeAlphaAnimationClip = new AnimationClip("alpha", fade),
        });
        var pause = entity.Add(new Pause());
        world.RunFrame(Frame);
        return new Menu(world, start, panels, music, pause, menuPanel, pausePanel, tint, title, main);
    }

    [Fact]
    public void With_scene_changes_the_start_button_fades_out_and_loads_half_a_fade_later_after_hiding_the_menu()
    {
        Menu m = Build(changeScenes: true, fade: 1f);
        m.Start.StartButtonClicked();
        Assert.Equal("fade", m.Start.animColorFade.LastTrigger);
        Assert.Equal(GameMixer.VolumeDown, m.World.Audio.Mixer.CurrentSnapshot);
        // Half of a one-second fade is 30 frames of 1/60 s. After 29 frames (about 0.483 s) scene
        // 0 and its menu are still there; two more (about 0.517 s) pass the mark and scene 1 is
        // loaded. Stopping one frame either side keeps rounding at exactly 0.5 s out of the
        // result.
        for (int i = 0; i < 29; i++) m.World.RunFrame(Frame);
        Assert.Equal(0, m.World.Scenes.CurrentIndex);
        Assert.True(m.MenuPanel.ActiveSelf);
        for (int i = 0; i < 2; i++) m.World.RunFrame(Frame);
        Assert.Equal(1, m.World.Scenes.CurrentIndex);
        Assert.False(m.Start.inMainMenu);
    }

    [Fact]
    public void In_the_same_scene_the_game_starts_the_music_changes_and_cancel_then_pauses_and_resumes()
    {
        Menu m = Build(changeScenes: false, fade: 0.5f);
        m.World.Input.SetKey("escape", true); // in the main menu "Cancel" does nothing
        m.World.RunFrame(Frame);
        // The key is let go for a frame so that the later press counts as a new one.
        m.World.Input.SetKey("escape", false);
        m.World.RunFrame(Frame);
        Assert.Equal((1f, false), (m.World.Clock.TimeScale, m.Pause.IsPaused));

        // The log entry and the inMainMenu flag are checked before another frame runs, so both are
        // set within the click. Hiding the menu waits for the fade.
        m.Start.StartButtonClicked();
        Assert.Equal(1, m.World.Log.Count("Game started in same scene! Put your game starting stuff here."));
        Assert.False(m.Start.inMainMenu);
        // 32 frames are about 0.533 s, just past the half-second fade. By then the menu is hidden,
        // the mixer has gone to the volume-up snapshot and the music plays.
        for (int i = 0; i < 32; i++) m.World.RunFrame(Frame);
        Assert.False(m.MenuPanel.ActiveSelf);
        Assert.Equal(GameMixer.VolumeUp, m.World.Audio.Mixer.CurrentSnapshot);
        Assert.True(m.Music.MusicSource.IsPlaying);

        m.World.Input.SetKey("escape", true);
        m.World.RunFrame(Frame);
        Assert.Equal((0f, true, true, true), (m.World.Clock.TimeScale, m.Pause.IsPaused, m.PausePanel.ActiveSelf, m.Tint.ActiveSelf));
        // Release and second press are both handled while the time scale is 0, so input must keep
        // working in frames where game time stands still.
        m.World.Input.SetKey("escape", false);
        m.World.RunFrame(Frame);
        m.World.Input.SetKey("escape", true);
        m.World.RunFrame(Frame);
        Assert.Equal((1f, false, false, false), (m.World.Clock.TimeScale, m.Pause.IsPaused, m.PausePanel.ActiveSelf, m.Tint.ActiveSelf));
    }

    [Fact]
    public void Music_follows_the_scene_number_and_an_unknown_choice_restarts_the_clip_it_has()
    {
        Menu m = Build(changeScenes: false);
        AudioClip other = TestAssets.Shared.GameMusic;
        // Replaces the main clip with a different one, as Build gives both fields the same.
        m.Music.mainMusic = other;
        var device = (RecordingAudioDevice)m.World.Audio.Device;
        m.Music.PlayLevelMusic(); // scene 0: the title's tune
        Assert.Same(m.Title, m.Music.MusicSource.Clip);
        m.Music.PlaySelectedMusic(1);
        Assert.Same(other, m.Music.MusicSource.Clip);
        // Counted after choice 1 has played, so the extra play below belongs to choice 5. That
        // number matches no clip: the source keeps the one it has and starts it again.
        int played = device.CountOf(other);
        m.Music.PlaySelectedMusic(5);
        Assert.Same(other, m.Music.MusicSource.Clip);
        Assert.Equal(played + 1, device.CountOf(other));
        // A fade of zero seconds sets the level at once, so the group can be read with no frame in
        // between.
        m.Music.FadeDown(0f);
        Assert.Equal(0f, m.World.Audio.Mixer.GroupLevel(GameMixer.MusicGroup));
        m.Music.FadeUp(0f);
        Assert.Equal(1f, m.World.Audio.Mixer.GroupLevel(GameMixer.MusicGroup));
    }

    /// <summary>
    /// 0 and 1 name a side. 2 and -7 both store "NA", so numbers outside the two sides, negative
    /// ones included, count as no vote.
    /// </summary>
    [Theory]
    [InlineData(0, "Zubo")]
    [InlineData(1, "Welmar")]
    [InlineData(2, "NA")]
    [InlineData(-7, "NA")]
    public void Allegiance_stores_the_side(int choice, string stored)
    {
        var world = new World();
        world.CreateEntity("vote").Add(new Allegiance()).SetAllegiance(choice);
        Assert.Equal(stored, world.Prefs.GetString("Vote"));
    }

    [Fact]
    public void The_vote_panel_swings_from_red_to_blue_with_the_clock()
    {
        var world = new World();
        UiImage image = world.CreateEntity("swing").Add(new UiImage());
        image.Entity.Add(new BlueRedFade());
        // A frame of zero length runs the start and an update while the clock is still at 0. Half
        // of 255 is 127.5, which appears as 128 in red and blue.
        world.RunFrame(0f);
        Assert.Equal(new Color(128, 0, 128), image.Color); // sin 0: half way
        // 94 frames are 1.567 s against pi / 2 = 1.571, where the sine is almost 1. The bounds of
        // 250 and 5 leave room for that small gap and for rounding.
        for (int i = 0; i < 94; i++) world.RunFrame(Frame); // about pi / 2 seconds
        Assert.True(image.Color.B > 250 && image.Color.R < 5, image.Color.ToString());
    }

    [Fact]
    public void Kept_services_outlive_loads_and_put_the_user_interface_back_when_a_scene_switched_it_off()
    {
        var world = new World();
        world.Scenes.Register(0, "a", w => w.CreateEntity("first"));
        // This builder switches the interface off, which gives EventSystemChecker something to
        // repair after the load.
        world.Scenes.Register(1, "b", w => w.Ui.Enabled = false);
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        Entity services = world.CreateEntity("MenuServices");
        services.Add(new DontDestroy());
        services.Add(new EventSystemChecker());
        world.RunFrame(Frame);
        world.Scenes.Load(1);
        world.RunFrame(Frame);
        // The same object, not an equal one rebuilt by the scene: DontDestroy carried it through
        // the load.
        Assert.Same(services, world.Find("MenuServices"));
        Assert.True(world.Ui.Enabled);
        Assert.NotNull(world.Find("EventSystem"));
        world.Scenes.Load(0);
        world.RunFrame(Frame);
        // The EventSystem entity made in scene 1 was not kept, so it went with that scene, and a
        // new one is added only when a load leaves the interface off.
        Assert.Null(world.Find("EventSystem")); // the dispatcher was on: nothing to add
        Assert.NotNull(world.Find("MenuServices"));
    }
}
