/*
 * Pins which message WithdrawalRules.Check gives for a typed amount and a win wallet, and that
 * null together with the parsed amount means the request may go on.
 */
using Velmora.Client.Money;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Money;

public class WithdrawalRulesTests
{
    /// <summary>
    /// The rows that break two rules fix the order: 50 against an empty wallet reports the minimum,
    /// and 99999999999 against 1000 reports the maximum, both ahead of the balance.
    /// </summary>
    [Theory]
    [InlineData("299", 1000, WithdrawalRules.BelowMinimum)]
    [InlineData("300", 299.50, WithdrawalRules.InsufficientBalance)]
    [InlineData("300", 300, null)]
    [InlineData("1200", 5000, null)]
    [InlineData("abc", 1000, WithdrawalRules.InvalidAmount)]
    [InlineData("", 1000, WithdrawalRules.InvalidAmount)]
    [InlineData("0", 1000, WithdrawalRules.InvalidAmount)]
    [InlineData("-300", 1000, WithdrawalRules.InvalidAmount)]
    [InlineData("300.5", 1000, WholeRupees.HasPaise)]
    [InlineData("300.00", 1000, null)]
    [InlineData("100001", 200000, "Maximum withdrawal amount is 100000")]
    [InlineData("99999999999", 1000, "Maximum withdrawal amount is 100000")]
    [InlineData("50", 0, WithdrawalRules.BelowMinimum)]
    public void Rules_apply_in_order(string text, double winWallet, string? expected)
    {
        var message = WithdrawalRules.Check(text, Paise.OfRupees((decimal)winWallet), out var amount);
        Assert.Equal(expected, message);
        // Parsed as a decimal first because int.Parse would reject the accepted "300.00".
        if (expected is null) Assert.Equal((int)decimal.Parse(text, System.Globalization.CultureInfo.InvariantCulture), amount);
    }

    [Fact]
    public void Messages_read_as_the_player_sees_them()
    {
        // The theory compares against the constants themselves, so only these literals notice a
        // change of wording.
        Assert.Equal("Please enter a valid amount", WithdrawalRules.InvalidAmount);
        Assert.Equal("Minimum withdrawal amount is 300", WithdrawalRules.BelowMinimum);
        Assert.Equal("Insufficient balance", WithdrawalRules.InsufficientBalance);
    }
}
