using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class WithdrawalRulesTests
{
    [Theory]
    [InlineData("299", 1000f, WithdrawalRules.BelowMinimum)]
    [InlineData("300", 299.50f, WithdrawalRules.InsufficientBalance)]
    [InlineData("300", 300f, null)]
    [InlineData("1200", 5000f, null)]
    [InlineData("abc", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("0", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("-300", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("300.5", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("99999999999", 1000f, WithdrawalRules.InvalidAmount)]
    [InlineData("50", 0f, WithdrawalRules.BelowMinimum)]
    public void Rules_apply_in_order(string text, float winWallet, string? expected)
    {
        var message = WithdrawalRules.Check(text, winWallet, out var amount);
        Assert.Equal(expected, message);
        if (expected is null) Assert.Equal(int.Parse(text), amount);
    }

    [Fact]
    public void Messages_read_as_the_player_sees_them()
    {
        Assert.Equal("Please enter a valid amount", WithdrawalRules.InvalidAmount);
        Assert.Equal("Minimum withdrawal amount is 300", WithdrawalRules.BelowMinimum);
        Assert.Equal("Insufficient balance", WithdrawalRules.InsufficientBalance);
    }
}
