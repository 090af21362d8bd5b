using Velmora.Client.Tests.Texts;
using System.Globalization;
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class ReferralTextsTests
{
    /// <summary>
    /// Whole amounts show no decimals and others show two, rounded: 7.5 becomes 7.50 and 3.456
    /// becomes 3.46. Rounding comes before that choice, so 1234.001 counts as whole and gives
    /// 1,234.
    /// </summary>
    [Theory]
    [InlineData(20d, "₹20")]
    [InlineData(7.5d, "₹7.50")]
    [InlineData(3.456d, "₹3.46")]
    [InlineData(0d, "₹0")]
    [InlineData(1234.001d, "₹1,234")]
    public void Amounts_have_at_most_two_decimals(double amount, string expected) =>
        Assert.Equal(expected, ReferralTexts.Amount((decimal)amount));

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("2024-13-45T99:00:00Z")]
    public void Unparseable_dates_are_kept(string text) => Assert.Equal(text, ReferralTexts.FormatDate(TestTexts.English(), text));

    [Theory]
    [InlineData("2024-04-21T15:45:00Z")]
    [InlineData("2024-04-21T15:45:00")]
    [InlineData("2024-04-21T21:15:00+05:30")]
    public void Dates_are_shown_in_india_standard_time(string text)
    {
        // All three name the same instant; a text without a zone counts as universal time.
        // Shown in India Standard Time whatever the machine's zone.
        // The same form as the withdrawal history's: no leading zeros.
        Assert.Equal("21 Apr 2024, 9:15 PM", ReferralTexts.FormatDate(TestTexts.English(), text));
        Assert.Equal("4 Jan 2027, 8:06 AM", ReferralTexts.FormatDate(TestTexts.English(), "2027-01-04T02:36:00Z"));
    }

    [Fact]
    public void Level_text() => Assert.Equal("Level 2", ReferralTexts.Level(TestTexts.English(), 2));
}
