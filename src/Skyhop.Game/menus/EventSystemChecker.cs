using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>After each load, makes sure the user interface takes the pointer and the keys.</summary>
public sealed class EventSystemChecker : Behaviour
{
    protected override void OnSceneLoaded()
    {
        if (World.Ui.Enabled) return;
        Entity eventSystem = World.CreateEntity("EventSystem");
        eventSystem.SetActive(true);
        World.Ui.Enabled = true;
    }
}
