/*
 * Checks that IndianTime turns a UTC instant into India's wall-clock date and time, five and a
 * half hours ahead, for UTC, machine-local and zoneless input.
 */
using Velmora.Client.Texts;

namespace Velmora.Client.Tests.Core;

public class IndianTimeTests
{
    [Theory]
    [InlineData(2026, 12, 24, 14, 28, "24 Dec 2026", "7:58 PM")]
    [InlineData(2026, 12, 24, 18, 30, "25 Dec 2026", "12:00 AM")]
    [InlineData(2026, 1, 5, 6, 30, "5 Jan 2026", "12:00 PM")]
    [InlineData(2026, 3, 1, 3, 0, "1 Mar 2026", "8:30 AM")]
    public void Universal_times_read_in_india_standard_time(int y, int mo, int d, int h, int mi, string date, string time)
    {
        var utc = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc);
        // 24 Dec 18:30 UTC plus 5:30 is exactly midnight, so the date moves to 25 Dec and the hour
        // reads 12, not 0.
        Assert.Equal(date, IndianTime.Date(utc));
        Assert.Equal(time, IndianTime.Time(utc));
        // The same instant as a machine-local value, or without a zone (the backend's), reads the same.
        Assert.Equal(time, IndianTime.Time(utc.ToLocalTime()));
        Assert.Equal(date + ", " + time, IndianTime.DateAndTime(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)));
    }

    /// <summary>
    /// Adding 5:30 to DateTime.MaxValue would leave the range of DateTime and throw, so the last
    /// day has to come back unchanged.
    /// </summary>
    [Fact]
    public void The_end_of_the_calendar_does_not_overflow() =>
        Assert.Equal("31 Dec 9999", IndianTime.Date(DateTime.MaxValue));
}
