using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>Ends the game on the desktop: the player's data is saved first.</summary>
public sealed class QuitApplication : Behaviour
{
    public void Quit()
    {
        World.Prefs.Save();
        World.Platform.Quit();
    }
}
