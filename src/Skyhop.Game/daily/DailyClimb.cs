using System.Globalization;

namespace Skyhop.Game.Daily;

/// <summary>
/// The daily climb: a classic climb whose tower comes from the date (UTC), so every player climbs
/// the same tower that day. Its board is "daily-yyyy-MM-dd"; a run with helps goes to that day's
/// assisted list, "daily-yyyy-MM-dd-assist".
/// </summary>
public static class DailyClimb
{
    public const string SceneName = "Daily";
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>The seed of a day's tower: the same on every machine, a different one every day.</summary>
    public static ulong Seed(DateOnly day)
    {
        // FNV-1a over the day's text: no platform hash, so every build and machine agrees.
        ulong hash = 14695981039346656037UL;
        foreach (char c in "skyhop-daily-" + DayText(day))
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public static string DayText(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>A day written "yyyy-MM-dd", or null when the text is not one.</summary>
    public static DateOnly? ParseDay(string text) =>
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day) ? day : null;

    public static string BoardId(DateOnly day, bool assisted) => Services.DailyBoards.IdFor(day, assisted);

    public static DateOnly TodayUtc() => DateOnly.FromDateTime(DateTime.UtcNow);
}

/// <summary>
/// Which day the daily climb of one world plays: a chosen day (the command line's --date, or the
/// title's button, which chooses today), else today. "Today" is asked of <see cref="Today"/>, so a
/// test can fix it.
/// </summary>
public sealed class DailyCalendar(Func<DateOnly>? today = null)
{
    private readonly Func<DateOnly> _today = today ?? DailyClimb.TodayUtc;

    public DateOnly? Chosen { get; set; }

    public DateOnly Today() => _today();

    public DateOnly DayToPlay => Chosen ?? _today();
}
