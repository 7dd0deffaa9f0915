using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.State;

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
            World.Notes.Show($"{KeyNames.Display(key)} moves between buttons; choose another.");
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
        shownVersion = bindings.Version;
        for (int i = 0; i < ControlBindings.Actions.Count && i < keyButtons.Length && i < padButtons.Length; i++)
        {
            string button = ControlBindings.Actions[i].Button;
            keyButtons[i].Text = capturing == i && captureDevice == InputDevice.Keyboard ? WaitingForKey
                : Names(ControlBindings.KeysOn(bindings, button, InputDevice.Keyboard));
            padButtons[i].Text = capturing == i && captureDevice == InputDevice.Gamepad ? WaitingForButton
                : Names(ControlBindings.KeysOn(bindings, button, InputDevice.Gamepad));
        }
    }

    private static string Names(string[] keys) => string.Join(" / ", keys.Select(KeyNames.Display));
}
