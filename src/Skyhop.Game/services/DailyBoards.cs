using System.Globalization;

namespace Skyhop.Game.Services;

/// <summary>
/// The daily climb's boards, "daily-YYYY-MM-DD" (the date in UTC), and beside each the day's list of
/// runs played with helps, "daily-YYYY-MM-DD-assist", on a board service and on this machine's own
/// boards alike. A service makes the day's board the first time a player comes to it, so no host has to make one each day. Only a date within a
/// day of today's is made, as a player anywhere on Earth may be on the day before or after; any
/// other date is there only when a host made it. A daily board counts one try a day: each player's
/// first checked run is their line, and later runs (practice) are played again but not kept.
/// </summary>
public static class DailyBoards
{
    public const string Prefix = "daily-";

    /// <summary>Any daily board, of whatever day, made by the service or by a host.</summary>
    public static bool IsDaily(string id) => TryDay(id, out _);

    public static string IdFor(DateOnly day, bool assisted = false)
    {
        string id = Prefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return assisted ? AssistedBoards.IdFor(id) : id;
    }

    /// <summary>True for the id of yesterday's, today's or tomorrow's board, as seen at <paramref name="now"/>.</summary>
    public static bool IsCurrent(string id, DateTimeOffset now)
    {
        if (!TryDay(id, out DateOnly day)) return false;
        int days = day.DayNumber - DateOnly.FromDateTime(now.UtcDateTime).DayNumber;
        return days is >= -1 and <= 1;
    }

    private static bool TryDay(string id, out DateOnly day)
    {
        day = default;
        string dated = AssistedBoards.BoardOf(id) ?? id;
        return dated.StartsWith(Prefix, StringComparison.Ordinal)
            && DateOnly.TryParseExact(dated.AsSpan(Prefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }
}
