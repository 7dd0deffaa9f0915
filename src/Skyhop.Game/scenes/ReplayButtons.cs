using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Replays;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>The buttons that play kept runs: "Watch" on the run-end panels, "Watch best" on the title, and the ghost switch.</summary>
internal static class ReplayButtons
{
    /// <summary>
    /// "Watch" plays the run just ended. Every world builds it, a replay's own too (where it does
    /// nothing), so a run and its replay have the same buttons.
    /// </summary>
    public static Button Watch(World world, GameAssets art, Entity parent, RectF rect, ReplayLibrary? replays) =>
        Button(world, "watchButton", "Watch", rect, parent, () => replays?.Watch(replays.Last), art.Icons.Play, 24);

    public static Button WatchBest(World world, GameAssets art, Entity parent, RectF rect, ReplayLibrary? replays)
    {
        var watch = new WatchBestButton { replays = replays };
        Button button = Button(world, "watchBestButton", "Watch best", rect, parent, watch.Watch, null, 22);
        watch.button = button;
        // On an entity of its own that stays active, so it can show the button once a best run is known.
        world.CreateEntity("watchBest", parent).Add(watch);
        return button;
    }

    public static Button GhostSwitch(World world, GameAssets art, Entity parent, RectF rect)
    {
        var ghostSwitch = new GhostSwitch();
        Button button = Button(world, "ghostSwitch", "Ghost: on", rect, parent, ghostSwitch.Toggle, null, 22);
        ghostSwitch.button = button;
        button.Entity.Add(ghostSwitch);
        return button;
    }
}
