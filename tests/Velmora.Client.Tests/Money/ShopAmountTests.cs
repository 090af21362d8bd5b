/*
 * Checks that a typed shop amount below 100, even a negative one, is raised to 100 in both value
 * and shown text, while text that is no number is refused and left as typed.
 */
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class ShopAmountTests
{
    [Theory]
    [InlineData("50", true, 100, "100")]
    [InlineData("750", true, 750, "750")]
    [InlineData("100", true, 100, "100")]
    [InlineData("-20", true, 100, "100")]
    [InlineData("12a", false, 0, "12a")]
    [InlineData("", false, 0, "")]
    public void Typed_amounts_below_100_are_raised(string text, bool reads, int amount, string shown)
    {
        Assert.Equal(reads, ShopAmount.TryRead(text, out var read, out var showText));
        Assert.Equal(shown, showText);
        if (reads) Assert.Equal(amount, read);
    }
}
