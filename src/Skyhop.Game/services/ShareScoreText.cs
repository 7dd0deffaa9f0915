using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Game.Run;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>
/// The share text of a score: the run's on the game-over panel, or the best one on the title (where
/// the button hides until there is one). It is written when the player shares, so a panel that
/// shows the button writes nothing.
/// </summary>
public sealed class ShareScoreText : Behaviour
{
    /// <summary>The run whose score is shared; null shares the best score kept in the store.</summary>
    public RunManager? run;

    // Without a score there is nothing to share: the button stays away.
    protected override void OnActivated()
    {
        if (run is null && !World.Prefs.HasKey("bestScore")) Entity.SetActive(false);
    }

    /// <summary>The sentence shared: the run's score, else the best one kept.</summary>
    public string Body()
    {
        int score = run?.score ?? World.Prefs.GetInt("bestScore");
        string points = score.ToString(CultureInfo.InvariantCulture);
        return run is not null
            ? Words.Of(World).Format("I just scored {0} points in Skyhop! Can you climb higher? {1}", points, ServiceSettings.StorePage)
            : Words.Of(World).Format("My best in Skyhop is {0} points. Can you beat it? {1}", points, ServiceSettings.StorePage);
    }
}
