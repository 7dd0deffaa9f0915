using System.Globalization;

namespace Skyhop.Board;

/// <summary>
/// The daily climb's boards, "daily-YYYY-MM-DD" (the date in UTC): the service makes the day's board
/// the first time a player comes to it, so no host has to make one each day. Only a date within a
/// day of today's is made, as a player anywhere on Earth may be on the day before or after; any
/// other date is a board like any other, there only when a host made it.
/// </summary>
public static class DailyBoards
{
    public const string Prefix = "daily-";

    public static string IdFor(DateOnly day) => Prefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>True for the id of yesterday's, today's or tomorrow's board, as seen at <paramref name="now"/>.</summary>
    public static bool IsCurrent(string id, DateTimeOffset now)
    {
        if (!id.StartsWith(Prefix, StringComparison.Ordinal)
            || !DateOnly.TryParseExact(id.AsSpan(Prefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day))
            return false;
        int days = day.DayNumber - DateOnly.FromDateTime(now.UtcDateTime).DayNumber;
        return days is >= -1 and <= 1;
    }
}
