using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>The start menu's panels, switched on and off as whole entities.</summary>
public sealed class ShowPanels : Behaviour
{
    public Entity? optionsPanel;
    public Entity? optionsTint;
    public Entity? menuPanel;
    public Entity? pausePanel;
    public Entity? allegiancePanel;
    public Entity? welmarPanel;
    public Entity? zuboPanel;

    public void ShowOptionsPanel() { Set(optionsPanel, true); Set(optionsTint, true); }
    public void HideOptionsPanel() { Set(optionsPanel, false); Set(optionsTint, false); }
    public void ShowMenu() => Set(menuPanel, true);
    public void HideMenu() => Set(menuPanel, false);
    public void ShowPausePanel() { Set(pausePanel, true); Set(optionsTint, true); }
    public void HidePausePanel() { Set(pausePanel, false); Set(optionsTint, false); }
    public void ShowAllegiancePanel() => Set(allegiancePanel, true);
    public void HideAllegiancePanel() => Set(allegiancePanel, false);
    public void ShowWelmarPanel() => Set(welmarPanel, true);
    public void HideWelmarPanel() => Set(welmarPanel, false);
    public void ShowZuboPanel() => Set(zuboPanel, true);
    public void HideZuboPanel() => Set(zuboPanel, false);

    // A scene without one of the panels (a run has no vote panel) leaves its field empty.
    private static void Set(Entity? panel, bool active) => panel?.SetActive(active);
}
