using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Daily;

/// <summary>The title's line about the daily climbs: the streak of days played, or an invitation when there is none.</summary>
public sealed class DailyStreakLabel : Behaviour
{
    public Label label = null!;
    public DailyCalendar calendar = null!;

    protected override void OnStarted()
    {
        DateOnly today = calendar.Today();
        int streak = DailyRecord.Streak(World.Prefs, today);
        Words words = Words.Of(World);
        label.Text = streak switch
        {
            0 => words["Daily climb: a new tower every day"],
            1 => words[DailyRecord.CountedOn(World.Prefs, today) ? "Daily streak: 1 day" : "Daily streak: 1 day - play today!"],
            _ => words.Format(DailyRecord.CountedOn(World.Prefs, today) ? "Daily streak: {0} days" : "Daily streak: {0} days - play today!", streak),
        };
    }
}
