using Skyhop.Engine.Storage;

namespace Skyhop.Game.Daily;

/// <summary>
/// What the store keeps of the daily climbs: the last day with a counted run, its score, and the
/// streak of days in a row with one. Only the first finished run of today's tower counts; later
/// runs, and runs of another day's tower, are practice.
/// </summary>
public static class DailyRecord
{
    public const string LastDayKey = "dailyLastDay";
    public const string ScoreKey = "dailyScore";
    public const string StreakKey = "dailyStreak";

    /// <summary>Whether today's tower already has its counted run.</summary>
    public static bool CountedOn(PreferenceStore prefs, DateOnly today) => prefs.GetString(LastDayKey) == DailyClimb.DayText(today);

    /// <summary>
    /// A run of <paramref name="day"/>'s tower finished with this score. True when it is the run that
    /// counts (today's tower, none counted yet today): it is kept and the streak grows.
    /// </summary>
    public static bool Finish(PreferenceStore prefs, DateOnly day, DateOnly today, int score)
    {
        if (day != today || CountedOn(prefs, today)) return false;
        bool yesterday = prefs.GetString(LastDayKey) == DailyClimb.DayText(today.AddDays(-1));
        prefs.SetInt(StreakKey, yesterday ? Math.Max(0, prefs.GetInt(StreakKey)) + 1 : 1);
        prefs.SetString(LastDayKey, DailyClimb.DayText(today));
        prefs.SetInt(ScoreKey, score);
        return true;
    }

    /// <summary>Days in a row played up to today; a streak whose last day is before yesterday is over.</summary>
    public static int Streak(PreferenceStore prefs, DateOnly today)
    {
        string last = prefs.GetString(LastDayKey);
        bool alive = last == DailyClimb.DayText(today) || last == DailyClimb.DayText(today.AddDays(-1));
        return alive ? Math.Max(0, prefs.GetInt(StreakKey)) : 0;
    }
}
