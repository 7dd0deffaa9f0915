using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.State;
using Skyhop.Game.Language;

namespace Skyhop.Game.Players;

/// <summary>
/// The keys panel of the options: one button per action and device shows what is bound; pressing
/// one waits for the next key (or pad button) and binds it. Escape or the pad's B, or a click,
/// stops the wait and keeps the old key. While it waits the menus take no input, so the key that
/// is being bound presses nothing else.
/// </summary>
public sealed class KeyRebinding : Behaviour
{
    public const string WaitingForKey = "press a key...";
    public const string WaitingForButton = "press a button...";

    /// <summary>Per action of <see cref="ControlBindings.Actions"/>, its keyboard button and its pad button.</summary>
    public Button[] keyButtons = [];
    public Button[] padButtons = [];

    private int capturing = -1;
    private InputDevice captureDevice;
    private bool armed;
    private int shownVersion = -1;

    public bool IsCapturing => capturing >= 0;

    public void capture_key(int action) => Begin(action, InputDevice.Keyboard);

    public void capture_button(int action) => Begin(action, InputDevice.Gamepad);

    public void reset_to_defaults()
    {
        Stop();
        ControlBindings.ResetToDefaults(World);
    }

    private void Begin(int action, InputDevice device)
    {
        if ((uint)action >= (uint)ControlBindings.Actions.Count) return;
        Stop();
        capturing = action;
        captureDevice = device;
        // The key that pressed this button is still going down this frame: wait for the next one.
        armed = false;
        World.Ui.Enabled = false;
        ShowBindings();
    }

    private void Stop()
    {
        if (capturing < 0) return;
        capturing = -1;
        World.Ui.Enabled = true;
        ShowBindings();
    }

    protected override void OnActivated() => ShowBindings();

    protected override void OnDeactivated() => Stop();

    protected override void OnFrame()
    {
        if (capturing < 0)
        {
            if (World.Input.Bindings.Version != shownVersion) ShowBindings();
            return;
        }
        if (!armed)
        {
            armed = true;
            return;
        }
        InputState input = World.Input;
        if (input.GetButtonDown("Cancel") || ClickedSomewhere(input))
        {
            Stop();
            return;
        }
        if (input.KeyDownOn(captureDevice) is not { } key) return;
        if (ControlBindings.IsReserved(key))
        {
            World.Notes.Show(Words.Of(World).Format("{0} moves between buttons; choose another.", Menus.InputHints.KeyName(key, Words.Of(World))));
            return;
        }
        BoundAction action = ControlBindings.Actions[capturing];
        capturing = -1;
        ControlBindings.Rebind(World, action, key);
        World.Ui.Enabled = true;
        ShowBindings();
    }

    private static bool ClickedSomewhere(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    private void ShowBindings()
    {
        InputBindings bindings = World.Input.Bindings;
        Words words = Words.Of(World);
        shownVersion = bindings.Version;
        for (int i = 0; i < ControlBindings.Actions.Count && i < keyButtons.Length && i < padButtons.Length; i++)
        {
            string button = ControlBindings.Actions[i].Button;
            keyButtons[i].Text = capturing == i && captureDevice == InputDevice.Keyboard ? words[WaitingForKey]
                : Names(ControlBindings.KeysOn(bindings, button, InputDevice.Keyboard), words);
            padButtons[i].Text = capturing == i && captureDevice == InputDevice.Gamepad ? words[WaitingForButton]
                : Names(ControlBindings.KeysOn(bindings, button, InputDevice.Gamepad), words);
        }
    }

    private static string Names(string[] keys, Words words) => string.Join(" / ", keys.Select(k => Menus.InputHints.KeyName(k, words)));
}
