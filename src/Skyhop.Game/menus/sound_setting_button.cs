/*
 * Leaves the work to SoundSwitch: starting shows the current picture, clicking toggles the pause.
 */
namespace Skyhop.Game.Menus;

/// <summary>A sound on/off button.</summary>
public sealed class sound_setting_button : SoundSwitch
{
    protected override void OnStarted() => ShowCurrentState();

    public void SoundControl() => Toggle();
}
