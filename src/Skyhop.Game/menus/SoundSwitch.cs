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
