using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Replays;

/// <summary>"Watch best" beside the title's best score: shown while a best run is kept, it plays that run.</summary>
public sealed class WatchBestButton : Behaviour
{
    public Button button = null!;
    public ReplayLibrary? replays;

    protected override void OnStarted() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Watch() => replays?.Watch(replays.BestOfAll);

    // The kept bests are read on a worker thread as the game starts; the button shows once they are in.
    private void Refresh()
    {
        bool shown = replays?.BestOfAll is not null;
        if (button.Entity.ActiveSelf != shown) button.Entity.SetActive(shown);
    }
}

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
