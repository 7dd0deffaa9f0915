using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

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
        label.Text = streak switch
        {
            0 => "Daily climb: a new tower every day",
            1 => DailyRecord.CountedOn(World.Prefs, today) ? "Daily streak: 1 day" : "Daily streak: 1 day - play today!",
            _ => DailyRecord.CountedOn(World.Prefs, today) ? $"Daily streak: {streak} days" : $"Daily streak: {streak} days - play today!",
        };
    }
}
