using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>From the control panel back to the start screen (the black backdrop stays).</summary>
public sealed class controller_back : Behaviour
{
    public required Entity startpanel;
    public required Entity controlpanel;

    public void Back()
    {
        startpanel.SetActive(true);
        controlpanel.SetActive(false);
    }
}
