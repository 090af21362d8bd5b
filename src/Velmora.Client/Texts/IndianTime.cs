using System.Globalization;

namespace Velmora.Client.Texts;

/// <summary>
/// Dates and times as the players read them: in India Standard Time (UTC+5:30, no daylight
/// saving) whatever the machine's zone or culture, with English month names. A backend value
/// without a zone counts as universal time.
/// </summary>
public static class IndianTime
{
    public static readonly TimeSpan Offset = new(5, 30, 0);

    public static DateTime Of(DateTime value)
    {
        var utc = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Utc => value,
            _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        };
        // Near the ends of the calendar the shift would overflow; keep the value as it is there.
        if (utc > DateTime.MaxValue - Offset) return DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
        return DateTime.SpecifyKind(utc + Offset, DateTimeKind.Unspecified);
    }

    public static DateTime Of(DateTimeOffset value) => Of(value.UtcDateTime);

    /// <summary>"24 Dec 2026".</summary>
    public static string Date(DateTime value) => Of(value).ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>"7:58 PM".</summary>
    public static string Time(DateTime value) => Of(value).ToString("h:mm tt", CultureInfo.InvariantCulture);

    /// <summary>"24 Dec 2026, 7:58 PM".</summary>
    public static string DateAndTime(DateTime value) => Date(value) + ", " + Time(value);

    /// <summary>A value in a pattern a screen fixes, shown in India Standard Time.</summary>
    public static string Format(DateTime value, string pattern) => Of(value).ToString(pattern, CultureInfo.InvariantCulture);
}
