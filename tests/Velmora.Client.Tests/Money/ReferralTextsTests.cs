using System.Globalization;
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class ReferralTextsTests
{
    [Theory]
    [InlineData(20d, "₹20")]
    [InlineData(7.5d, "₹7.5")]
    [InlineData(3.456d, "₹3.46")]
    [InlineData(0d, "₹0")]
    [InlineData(1234.001d, "₹1234")]
    public void Amounts_have_at_most_two_decimals(double amount, string expected) =>
        Assert.Equal(expected, ReferralTexts.Amount((decimal)amount));

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("2024-13-45T99:00:00Z")]
    public void Unparseable_dates_are_kept(string text) => Assert.Equal(text, ReferralTexts.FormatDate(text));

    [Theory]
    [InlineData("2024-04-21T15:45:00Z")]
    [InlineData("2024-04-21T15:45:00")]
    [InlineData("2024-04-21T21:15:00+05:30")]
    public void Dates_are_shown_in_local_time(string text)
    {
        // All three name the same instant; a text without a zone counts as universal time.
        var local = new DateTime(2024, 4, 21, 15, 45, 0, DateTimeKind.Utc).ToLocalTime();
        var expected = local.ToString("dd MMM yyyy, hh:mm tt", CultureInfo.InvariantCulture);
        Assert.Equal(expected, ReferralTexts.FormatDate(text));
        Assert.Matches(@"^\d\d [A-Z][a-z]{2} \d{4}, \d\d:\d\d [AP]M$", expected);
    }

    [Fact]
    public void Level_text() => Assert.Equal("Level 2", ReferralTexts.Level(2));
}
