using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// What the sound buttons share: the global audio pause as the sound switch, and the button's
/// picture for the current state.
/// </summary>
public abstract class SoundSwitch : Behaviour
{
    /// <summary>The button's entity; its image shows the state.</summary>
    public Entity soundControlButton = null!;

    public required Sprite audioOffsprite;
    public required Sprite audioOnsprite;

    /// <summary>Shows the picture that matches the global audio pause.</summary>
    protected void ShowCurrentState() => ShowPicture(World.Audio.Paused ? audioOffsprite : audioOnsprite);

    /// <summary>Switches sound off when on, on when off, and shows the new state.</summary>
    protected void Toggle()
    {
        World.Audio.Paused = !World.Audio.Paused;
        ShowCurrentState();
    }

    private void ShowPicture(Sprite sprite)
    {
        if (soundControlButton.Get<UiImage>() is { } image) image.Sprite = sprite;
        else if (soundControlButton.Get<Button>() is { } button) button.Icon = sprite;
    }
}

/// <summary>A sound on/off button.</summary>
public sealed class sound_setting_button : SoundSwitch
{
    protected override void OnStarted() => ShowCurrentState();

    public void SoundControl() => Toggle();
}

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

/// <summary>Opens the sound panel from the start panel.</summary>
public sealed class soundpopuper : Behaviour
{
    public required Panel soundcanvas;
    public required Entity startpanel;
    public required Panel startcanvas;

    protected override void OnStarted() => soundcanvas.Hide();

    public void Popup()
    {
        soundcanvas.Show();
        startpanel.SetActive(false);
        startcanvas.Hide();
    }
}
