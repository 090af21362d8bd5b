/*
 * Pins down money held as a whole number of paise in a 64-bit integer, 100 to the rupee.
 * PaiseTests covers the way in, from decimal or double rupees, and then exact arithmetic and
 * comparison. PaiseFormatTests covers the way out, as text with Indian digit grouping or shortened
 * to lakhs and crores. Conversion rounds to the nearest paisa, while the short form cuts digits
 * off.
 */
using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Core;

public class PaiseTests
{
    [Theory]
    [InlineData("150.5", 15050)]
    [InlineData("49.99", 4999)]
    [InlineData("0.005", 1)]      // half a paisa rounds away from zero
    [InlineData("-0.005", -1)]
    [InlineData("0.004", 0)]
    [InlineData("92233720368547758.07", long.MaxValue)]
    public void Backend_numbers_become_whole_paise(string rupees, long paise)
    {
        // The rupees travel as strings because attribute arguments cannot be decimal; the
        // invariant culture keeps the point a decimal point on any machine.
        Assert.True(Paise.TryFromRupees(decimal.Parse(rupees, CultureInfo.InvariantCulture), out var amount));
        Assert.Equal(paise, amount.Value);
    }

    [Fact]
    public void Amounts_beyond_64_bits_and_non_numbers_are_refused()
    {
        Assert.False(Paise.TryFromRupees(decimal.MaxValue, out _));
        Assert.False(Paise.TryFromRupees(double.NaN, out _));
        Assert.False(Paise.TryFromRupees(double.NegativeInfinity, out _));
        // The Try form reports failure, but OfRupees has no such result and gives zero for an
        // amount that does not fit.
        Assert.Equal(Paise.Zero, Paise.OfRupees(decimal.MaxValue));
    }

    [Fact]
    public void Sums_and_comparisons_are_exact()
    {
        // With double, 0.1 + 0.1 + 0.1 is not equal to 0.3; here it is 10 + 10 + 10 = 30 paise.
        var tenth = Paise.OfRupees(0.1m);
        var sum = tenth + tenth + tenth;
        Assert.Equal(Paise.OfRupees(0.3m), sum);
        Assert.True(Paise.FromRupees(50) >= Paise.OfRupees(50.00m));
        Assert.True(Paise.OfRupees(49.99m) < Paise.FromRupees(50));
        Assert.Equal(4999, (Paise.FromRupees(50) - new Paise(1)).Value);
        // WholeRupees drops the paise: 4999 gives 49, not 50.
        Assert.Equal(49, Paise.OfRupees(49.99m).WholeRupees);
        // Addition is checked, so a sum past long.MaxValue throws and does not wrap to a negative
        // balance.
        Assert.Throws<OverflowException>(() => new Paise(long.MaxValue) + new Paise(1));
    }
}

public class PaiseFormatTests
{
    /// <summary>
    /// Amount leaves out the paise when they are zero, Balance keeps two decimals. After the last
    /// three digits the groups are of two: 1,23,45,678. long.MinValue is included because its
    /// positive counterpart does not fit in a long, so simple negation would fail.
    /// </summary>
    [Theory]
    [InlineData(0L, "₹0", "₹0.00")]
    [InlineData(1800L, "₹18", "₹18.00")]
    [InlineData(4990L, "₹49.90", "₹49.90")]
    [InlineData(5L, "₹0.05", "₹0.05")]
    [InlineData(99900L, "₹999", "₹999.00")]
    [InlineData(100000L, "₹1,000", "₹1,000.00")]
    [InlineData(250000L, "₹2,500", "₹2,500.00")]
    [InlineData(1234550L, "₹12,345.50", "₹12,345.50")]
    [InlineData(10000000L, "₹1,00,000", "₹1,00,000.00")]
    [InlineData(1234567800L, "₹1,23,45,678", "₹1,23,45,678.00")]
    [InlineData(-150050L, "-₹1,500.50", "-₹1,500.50")]
    [InlineData(long.MinValue, "-₹92,23,37,20,36,85,47,758.08", "-₹92,23,37,20,36,85,47,758.08")]
    public void Amounts_and_balances_read_in_indian_grouping(long paise, string amount, string balance)
    {
        Assert.Equal(amount, new Paise(paise).Amount());
        Assert.Equal(balance, new Paise(paise).Balance());
        Assert.Equal(amount.Replace("₹", ""), new Paise(paise).AmountNumber());
    }

    /// <summary>
    /// A lakh is 10000000 paise and a crore 1000000000. 15299999 paise is 1.5299999 lakh and shows
    /// as 1.52L, so a player never sees more than they hold; a negative amount is cut toward zero
    /// in the same way.
    /// </summary>
    [Theory]
    [InlineData(9999999L, "₹99,999.99")]
    [InlineData(10000000L, "₹1.00L")]
    [InlineData(15203000L, "₹1.52L")]
    [InlineData(15299999L, "₹1.52L")]
    [InlineData(999999999L, "₹99.99L")]
    [InlineData(1000000000L, "₹1.00Cr")]
    [InlineData(123456789000L, "₹123.45Cr")]
    [InlineData(-15203000L, "-₹1.52L")]
    [InlineData(long.MinValue, "-₹9223372036.85Cr")]
    public void Short_balances_cut_to_lakhs_and_crores_never_rounding_up(long paise, string text)
    {
        Assert.Equal(text, new Paise(paise).ShortBalance());
    }
}
