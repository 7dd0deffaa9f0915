using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;

namespace Skyhop.Game.Menus;

/// <summary>
/// The desktop's way into the pause panel: the pause keys (P, the pad's Start, as bound) or Cancel
/// (Escape, the pad's B) pause a run in play and resume it from the panel; the window losing focus
/// or a gamepad plugged in or pulled out pauses it, as a console does; and the HUD's pause button
/// shows only while there is a run to pause. When a Back button of an open panel takes Cancel (the
/// level selector's), this frame's press is left to that button.
/// </summary>
public sealed class PauseKeys : Behaviour
{
    public required PauseNew pause;
    public required RunManager game;
    public pause_button_hider buttonHider = null!;

    /// <summary>The win panel: a won level has nothing left to pause.</summary>
    public Panel? gamewon;

    /// <summary>Panels opened from the pause panel (the level selector): while one shows, the keys leave it alone.</summary>
    public Panel? pauseSubPanel;

    private bool buttonShown;

    private bool InPlay => !game.isGamePaused && !game.isGameOver && gamewon is not { Visible: true };

    private bool PausePanelShown => pause.pausenew.Visible;

    protected override void OnFrame()
    {
        bool inPlay = InPlay;
        if (inPlay != buttonShown)
        {
            buttonShown = inPlay;
            if (inPlay) buttonHider.pause_button_activate();
            else buttonHider.pause_button_canvas.Hide();
        }

        if (World.Input.GamepadConnectionChanged && CanPause)
        {
            World.Log.Write(World.Input.GamepadConnected ? "A gamepad was plugged in: the run is paused" : "The gamepad was pulled out: the run is paused");
            pause.Pause();
            return;
        }
        bool pressed = World.Input.GetButtonDown("Pause") || (World.Input.GetButtonDown("Cancel") && !World.Ui.CancelTaken);
        if (!pressed) return;
        if (PausePanelShown) Resume();
        else if (CanPause) pause.Pause();
    }

    /// <summary>The HUD's pause button: pauses a run in play, and never acts while the pause already shows.</summary>
    public void PauseFromButton()
    {
        if (CanPause) pause.Pause();
    }

    /// <summary>
    /// Every way out of the pause (Resume, P, Escape) ends in a running world with no panel: the
    /// panel's own resume starts time only when it stands, so a panel left up over running time is
    /// just closed.
    /// </summary>
    public void Resume()
    {
        if (World.Clock.TimeScale == 0f) pause.resume();
        else pause.pausenew.Hide();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && CanPause) pause.Pause();
    }

    private bool CanPause => InPlay && !PausePanelShown && pauseSubPanel is not { Visible: true } && World.Clock.TimeScale == 1f;
}
