using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Run;

/// <summary>Lets the keys of a virtual button ("Left", "Right") press an on-screen button, as a click on it does.</summary>
public sealed class PressWithArrowKey : Behaviour
{
    public required Button button;
    public string key = "";

    protected override void OnFrame()
    {
        if (World.Input.GetButtonDown(key)) button.Click();
    }
}
