using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Players;

/// <summary>Lights the options menu's control button whose mode the next run will steer by.</summary>
public sealed class ControlChoiceLook : Behaviour
{
    public bool showsTouch;
    public Color chosenColor;
    public Color otherColor;

    private Button _button = null!;

    protected override void OnCreated() => _button = Entity.Require<Button>();

    protected override void OnFrame()
    {
        ControlModes.TryRead(World.Prefs, out _, out bool touch);
        Color face = touch == showsTouch ? chosenColor : otherColor;
        // Hover and focus only brighten the face, so the choice still reads while the keyboard is on it.
        _button.NormalColor = face;
        _button.HoverColor = Color.Lerp(face, Color.White, 0.2f);
    }
}
