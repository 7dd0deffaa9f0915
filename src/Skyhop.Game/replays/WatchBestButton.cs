using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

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
