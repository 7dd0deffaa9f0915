using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>
/// The menu's pause: "Cancel" (Escape) pauses and resumes once the game has left the main menu.
/// Needs <see cref="ShowPanels"/> and <see cref="StartOptions"/> on its own entity.
/// </summary>
public sealed class Pause : Behaviour
{
    private ShowPanels showPanels = null!;
    private StartOptions startScript = null!;
    private bool isPaused;

    public bool IsPaused => isPaused;

    protected override void OnCreated()
    {
        showPanels = Entity.Require<ShowPanels>();
        startScript = Entity.Require<StartOptions>();
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetButtonDown("Cancel") || startScript.inMainMenu) return;
        if (!isPaused) DoPause();
        else UnPause();
    }

    public void DoPause()
    {
        isPaused = true;
        World.Clock.TimeScale = 0f;
        showPanels.ShowPausePanel();
    }

    public void UnPause()
    {
        isPaused = false;
        World.Clock.TimeScale = 1f;
        showPanels.HidePausePanel();
    }
}
