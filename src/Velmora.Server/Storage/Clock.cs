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
}
