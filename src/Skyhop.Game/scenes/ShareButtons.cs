using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>Where the share and link buttons sit: beside a score, and as a row in the options.</summary>
internal static class ShareButtons
{
    /// <summary>A Share button for a score: the run's when <paramref name="run"/> is given, else the best score.</summary>
    public static Button Score(World world, GameAssets art, Entity parent, RectF rect, RunManager? run)
    {
        // Its note goes just above it: over the title's heading, or the game-over card's hint, never a button.
        var sharing = new share { noteBottom = rect.Y - 4f };
        Button button = Button(world, run is null ? "shareBest" : "shareScore", "Share", rect, parent, sharing.OnAndroidTextSharingClick, art.Icons.Share, 24);
        button.Entity.Add(sharing);
        var text = button.Entity.Add(new ShareScoreText { run = run });
        sharing.makeBody = text.Body;
        return button;
    }

    /// <summary>"Rate", "More games" and "Privacy" side by side: words only, so each name has its whole button in every language.</summary>
    public static Entity LinkRow(World world, GameAssets art, Entity parent, float top)
    {
        Entity row = world.CreateEntity("optionsLinkRow", parent);
        var links = row.Add(new share());
        Button(world, "rateButton", "Rate", new RectF(44, top, 136, 58), row, links.Rate, null, 20);
        Button(world, "moreGamesButton", "More games", new RectF(188, top, 164, 58), row, links.MoreApps, null, 20);
        Button(world, "privacyButton", "Privacy", new RectF(360, top, 136, 58), row, links.privacypolicy, null, 20);
        return row;
    }
}
