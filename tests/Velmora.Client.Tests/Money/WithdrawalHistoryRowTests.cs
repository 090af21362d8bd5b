/*
 * Checks the status colour and the time text of a withdrawal history row.
 */
using Velmora.Client.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Money;

public class WithdrawalHistoryRowTests
{
    private static readonly Color Template = new(10, 20, 30);

    /// <summary>
    /// Only the three exact lower-case names have a colour of their own. Other text, "Pending" and
    /// null included, keeps the template's colour.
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
    /// Times are moved from universal to India time first, which can change the date: 20:00 on 31
    /// December becomes 01:30 on 1 January 2026.
    /// </summary>
    [Theory]
    [InlineData(2024, 4, 21, 15, 45, "09:15:PM\n21/04/2024")]
    [InlineData(2024, 1, 2, 0, 5, "05:35:AM\n02/01/2024")]
    [InlineData(2025, 12, 31, 20, 0, "01:30:AM\n01/01/2026")]
    public void Time_then_date_on_two_lines(int y, int mo, int d, int h, int mi, string expected) =>
        Assert.Equal(expected, WithdrawalHistoryRow.When(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc)));
}
