/*
 * Pins how ShopAmount.Check turns typed text into whole rupees, returning null and the amount when
 * the text is accepted and the words to show when it is not, first under the default limits and
 * then under a changed range.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Money;

public class ShopAmountTests
{
    [Theory]
    [InlineData("50", "Minimum ₹100", 0)]
    [InlineData("750", null, 750)]
    [InlineData("100", null, 100)]
    [InlineData("100.50", WholeRupees.HasPaise, 0)]
    [InlineData("100.", null, 100)]
    [InlineData(" 500 ", null, 500)]
    [InlineData("-20", WholeRupees.NotANumber, 0)]
    [InlineData("12a", WholeRupees.NotANumber, 0)]
    [InlineData("1.2.3", WholeRupees.NotANumber, 0)]
    [InlineData("", WholeRupees.NotANumber, 0)]
    [InlineData("99999999999", "Maximum ₹1,00,000", 0)]
    public void Typed_amounts_are_taken_as_typed_or_answered(string text, string? message, int amount)
    {
        Assert.Equal(message, ShopAmount.Check(TestTexts.English(), text, MoneyLimits.Default, out var read));
        // The amount is compared only for an accepted text, so the 0 in the refused rows is not
        // checked.
        if (message is null) Assert.Equal(amount, read);
    }

    [Fact]
    public void The_answers_follow_the_backends_range()
    {
        // 249 and 20001 each lie one rupee outside this range, while 250 is accepted, so the lower
        // limit is inclusive.
        var limits = MoneyLimits.Default with { MinRecharge = 250, MaxRecharge = 20_000 };
        Assert.Equal("Minimum ₹250", ShopAmount.Check(TestTexts.English(), "249", limits, out _));
        Assert.Equal("Maximum ₹20,000", ShopAmount.Check(TestTexts.English(), "20001", limits, out _));
        Assert.Null(ShopAmount.Check(TestTexts.English(), "250", limits, out var amount));
        Assert.Equal(250, amount);
        Assert.Equal("Minimum ₹250 · credited to your deposit balance", ShopAmount.Caption(TestTexts.English(), limits));
    }
}
