/*
 * Pins how a row of the withdrawal history derives its status colour, its date line and its status
 * pill from the raw status text and a UTC time.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Money;

public class WithdrawalHistoryRowTests
{
    /// <summary>
    /// Differs from the three status colours below, so a fall back to it shows in the result.
    /// </summary>
    private static readonly Color Template = new(10, 20, 30);

    /// <summary>
    /// "Pending" with a capital gets the template colour, as unknown, empty and null statuses do.
    /// </summary>
    [Theory]
    [InlineData("pending", 255, 235, 4)]
    [InlineData("approved", 0, 255, 0)]
    [InlineData("rejected", 255, 0, 0)]
    [InlineData("processing", 10, 20, 30)]
    [InlineData("Pending", 10, 20, 30)]
    [InlineData("", 10, 20, 30)]
    [InlineData(null, 10, 20, 30)]
    public void Status_colours_are_compared_exactly(string? status, byte r, byte g, byte b) =>
        Assert.Equal(new Color(r, g, b), WithdrawalHistoryRow.ColorOf(status, Template));

    /// <summary>
    /// India is 5:30 ahead of UTC, so 20:00 on 31 December becomes 1:30 AM in the next year.
    /// </summary>
    [Theory]
    [InlineData(2024, 4, 21, 15, 45, "21 Apr 2024, 9:15 PM")]
    [InlineData(2024, 1, 2, 0, 5, "2 Jan 2024, 5:35 AM")]
    [InlineData(2025, 12, 31, 20, 0, "1 Jan 2026, 1:30 AM")]
    [InlineData(2027, 1, 4, 2, 36, "4 Jan 2027, 8:06 AM")]
    public void Date_and_time_on_one_line_in_india(int y, int mo, int d, int h, int mi, string expected) =>
        Assert.Equal(expected, WithdrawalHistoryRow.When(TestTexts.English(), new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc)));

    /// <summary>
    /// Unlike the colour, the label accepts "PROCESSING" in capitals, and null gives an empty pill.
    /// </summary>
    [Theory]
    [InlineData("pending", "Pending")]
    [InlineData("approved", "Paid")]
    [InlineData("paid", "Paid")]
    [InlineData("rejected", "Rejected")]
    [InlineData("PROCESSING", "Processing")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Status_pills_read_in_title_case(string? status, string pill) =>
        Assert.Equal(pill, WithdrawalHistoryRow.StatusLabel(TestTexts.English(), status));
}
