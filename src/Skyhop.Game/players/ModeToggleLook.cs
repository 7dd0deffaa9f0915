using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Players;

/// <summary>Shows on a steering-mode button whether its mode is on: full colour when on, dimmed when off.</summary>
public sealed class ModeToggleLook : Behaviour
{
    public required myplayer01 steering;
    public bool showsTilt;
    public Color onColor;
    public Color offColor;

    private Button _button = null!;

    protected override void OnCreated() => _button = Entity.Require<Button>();

    protected override void OnFrame()
    {
        bool on = showsTilt ? steering.tiltcontrol : steering.touchcontrol;
        _button.NormalColor = on ? onColor : offColor;
    }
}
