using System.Globalization;

namespace Velmora.Server.Storage;

/// <summary>Date formats on the wire and in storage, and the Indian calendar day used by daily tasks.</summary>
public static class Clock
{
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromHours(5.5);

    /// <summary>ISO 8601 in UTC with milliseconds, e.g. 2026-12-22T19:27:00.000Z.</summary>
    public static string Iso(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string NowIso(TimeProvider clock) => Iso(clock.GetUtcNow());

    /// <summary>The calendar day in India (UTC+05:30) as yyyy-MM-dd.</summary>
    public static string IndiaDay(DateTimeOffset time) =>
        time.ToOffset(IndiaOffset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>00:00 in India (UTC+05:30) of the day after <paramref name="time"/>'s Indian day.</summary>
    public static DateTimeOffset NextIndiaMidnight(DateTimeOffset time)
    {
        var india = time.ToOffset(IndiaOffset);
        return new DateTimeOffset(india.Year, india.Month, india.Day, 0, 0, 0, IndiaOffset).AddDays(1);
    }

    /// <summary>00:00 in India (UTC+05:30) that began <paramref name="time"/>'s Indian day.</summary>
    public static DateTimeOffset IndiaMidnight(DateTimeOffset time) => NextIndiaMidnight(time).AddDays(-1);

    /// <summary>ISO 8601 with its offset and no fractions, e.g. 2026-12-25T00:00:00+05:30.</summary>
    public static string IsoWithOffset(DateTimeOffset time) =>
        time.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
}
