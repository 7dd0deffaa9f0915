/*
 * Walk takes the list from Screens and gives each entry a new session from Start, with its own
 * stored language, text size and player name. The entry's action then brings that session to its
 * screen with the small helpers (Clicks, Key, PlayAndLose, ReachFinish), after which Shown reads
 * the texts off and the session is shut down. Since no session is shared, an entry repeats the
 * whole path to its screen and cannot be upset by an earlier one. The records keep the live
 * interface element as Source, so LanguageTests can ask for its alignment and parents afterwards.
 */
using System.Numerics;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Ui;
using Skyhop.Game.Assist;
using Skyhop.Game.Language;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Language;

/// <summary>One text on one screen as the player sees it: where it is drawn and how.</summary>
internal sealed record ShownText(string Screen, string Element, string Text, RectF Box, float Size, bool Bold, UiElement Source);

/// <summary>A control on one screen (a button, a slider): no text may run under it.</summary>
internal sealed record ShownControl(string Screen, string Element, RectF Rect, UiElement Source);

/// <summary>
/// Goes through every screen of the game as a player does (clicks, keys, a run played to its end),
/// in one language and text size, on the smallest window the game takes, and notes every text each
/// screen shows, the notes along the bottom too.
/// </summary>
internal static class ScreenWalk
{
    /// <summary>
    /// A fixed day for every session, so the daily run and what is stored about it do not change
    /// with the calendar.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 3, 14);

    /// <summary>The game area of the smallest window (100 x 100 pixels), kept at 9:16.</summary>
    public const int SmallestAreaWidth = 56, SmallestAreaHeight = 100;

    /// <summary>
    /// Results come back in the order of Screens. The first screen that cannot be reached ends the
    /// walk with an exception, so a returned result covers the whole list.
    /// </summary>
    public static (List<ShownText> Texts, List<ShownControl> Controls, List<string> Notes) Walk(Tongue tongue, int textSize)
    {
        var texts = new List<ShownText>();
        var controls = new List<ShownControl>();
        var notes = new List<string>();
        foreach ((string screen, string scene, Action<GameSession> reach) in Screens())
        {
            GameSession session = Start(scene, tongue, textSize);
            try
            {
                // Adds the screen and language to whatever went wrong, failed assertions included,
                // since "playButton is not on screen" alone would not tell which of the many paths
                // broke. The first exception is kept inside.
                try { reach(session); }
                catch (Exception e) { throw new InvalidOperationException($"On the way to the {screen} screen in {tongue}: {e.Message}", e); }
                // Shown is lazy; AddRange runs it to its end here, while the session is still
                // alive.
                texts.AddRange(Shown(screen, session.Shown));
                // "Button or Slider" is one pattern, so the visibility check applies to both
                // kinds.
                controls.AddRange(session.Shown.Ui.Elements.Where(e => e.Visible && e is Button or Slider)
                    .Select(e => new ShownControl(screen, e.Entity.Name, e.Rect, e)));
                // The history also holds notes that have left the screen again, so short-lived
                // ones are not missed.
                notes.AddRange(session.World.Notes.History);
            }
            finally
            {
                session.Shutdown();
            }
        }
        return (texts, controls, notes);
    }

    /// <summary>
    /// LanguageTests looks some of these screens up by name, so renaming or removing one here means
    /// changing its list too. The second value goes to Start, which also understands the endings "
    /// bot" and " nameless".
    /// </summary>
    private static IEnumerable<(string Screen, string Scene, Action<GameSession> Reach)> Screens()
    {
        yield return ("title", "Title", s => s.RunFrames(30));
        yield return ("options", "Title", s => Clicks(s, "optionsButton"));
        // Also clicks the assist controls themselves, so the screen is read after they have been
        // changed.
        yield return ("assist", "Title", s => Clicks(s, "optionsButton", "assistButton", "assistSpeed", "assistWideLanding", "assistRescue", "assistHighContrast"));
        yield return ("controls", "Title", s => Clicks(s, "optionsButton", "controlsButton"));
        yield return ("keys", "Title", s => Clicks(s, "optionsButton", "controlsButton", "keysButton"));
        yield return ("keys waiting", "Title", s => Clicks(s, "optionsButton", "controlsButton", "keysButton", "keyForLeft"));
        yield return ("vote", "Title", s => Clicks(s, "optionsButton", "voteButton"));
        yield return ("vote thanks", "Title", s => Clicks(s, "optionsButton", "voteButton", "voteWelmar"));
        yield return ("quit question", "Title", s => Clicks(s, "optionsButton", "quitButton"));
        yield return ("credits", "Title", s => Clicks(s, "optionsButton", "creditsButton"));
        yield return ("climbers", "Title", s => Clicks(s, "levelsButton"));
        yield return ("level grid", "TezarLevels", s => s.RunFrames(30));
        yield return ("classic start", "Classic", s => s.RunFrames(30));
        // The bot climbs a while: the first tiles, items and enemies met are told along the bottom.
        yield return ("classic run", "Classic bot", s => s.RunFrames(900));
        // The run has to be started before the key, since this screen is the pause of a run.
        yield return ("pause", "Classic", s => { Clicks(s, "playButton"); Key(s, "p"); });
        yield return ("game over", "Classic", PlayAndLose);
        // The assists are written to the preferences and the scene is loaded again, so that the
        // lost run is one that started with them.
        yield return ("assisted game over", "Classic", s => { new Assists(60, true, true).WriteTo(s.World.Prefs); Reload(s, SceneNumbers.Classic); PlayAndLose(s); });
        yield return ("level start", "level01", s => s.RunFrames(30));
        yield return ("level run", "level01", s => { Clicks(s, "playButton"); s.RunFrames(60); });
        yield return ("level won", "level01", s => { Clicks(s, "playButton"); ReachFinish(s); });
        yield return ("last level won", "level__6", s => { Clicks(s, "playButton"); ReachFinish(s); });
        yield return ("arcade start", "Arcade", s => s.RunFrames(30));
        yield return ("arcade wrapping", "Arcade", s => Clicks(s, "steer1"));
        yield return ("arcade buttons", "Arcade", s => Clicks(s, "steer2"));
        yield return ("daily start", "Daily", s => s.RunFrames(30));
        yield return ("daily over", "Daily", PlayAndLose);
        // The second run happens on the same day and in the same session, so it is played with the
        // first one already on record.
        yield return ("daily practice", "Daily", s => { PlayAndLose(s); Reload(s, SceneNumbers.Daily); PlayAndLose(s); });
        yield return ("title with streak", "Daily", s => { PlayAndLose(s); Reload(s, SceneNumbers.Title); s.RunFrames(30); });
        yield return ("sign in", "SignIn", s => s.RunFrames(2));
        // Start stores an empty name for this entry, and the button is pressed without anything
        // typed.
        yield return ("name", "SignIn nameless", s => { s.RunFrames(60); Clicks(s, "nameOk"); });
        yield return ("leaderboard", "LeaderboardUI", s => { s.RunFrames(10); Clicks(s, "postScore"); });
        yield return ("leaderboard list", "LeaderboardUI", s => { s.RunFrames(10); Clicks(s, "showLeaderboard"); WaitForTheBoard(s); });
        // A replay needs a finished run, so one is played and lost first; the screen is read when
        // the replay has ended.
        yield return ("replay", "Classic", s => { PlayAndLose(s); Clicks(s, "watchButton"); WatchToTheEnd(s); });
    }

    private static void PlayAndLose(GameSession session)
    {
        Clicks(session, "playButton");
        EndRun(session);
    }

    /// <summary>
    /// Changes scene inside the running session, so its preferences and what earlier runs stored
    /// carry over, which a new Start would lose.
    /// </summary>
    private static void Reload(GameSession session, int scene)
    {
        session.World.Scenes.Load(scene);
        session.RunFrames(5);
    }

    private static void WaitForTheBoard(GameSession session)
    {
        // The status label shows the translated word, so the text to wait for is looked up in the
        // session's own language.
        string loading = Words.Of(session.World)["Loading…"];
        // Ends as soon as the label says something else or is gone, and after 600 frames at the
        // latest.
        for (int i = 0; i < 600 && session.World.Find("LeaderboardStatus")?.Get<Label>()?.Text == loading; i++) session.RunFrame();
    }

    private static void WatchToTheEnd(GameSession session)
    {
        // Fails here if the click on the watch button opened no replay, instead of with a null
        // reference in the loop.
        Assert.NotNull(session.Watching);
        // The limit keeps a replay that does not end from hanging the tests.
        for (int i = 0; i < 20_000 && !session.Watching!.Ended; i++) session.RunFrame();
    }

    /// <summary>A session at a scene ("Classic bot": with the bot playing; "SignIn nameless": before the player gave a name).</summary>
    private static GameSession Start(string what, Tongue tongue, int textSize)
    {
        // The first word is the scene, and the ending sets the rest: "Classic bot" gives the scene
        // "Classic" with the bot on.
        string[] parts = what.Split(' ');
        string scene = parts[0];
        string name = what.EndsWith(" nameless", StringComparison.Ordinal) ? "" : "Ada";
        string folder = TempFolder.Create();
        // Written before the session is created, since language, text size and name are read from
        // the store at the start.
        File.WriteAllText(Path.Combine(folder, "preferences.json"),
            $"{{\"ints\": {{\"{TextSize.Key}\": {textSize}}}, \"strings\": {{\"{Languages.Key}\": \"{Languages.Code(tongue)}\", \"{PlayGamesController.PlayerNameKey}\": \"{name}\"}}}}");
        var session = GameSession.Create(new SessionOptions
        {
            Scene = scene, Bot = what.EndsWith(" bot", StringComparison.Ordinal), DataDir = folder, Today = () => Today, DailyDate = scene == "Daily" ? Today : null, Assets = TestAssets.Shared,
        });
        // The size is set on the finished session, so two frames follow to let the interface
        // settle at it.
        session.World.Screen.SetSize(SmallestAreaWidth, SmallestAreaHeight);
        session.RunFrames(2);
        return session;
    }

    /// <summary>Clicks each named element in turn, as the pointer does, after checking it is on screen.</summary>
    public static void Clicks(GameSession session, params string[] names)
    {
        foreach (string name in names)
        {
            // Looked up just before its own click, because the click before may have opened or
            // rebuilt the screen this element is on.
            UiElement? element = session.Shown.Find(name)?.Get<UiElement>();
            Assert.True(element is { Visible: true }, $"{name} is not on screen");
            // Press and release fall in separate frames, so the interface sees both. ScreenRect is
            // used because the pointer works in window positions, not in the reference units of
            // Rect.
            session.Shown.Input.SetPointer(0, true, element!.ScreenRect.Center);
            session.RunFrame();
            session.Shown.Input.SetPointer(0, false, element.ScreenRect.Center);
            session.RunFrames(3);
        }
    }

    /// <summary>
    /// The key must be let go again after a frame, or it would count as held for the rest of the
    /// session.
    /// </summary>
    private static void Key(GameSession session, string key)
    {
        session.World.Input.SetKey(key, true);
        session.RunFrame();
        session.World.Input.SetKey(key, false);
        session.RunFrames(3);
    }

    /// <summary>The character falls onto the floor: the run ends as a lost one does.</summary>
    private static void EndRun(GameSession session)
    {
        RunManager run = RunManager.FindIn(session.World)!;
        Entity floor = session.World.Find("Floor")!;
        // Up to three tries, since a fall may be survived, for example with an assist that rescues
        // the player. The floor's position is read anew on each try, in case it has moved.
        for (int i = 0; i < 3 && !run.isGameOver; i++)
        {
            // One unit above the floor and moving down, so the character meets it by the game's
            // own physics within the 30 frames.
            run.player.Entity.Position = floor.Position + new Vector3(0f, 1f, 0f);
            if (run.player.Entity.Get<Body>() is { } body) body.Velocity = new Vector2(0f, -8f);
            session.RunFrames(30);
        }
        // If the tries were not enough, the run gets up to 6000 more frames to end by itself
        // before the check below fails.
        for (int i = 0; i < 6000 && !run.isGameOver; i++) session.RunFrame();
        Assert.True(run.isGameOver, "the run did not end");
        // Gives the screen after the run time to appear before it is read.
        session.RunFrames(60);
    }

    private static void ReachFinish(GameSession session)
    {
        Entity line = session.World.Find("finish_line")!;
        Entity who = RunManager.FindIn(session.World)!.player.Entity;
        // Starts 0.9 below the line and moves up at 6, so the character crosses it from below as a
        // climber would.
        who.Position = line.Position - new Vector3(0f, 0.9f, 0f);
        if (who.Get<Body>() is { } body) body.Velocity = new Vector2(0f, 6f);
        session.RunFrames(90);
    }

    /// <summary>Every visible text of the world's interface, with the box it is laid out in (reference units).</summary>
    private static IEnumerable<ShownText> Shown(string screen, World world)
    {
        // Yields at most one text per element; an element of another kind, or one without text,
        // gives nothing.
        foreach (UiElement element in world.Ui.Elements)
        {
            if (!element.Visible) continue;
            string name = element.Entity.Name;
            switch (element)
            {
                // A label with alpha 0 counts as not shown even though it is marked visible.
                case Label label when label.Text.Length > 0 && label.Color.A > 0:
                    yield return new ShownText(screen, name, label.Text, label.Rect, label.FontSize, label.Font is { Style: FontStyle.Bold }, label);
                    break;
                // The box comes from UiPainter's own calculation at scale 1, so the fit is judged
                // against the space the text really gets, not the whole button.
                case Button button when button.Text.Length > 0:
                    yield return new ShownText(screen, name, button.Text, UiPainter.ButtonTextBox(button, UiPainter.ButtonFace(button.Rect, 1f)),
                        button.FontSize, true, button);
                    break;
                case Slider slider when slider.Caption.Length > 0:
                    yield return new ShownText(screen, name, slider.Caption, UiPainter.SliderCaptionBox(slider.Rect, slider.TrackRect, 1f),
                        slider.FontSize, true, slider);
                    break;
                // Only the placeholder of an empty field is noted: what is typed there is the
                // player's text and needs no translation. The box leaves 12 units free on either
                // side, hence the width less 24.
                case TextInput field when field.Text.Length == 0 && field.Placeholder.Length > 0:
                    yield return new ShownText(screen, name, field.Placeholder, new RectF(field.Rect.X + 12, field.Rect.Y, field.Rect.Width - 24, field.Rect.Height),
                        field.FontSize, false, field);
                    break;
            }
        }
    }
}
