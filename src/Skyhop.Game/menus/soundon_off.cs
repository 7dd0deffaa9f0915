using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>The sound button of the pause screen: it also brings up the panel <see cref="pausenew"/>.</summary>
public sealed class soundon_off : SoundSwitch
{
    public required Panel pausenew;

    protected override void OnStarted()
    {
        pausenew.Hide();
        ShowCurrentState();
    }

    public void SoundControl()
    {
        pausenew.Show();
        Toggle();
    }
}
