using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Game.Run;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>
/// Writes the share text when its button comes on screen: the run's score on the game-over panel,
/// or the best score on the title (where the button hides until there is one).
/// </summary>
public sealed class ShareScoreText : Behaviour
{
    public required share share;

    /// <summary>The run whose score is shared; null shares the best score kept in the store.</summary>
    public RunManager? run;

    protected override void OnActivated()
    {
        int score;
        if (run is not null) score = run.score;
        else if (World.Prefs.HasKey("bestScore")) score = World.Prefs.GetInt("bestScore");
        else
        {
            Entity.SetActive(false);
            return;
        }
        string points = score.ToString(CultureInfo.InvariantCulture);
        share.body = run is not null
            ? Words.Of(World).Format("I just scored {0} points in Skyhop! Can you climb higher? {1}", points, ServiceSettings.StorePage)
            : Words.Of(World).Format("My best in Skyhop is {0} points. Can you beat it? {1}", points, ServiceSettings.StorePage);
    }
}
