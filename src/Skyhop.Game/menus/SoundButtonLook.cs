using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// Keeps a sound button's picture on the global audio pause as it is now: another sound button of
/// the scene may have switched it since this one was pressed or shown.
/// </summary>
public sealed class SoundButtonLook : Behaviour
{
    public required Button button;
    public required Sprite audioOnsprite;
    public required Sprite audioOffsprite;

    protected override void OnFrame()
    {
        Sprite now = World.Audio.Paused ? audioOffsprite : audioOnsprite;
        if (button.Icon != now) button.Icon = now;
    }
}
