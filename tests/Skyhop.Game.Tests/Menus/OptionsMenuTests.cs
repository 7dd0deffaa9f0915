/*
 * Plays the title's options the way a user would, with pointer presses and keys fed into a
 * GameSession, and checks the sound levels, stored preferences and steering that follow. Title
 * opens a session, OpenOptions clicks through to the menu, and PlayClassic goes on into a run.
 * Tests about lasting choices open two sessions on one temporary data folder: the first is shut
 * down before the second starts, so the second can know the choice only from what was stored.
 * Input is set between frames, so each change needs a frame of its own to be noticed.
 */
using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Menus;
using Skyhop.Game.Players;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>The title's options, driven with the mouse and the keys, and what they leave for the next run and the next start.</summary>
public class OptionsMenuTests
{
    /// <summary>
    /// Opens the title scene and runs two frames so that its entities exist and have started. Pass
    /// the same dataDir to two calls to imitate a restart.
    /// </summary>
    private static GameSession Title(string? dataDir = null, IPlatformServices? platform = null)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "0", DataDir = dataDir, Platform = platform, Assets = TestAssets.Shared });
        session.RunFrames(2);
        return session;
    }

    /// <summary>
    /// The name must exist and carry a T. Entities are looked up afresh after a scene change or in
    /// a new session.
    /// </summary>
    private static T Named<T>(World world, string name) where T : class => world.Find(name)!.Require<T>();

    private static void Click(GameSession session, UiElement element) => Press(session, element.ScreenRect.Center);

    /// <summary>
    /// Presses, moves and releases over three frames, because the interface sees one pointer state
    /// per frame. Without releaseAt all three happen at one point and make a click; with it the
    /// middle frame becomes a drag.
    /// </summary>
    private static void Press(GameSession session, Vector2 at, Vector2? releaseAt = null)
    {
        session.World.Input.SetPointer(0, true, at);
        session.RunFrame();
        session.World.Input.SetPointer(0, true, releaseAt ?? at);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, releaseAt ?? at);
        session.RunFrame();
    }

    /// <summary>Loads the classic climb and presses Play, as the steering starts with the character.</summary>
    private static myplayer01 PlayClassic(GameSession session)
    {
        session.World.Scenes.Load(SceneNumbers.Classic);
        session.RunFrames(2);
        // Return is held for two frames and then let go, so that it is not still down when the
        // caller goes on.
        session.World.Input.SetKey("return", true);
        session.RunFrames(2);
        session.World.Input.SetKey("return", false);
        session.RunFrames(2);
        return Named<Game.Run.GameManager>(session.World, "GameManager").player.Entity.Require<myplayer01>();
    }

    private static void OpenOptions(GameSession session)
    {
        Click(session, Named<Button>(session.World, "optionsButton"));
        Assert.NotNull(session.World.Find("optionsmenu"));
    }

    /// <summary>Drags a slider's handle to the left end of its track.</summary>
    private static void DragToSilence(GameSession session, string slider)
    {
        Slider s = Named<Slider>(session.World, slider);
        // The slider's rectangles are in interface units while the pointer is in screen pixels, so
        // both points are multiplied by the interface scale.
        float scale = session.World.Screen.UiScale;
        // The grab is at the right end of the track, where the handle sits at full level, so this
        // helper expects a slider that has not been turned down. The release is 30 units past the
        // left end, and the value must stop at the minimum instead of running beyond it.
        var from = new Vector2(s.TrackRect.Right, s.Rect.Center.Y) * scale;
        Press(session, from, new Vector2(s.TrackRect.X - 30f, s.Rect.Center.Y) * scale);
        Assert.Equal(GameMixer.Silent, s.Value);
        Assert.Equal("0%", s.ValueText);
    }

    private static RecordingAudioDevice Device(GameSession session) => (RecordingAudioDevice)session.World.Audio.Device;

    [Fact]
    public void The_music_slider_at_its_bottom_silences_the_music_only_and_the_next_start_keeps_it()
    {
        string data = TempFolder.Create();
        GameSession session = Title(data);
        // Makes sure the music is heard beforehand; otherwise the silence checked later would
        // prove nothing.
        Assert.True(Device(session).VolumeOf(TestAssets.Shared.TitleMusic) > 0.1f, "the title's music plays");
        OpenOptions(session);
        DragToSilence(session, "musicSlider");
        Assert.Equal(0f, Device(session).VolumeOf(TestAssets.Shared.TitleMusic));

        // Into a run: its music is silent, its effects are not.
        session.World.Input.SetKey("escape", true);
        // Escape closes the options here, before the run is started.
        session.RunFrame();
        session.World.Input.SetKey("escape", false);
        PlayClassic(session);
        session.RunFrames(60);
        Assert.Equal(0f, Device(session).VolumeOf(TestAssets.Shared.GameMusic));
        // Takes the latest play of this clip, and fails if it was not played at all. Its volume
        // shows that the music slider left the effects alone.
        PlayedSound jump = Device(session).History.Last(s => s.Clip == TestAssets.Shared.Sfx[0]);
        Assert.True(jump.Volume > 0.5f, $"a jump sounds at {jump.Volume}");
        session.Shutdown();

        GameSession again = Title(data);
        // Read before the options are opened, so the stored level is applied by the start itself
        // and not by building the sliders.
        Assert.Equal(GameMixer.Silent, GameMixer.Level(again.World, GameMixer.MusicVolume));
        Assert.Equal(GameMixer.Full, GameMixer.Level(again.World, GameMixer.SfxVolume));
        Assert.Equal(0f, Device(again).VolumeOf(TestAssets.Shared.TitleMusic));
        OpenOptions(again);
        Assert.Equal(GameMixer.Silent, Named<Slider>(again.World, "musicSlider").Value);
        Assert.Equal(GameMixer.Full, Named<Slider>(again.World, "sfxSlider").Value);
        Assert.Equal(0, again.World.Log.ErrorCount + session.World.Log.ErrorCount);
    }

    [Fact]
    public void The_effects_slider_moves_with_the_keys_and_changes_the_effects_not_the_music()
    {
        GameSession session = Title();
        OpenOptions(session);
        Slider effects = Named<Slider>(session.World, "sfxSlider");
        // Tab is pressed and released in separate frames, since each focus step needs a new press.
        // The loop goes on until the slider has the focus, so it does not depend on how many
        // elements come before it.
        while (session.World.Ui.KeyboardFocus != effects) { session.World.Input.SetKey("tab", true); session.RunFrame(); session.World.Input.SetKey("tab", false); session.RunFrame(); }
        // Five separate presses bring the value to -20, which is stored as a whole number.
        for (int i = 0; i < 5; i++) { session.World.Input.SetKey("left", true); session.RunFrame(); session.World.Input.SetKey("left", false); session.RunFrame(); }
        Assert.Equal(-20f, effects.Value);
        Assert.Equal(-20, session.World.Prefs.GetInt(GameMixer.SfxKey));
        // The value is in decibels: 10^(-20/20) = 0.1 of the full level. The music group stays at
        // 1, so the sliders act on separate groups.
        Assert.Equal(MathF.Pow(10f, -1f), session.World.Audio.Mixer.GroupLevel(GameMixer.EffectsGroup), 4);
        Assert.Equal(1f, session.World.Audio.Mixer.GroupLevel(GameMixer.MusicGroup), 4);
    }

    [Theory]
    [InlineData("sfxSlider", "left")]
    [InlineData("musicSlider", "left")]
    public void A_slider_keeps_moving_while_its_key_is_held_and_stops_when_it_is_let_go(string name, string key)
    {
        GameSession session = Title();
        OpenOptions(session);
        Slider slider = Named<Slider>(session.World, name);
        while (session.World.Ui.KeyboardFocus != slider) { session.World.Input.SetKey("tab", true); session.RunFrame(); session.World.Input.SetKey("tab", false); session.RunFrame(); }
        float start = slider.Value;
        // One key press moves a slider by a twentieth of its range.
        float step = (slider.MaxValue - slider.MinValue) / 20f;

        session.World.Input.SetKey(key, true);
        session.RunFrames(15); // a quarter of a second: the press alone
        Assert.Equal(start - step, slider.Value, 3);
        // With the first 15 frames this makes 60, one second in all. At least six steps are
        // expected: the first press and five or more repeats within the last 0.75 s. The
        // comparison runs downwards, so it suits keys that lower the value.
        session.RunFrames(45); // held on: it goes on by itself
        float held = slider.Value;
        Assert.True(held <= start - 6 * step, $"one second held moved {start} to {held}");
        session.World.Input.SetKey(key, false);
        // Half a second without the key would be long enough for repeats to show if they went on.
        session.RunFrames(30);
        Assert.Equal(held, slider.Value);
    }

    [Fact]
    public void The_control_choice_of_the_options_is_the_steering_of_the_next_run_and_of_the_next_start()
    {
        string data = TempFolder.Create();
        GameSession session = Title(data);
        OpenOptions(session);
        Click(session, Named<Button>(session.World, "controlsButton"));
        // The controls page takes the place of the main options content, which is removed and not
        // just covered.
        Assert.Null(session.World.Find("optionsContent"));
        Button mouse = Named<Button>(session.World, "mouseChoice");
        Click(session, mouse);
        Assert.Equal(1, session.World.Log.Count("Option menu has activated touch"));
        // Gives the buttons a frame to take on the colours that mark the chosen and the unchosen
        // control.
        session.RunFrame();
        Assert.Equal(Palette.Button, mouse.NormalColor);
        Assert.Equal(Palette.ButtonOff, Named<Button>(session.World, "keysChoice").NormalColor);

        myplayer01 steering = PlayClassic(session);
        Assert.True(steering.touchcontrol);
        Assert.False(steering.tiltcontrol);
        session.Shutdown();

        // Nothing is clicked in the options this time, so the touch steering can come only from
        // the stored choice.
        GameSession again = Title(data);
        myplayer01 next = PlayClassic(again);
        Assert.True(next.touchcontrol);
    }

    /// <summary>
    /// Negative colour numbers mark the case without a side, for which the scene's own background
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData("voteZubo", "Zubo", 255, 0, 0)]
    [InlineData("voteWelmar", "Welmar", 0, 0, 255)]
    [InlineData("voteNone", "NA", -1, -1, -1)]
    public void The_vote_is_stored_and_the_next_start_shows_its_colour(string button, string stored, int r, int g, int b)
    {
        string data = TempFolder.Create();
        GameSession session = Title(data);
        // Read before the vote, as the reference for the "NA" case after the restart.
        Color sceneColour = session.World.MainCamera!.BackgroundColor;
        OpenOptions(session);
        Click(session, Named<Button>(session.World, "voteButton"));
        Assert.NotNull(session.World.Find("voteColours"));
        Click(session, Named<Button>(session.World, button));
        Assert.Equal(stored, session.World.Prefs.GetString("Vote"));
        Assert.Null(session.World.Find("allegiancePanel"));
        // Both sides of the comparison are booleans: a vote for a side must open one of the two
        // side panels, and "NA" must open neither.
        Assert.Equal(stored != "NA", session.World.Find("zuboPanel") is not null || session.World.Find("welmarPanel") is not null);
        session.Shutdown();

        GameSession again = Title(data);
        // The sign is tested first, so the -1 markers are not cast to bytes.
        Color expected = r < 0 ? sceneColour : new Color((byte)r, (byte)g, (byte)b);
        Assert.Equal(expected, again.World.MainCamera!.BackgroundColor);
    }

    [Fact]
    public void Quit_asks_once_then_saves_the_store_and_asks_the_desktop_to_close_the_game()
    {
        string data = TempFolder.Create();
        // Records the request to quit, so the test can check it without a real window closing.
        var platform = new RecordingPlatform();
        GameSession session = Title(data, platform);
        OpenOptions(session);
        // Written straight to the preferences to give the file a recognisable value to look for at
        // the end.
        session.World.Prefs.SetString("Vote", "Zubo");
        Button quit = Named<Button>(session.World, "quitButton");
        Assert.NotSame(Named<Button>(session.World, "optionsBack").Icon, quit.Icon);

        // "Stay", Return and Escape all keep the game; the options stay open behind the question.
        Click(session, quit);
        Assert.Equal("Quit Skyhop?", Named<Label>(session.World, "quitTitle").Text);
        Click(session, Named<Button>(session.World, "quitStay"));
        Assert.Null(session.World.Find("quitQuestion"));
        // Each key gets a newly opened question. Finding the options still open afterwards shows
        // that the key was used up by the question and did not close the menu behind it as well.
        foreach (string key in new[] { "return", "escape" })
        {
            Click(session, quit);
            session.World.Input.SetKey(key, true);
            session.RunFrame();
            session.World.Input.SetKey(key, false);
            session.RunFrame();
            Assert.Null(session.World.Find("quitQuestion"));
            Assert.NotNull(session.World.Find("optionsmenu"));
        }
        Assert.False(platform.QuitRequested);

        Click(session, quit);
        Click(session, Named<Button>(session.World, "quitYes"));
        Assert.True(platform.QuitRequested);
        // Flushed before the file is read, so the check does not hang on when the store writes by
        // itself.
        session.World.Prefs.Flush();
        Assert.Contains("Zubo", File.ReadAllText(Path.Combine(data, Engine.Storage.PreferenceStore.FileName)));
    }

    [Fact]
    public void The_frame_rate_button_walks_vsync_60_120_and_no_cap_and_the_choice_outlasts_a_restart()
    {
        string data = TempFolder.Create();
        GameSession session = Title(data);
        OpenOptions(session);
        Button cap = Named<Button>(session.World, "frameCapButton");
        var labels = new List<string> { cap.Text };

        // Four clicks visit choices 1, 2, 3 and then 0 again, so with the label read before the
        // loop the list has five entries and ends as it began.
        for (int i = 0; i < 4; i++)
        {
            Click(session, cap);
            labels.Add(cap.Text);
            Assert.Equal(FrameCapChoice.Choices[(i + 1) % 4], FrameCapChoice.Current(session.World.Prefs));
        }
        // A fifth click moves on to 60, so the restart is checked with a value other than the one
        // a new store begins with.
        Click(session, cap);
        Click(session, Named<Button>(session.World, "optionsBack"));
        session.Shutdown();

        Assert.Equal(["Frame rate: vsync", "Frame rate: 60", "Frame rate: 120", "Frame rate: no cap", "Frame rate: vsync"], labels);
        GameSession again = Title(data);
        OpenOptions(again);
        Assert.Equal("Frame rate: 60", Named<Button>(again.World, "frameCapButton").Text);
        Assert.Equal(0, again.World.Log.ErrorCount + session.World.Log.ErrorCount);
    }
}
