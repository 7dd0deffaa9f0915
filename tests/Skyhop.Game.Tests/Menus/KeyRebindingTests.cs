/*
 * Exercises key rebinding from the panel's buttons down to the stored preferences, the run and its
 * replay. Session starts a game with a fixed seed, and Click and Press feed it raw input, running
 * a frame after each change so that the game sees a press and a release. Tests of the panel go
 * through OpenKeysPanel and read the outcome from the button captions with Shown; others call
 * ControlBindings directly or write the preferences file before the start. Keyboard and gamepad
 * keys of an action share one list, but are rebound separately.
 */
using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.Players;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>The options' keys panel: a player's own keys, chosen by pressing them, kept for the next start and used in play.</summary>
public class KeyRebindingTests
{
    /// <summary>
    /// Without a data folder the test has no stored keys of its own to read back; tests about
    /// keeping keys pass one. Two frames run before the caller gets the session.
    /// </summary>
    private static GameSession Session(string scene, string? dataDir = null)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Seed = 4, DataDir = dataDir, Assets = TestAssets.Shared });
        session.RunFrames(2);
        return session;
    }

    /// <summary>
    /// Searches hidden entities as well, and First throws if no entity has the name, so a misspelt
    /// name fails at once.
    /// </summary>
    private static T Named<T>(World world, string name) where T : class => Entity(world, name).Require<T>();

    /// <summary>An entity by name, shown or not.</summary>
    private static Entity Entity(World world, string name) => world.Entities.First(e => e.Name == name);

    /// <summary>
    /// Presses at the element's centre without checking that it is shown, since Named finds hidden
    /// elements too. The caller must have opened the right panel first.
    /// </summary>
    private static void Click(GameSession session, string name)
    {
        Vector2 at = Named<UiElement>(session.World, name).ScreenRect.Center;
        session.World.Input.SetPointer(0, true, at);
        session.RunFrame();
        session.World.Input.SetPointer(0, false, at);
        session.RunFrame();
    }

    /// <summary>
    /// The frame after the release matters: without it, a second press of the same key would look
    /// like one long hold.
    /// </summary>
    private static void Press(GameSession session, string key)
    {
        session.World.Input.SetKey(key, true);
        session.RunFrame();
        session.World.Input.SetKey(key, false);
        session.RunFrame();
    }

    /// <summary>From the title: Options, Controls, Keys and buttons.</summary>
    private static void OpenKeysPanel(GameSession session)
    {
        // The order is fixed, as each click opens the panel that holds the next button.
        Click(session, "optionsButton");
        Click(session, "controlsButton");
        Click(session, "keysButton");
        Assert.True(Entity(session.World, "keyspanel").ActiveInHierarchy);
    }

    /// <summary>
    /// The caption is both the key's readable name and, during a wait, the prompt, so tests follow
    /// the state of a rebinding through it.
    /// </summary>
    private static string Shown(GameSession session, string button) => Named<Button>(session.World, button).Text;

    /// <summary>How far the character moves sideways while a key is held for half a second of play.</summary>
    private static float SidewaysWhileHeld(GameSession session, string key)
    {
        // The result is signed, with right positive, and includes any drift during the settling
        // frames, because the position is read after them. Settling also keeps one measurement's
        // tilt out of the next.
        Engine.Core.Entity character = RunManager.FindIn(session.World)!.player.Entity;
        float from = character.Position.X;
        session.World.Input.SetKey(key, true);
        session.RunFrames(30);
        session.World.Input.SetKey(key, false);
        session.RunFrames(20); // the tilt settles back to rest
        return character.Position.X - from;
    }

    /// <summary>
    /// Two sessions share one data folder: the first chooses the keys, and the second must find
    /// them there. The second then plays a run whose recording is checked with and without those
    /// keys.
    /// </summary>
    [Fact]
    public void Keys_chosen_in_the_panel_are_kept_across_a_restart_steer_the_run_and_the_old_ones_no_longer_do()
    {
        string data = TempFolder.Create();
        GameSession first = Session("0", data);
        OpenKeysPanel(first);
        Assert.Equal("Left / A", Shown(first, "keyForLeft"));
        Click(first, "keyForLeft");
        Assert.Equal(KeyRebinding.WaitingForKey, Shown(first, "keyForLeft"));
        Press(first, "j");
        Assert.Equal("J", Shown(first, "keyForLeft"));
        Click(first, "keyForRight");
        Press(first, "l");
        Click(first, "padForPause");
        Assert.Equal(KeyRebinding.WaitingForButton, Shown(first, "padForPause"));
        Press(first, "pad-y");
        Assert.Equal(["L", "(Y)"], new[] { Shown(first, "keyForRight"), Shown(first, "padForPause") });
        // The first session ends before its file is read and before the second session opens the
        // same folder.
        first.Shutdown();

        // The file says it in words a person can read.
        using (JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))))
        {
            string text = stored.RootElement.GetRawText();
            Assert.Contains("\"keyLeft\"", text);
            Assert.Contains("\"j\"", text);
            Assert.Contains("\"pad-y\"", text);
        }

        GameSession second = Session("1", data);
        Replay? recorded = null;
        // Subscribed before Return starts the run, and keeps just the first replay to finish. It
        // must have arrived by the time Shutdown returns, since it is read right after.
        second.Recorder!.Finished += replay => recorded ??= replay;
        // The new J replaced both default keys, Left and A, while the pad's half of the binding
        // stayed as it was.
        Assert.Equal(["j", "pad-left"], second.World.Input.Bindings.KeysOf("Left"));
        Press(second, "return");
        Assert.False(RunManager.FindIn(second.World)!.isGamePaused);
        Press(second, "pad-y");
        Assert.True(Entity(second.World, "pausenew").ActiveInHierarchy, "the new pause button pauses");
        // Pressed while paused, so a leftover binding of Start would show itself by closing the
        // pause panel.
        Press(second, "pad-start");
        Assert.True(Entity(second.World, "pausenew").ActiveInHierarchy, "the old one does not resume");
        Press(second, "pad-y");
        Assert.False(Entity(second.World, "pausenew").ActiveInHierarchy);

        // One old key from each side is tried, the right arrow and A. Movement must be zero to
        // three decimals, whereas the new keys must move the character more than 0.5 in their own
        // direction.
        Assert.Equal(0f, SidewaysWhileHeld(second, "right"), 3);
        Assert.Equal(0f, SidewaysWhileHeld(second, "a"), 3);
        Assert.True(SidewaysWhileHeld(second, "l") > 0.5f, "the new right key steers right");
        Assert.True(SidewaysWhileHeld(second, "j") < -0.5f, "the new left key steers left");
        Assert.Equal(0, second.World.Log.ErrorCount);
        second.Shutdown();

        // The run's replay plays in a world of its own, with no store of the player's: it brings its keys along.
        Replay replay = Replay.Read(recorded!.ToBytes());
        Assert.Equal(["j", "pad-left"], replay.Bindings[0]);
        ReplayCheckOutcome outcome = ReplayCheck.Run(replay, 100_000, TestAssets.Shared);
        Assert.True(outcome.Matches, $"reached {outcome.Reached}, claimed {replay.Claimed}, parted at {outcome.FirstDivergedStep}");
        // The same steps read with the keys the game comes with steer otherwise.
        var withDefaults = new Replay(replay.GameVersion, replay.BuildId, replay.SceneName, replay.Seed, replay.ControlMode, replay.Steering,
            replay.Start, replay.Carry, replay.Steps, replay.Claimed, replay.Checkpoints, replay.StepBytes);
        // All arguments but the bindings are taken from the replay, so a mismatch here shows that
        // the match above depended on the recorded keys.
        Assert.False(ReplayCheck.Run(withDefaults, 100_000, TestAssets.Shared).Matches);
    }

    /// <summary>
    /// The rows cross devices on purpose: the pad's B also stops a wait for a keyboard key. The
    /// click lands on the panel's title, away from the button that is waiting.
    /// </summary>
    [Theory]
    [InlineData("keyForPause", "escape")]
    [InlineData("keyForPause", "pad-b")]
    [InlineData("padForSubmit", "pad-b")]
    [InlineData("padForSubmit", "click")]
    public void Escape_b_or_a_click_stops_the_wait_keeps_the_old_key_and_leaves_the_panel_open(string button, string stop)
    {
        GameSession session = Session("0");
        OpenKeysPanel(session);
        string before = Shown(session, button);
        Click(session, button);
        if (stop == "click") Click(session, "keysTitle");
        else Press(session, stop);
        Assert.Equal(before, Shown(session, button));
        Assert.True(Entity(session.World, "keyspanel").ActiveInHierarchy, "the key that stopped the wait closed nothing");
        // The interface has to be enabled again once the wait is over. The Escape that follows is
        // a new press and so has its ordinary meaning.
        Assert.True(session.World.Ui.Enabled);

        // The panel's Back then closes it with Escape, as usual.
        Press(session, "escape");
        Assert.False(Entity(session.World, "keyspanel").ActiveInHierarchy);
        Assert.True(Entity(session.World, "controlpanel").ActiveInHierarchy);
    }

    /// <summary>
    /// In the first two rows the other action had two keys and keeps the one left: Submit loses
    /// Return and keeps Space. In the last two it had a single pad button, so it takes the old one
    /// in exchange: Submit takes Start from Pause, and Pause gets A.
    /// </summary>
    [Theory]
    [InlineData("Pause", "return", "Submit", "space")]
    [InlineData("Left", "d", "Right", "right")]
    [InlineData("Submit", "pad-start", "Pause", "pad-a")]
    [InlineData("Right", "pad-left", "Left", "pad-right")]
    public void A_key_another_action_had_moves_over_and_the_other_keeps_or_takes_the_old_keys(string action, string key, string other, string otherKeeps)
    {
        GameSession session = Session("0");
        World world = session.World;
        BoundAction bound = ControlBindings.Actions.Single(a => a.Button == action);
        Assert.True(ControlBindings.Rebind(world, bound, key));
        // The lists mix both devices, so the comparison is limited to the device of the key that
        // moved.
        InputDevice device = KeyNames.IsPadButton(key) ? InputDevice.Gamepad : InputDevice.Keyboard;
        Assert.Equal([key], ControlBindings.KeysOn(world.Input.Bindings, action, device));
        Assert.Equal([otherKeeps], ControlBindings.KeysOn(world.Input.Bindings, other, device));
    }

    /// <summary>
    /// In the second row the same button does both jobs: the first A starts the wait, and the
    /// second A becomes the new pause button.
    /// </summary>
    [Theory]
    [InlineData("return", "keyForPause", "k", "K")]
    [InlineData("pad-a", "padForPause", "pad-a", "(A)")]
    public void The_key_that_starts_the_wait_is_not_taken_for_the_new_one_but_a_second_press_is(string confirm, string button, string next, string shown)
    {
        GameSession session = Session("0");
        OpenKeysPanel(session);
        // Tab moves the focus in both rows, even to the pad's button; only the confirming press
        // differs.
        for (int tabs = 0; tabs < 40 && session.World.Ui.KeyboardFocus?.Entity.Name != button; tabs++) Press(session, "tab");
        Assert.Equal(button, session.World.Ui.KeyboardFocus?.Entity.Name);
        string before = Shown(session, button);
        session.World.Input.SetKey(confirm, true);
        // If the wait looked at keys that are down and not at new presses, the held confirm key
        // would be bound within these frames.
        session.RunFrames(10); // held on: still one press
        session.World.Input.SetKey(confirm, false);
        session.RunFrames(2);
        Assert.NotEqual(before, Shown(session, button));
        // The dots mark the waiting prompt, so this shows that the wait began and is still open
        // after the release.
        Assert.EndsWith("...", Shown(session, button));
        Press(session, next);
        Assert.Equal(shown, Shown(session, button));
    }

    /// <summary>
    /// Tab is refused with a note, but the wait goes on, so the K pressed next is still taken.
    /// Reset is then tried with two changed actions, Submit and Left.
    /// </summary>
    [Fact]
    public void Keys_that_move_between_buttons_are_not_taken_and_reset_brings_back_every_default()
    {
        GameSession session = Session("0");
        OpenKeysPanel(session);
        Click(session, "keyForSubmit");
        Press(session, "tab");
        Assert.Equal(KeyRebinding.WaitingForKey, Shown(session, "keyForSubmit"));
        Assert.Contains("Tab", session.World.Notes.Current);
        Press(session, "k");
        Assert.Equal("K", Shown(session, "keyForSubmit"));
        Click(session, "keyForLeft");
        Press(session, "z");

        Click(session, "keysReset");
        Assert.Equal(["Left / A", "Right / D", "P", "Return / Space"],
            ControlBindings.Actions.Select(a => Shown(session, "keyFor" + a.Button)));
        Assert.Equal(["D-pad Left", "D-pad Right", "Start", "(A)"],
            ControlBindings.Actions.Select(a => Shown(session, "padFor" + a.Button)));
        // Reset leaves the defaults written out in the store, with several keys separated by
        // spaces. The stored name for Submit's pad button is padConfirm, not the action's own
        // name.
        Assert.Equal("left a", session.World.Prefs.GetString("keyLeft"));
        Assert.Equal("pad-a", session.World.Prefs.GetString("padConfirm"));
    }

    [Fact]
    public void A_stored_binding_that_names_no_key_keeps_the_default_and_says_so()
    {
        // The file is written before the session starts, because the bindings are read from it at
        // the start. It covers three cases: keyLeft holds nothing usable and falls back to Left
        // and A with an error, padPause is valid and replaces only the pad's half, and the blank
        // keyRight leaves the default.
        string data = TempFolder.Create();
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"strings": {"keyLeft": "banana tab", "padPause": "pad-x", "keyRight": "  "}}""");
        GameSession session = Session("0", data);
        InputBindings bindings = session.World.Input.Bindings;
        Assert.Equal(["left", "a", "pad-left"], bindings.KeysOf("Left"));
        Assert.Equal(["right", "d", "pad-right"], bindings.KeysOf("Right"));
        Assert.Equal(["p", "pad-x"], bindings.KeysOf("Pause"));
        Assert.Contains(session.World.Log.Errors, e => e.Contains("keyLeft", StringComparison.Ordinal));
        session.Shutdown();
    }

    [Fact]
    public void Hints_name_the_keys_of_the_device_used_last_and_follow_the_bindings()
    {
        GameSession session = Session("1");
        World world = session.World;
        Label play = Named<Label>(world, "playHint");
        Assert.Equal("Press Play or Return", play.Text);
        // Y belongs to none of the four actions by default, so it changes the device the hints
        // speak of without starting the run. M does the same for the keyboard below.
        Press(session, "pad-y");
        Assert.Equal("Press Play or (A)", play.Text);
        ControlBindings.Rebind(world, ControlBindings.Actions.Single(a => a.Button == "Submit"), "pad-x");
        // The label catches up when a frame runs, not inside Rebind.
        session.RunFrame();
        Assert.Equal("Press Play or (X)", play.Text);
        Press(session, "m");
        Assert.Equal("Press Play or Return", play.Text);
        Label controls = Named<Label>(world, "controlsHint");
        Assert.StartsWith("Steer: Left / Right, A / D or a stick", controls.Text);

        // The stick alone makes it the pad's turn too, and the rebound pad button plays.
        world.Input.SetStick(new Vector2(0.9f, 0f));
        session.RunFrames(3);
        world.Input.SetStick(Vector2.Zero);
        Assert.Equal("Steer: the stick or the d-pad", controls.Text.Split('\n')[0]);
        Assert.Equal("Press Play or (X)", play.Text);
        Press(session, "pad-x");
        Assert.False(RunManager.FindIn(world)!.isGamePaused);
        Press(session, "pad-start");
        Assert.Equal("Start or (B) resumes", Named<Label>(world, "pauseHint").Text);
        // The first P resumes the run that the pad paused, and the second pauses it again, now
        // with the keyboard as the device used last.
        Press(session, "p");
        Press(session, "p");
        Assert.Equal("P or Escape resumes", Named<Label>(world, "pauseHint").Text);
    }
}
