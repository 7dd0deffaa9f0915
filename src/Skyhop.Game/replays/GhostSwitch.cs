using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Replays;

/// <summary>The options' ghost switch: the ghost of the best run climbs beside the player, or not; kept under "ghost".</summary>
public sealed class GhostSwitch : Behaviour
{
    public Button button = null!;

    protected override void OnStarted() => ShowState();

    public void Toggle()
    {
        World.Prefs.SetInt(ReplayLibrary.GhostKey, ReplayGhost.IsOn(World.Prefs) ? 0 : 1);
        ShowState();
    }

    private void ShowState() => button.Text = Words.Of(World)[ReplayGhost.IsOn(World.Prefs) ? "Ghost: on" : "Ghost: off"];
}
