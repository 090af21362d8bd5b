/*
 * Checks the prize for a wheel's stopping angle and the price of each wheel choice.
 */
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class SpinPrizesTests
{
    public static TheoryData<float, int, int> Cases()
    {
        var data = new TheoryData<float, int, int>();
        (float Angle, int Base)[] angles = [(22.5f, 58), (67.5f, 58), (112.5f, 1), (225f, 888), (725f, 1), (45f, 58), (157.5f, 88), (180f, 5), (300f, 18), (337.6f, 1), (0f, 1)];
        // Each angle runs on all three wheels, whose prizes are the base times 1, 5 or 18: 888 at
        // 225 degrees pays 4440 on wheel 2. Angles past a full turn wrap, so 725 pays the same as
        // 5 degrees would, and 337.6 shares its prize with 0.
        foreach (var wheel in new[] { 1, 2, 3 })
            foreach (var (angle, prize) in angles)
                data.Add(angle, wheel, prize * (wheel switch { 2 => 5, 3 => 18, _ => 1 }));
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Prize_is_sector_times_wheel_multiplier(float angle, int wheel, int expected) =>
        Assert.Equal(expected, SpinPrizes.Prize(angle, wheel));

    [Fact]
    public void Gold_at_225_and_diamond_at_45()
    {
        Assert.Equal(4440, SpinPrizes.Prize(225f, WheelChoice.Gold.ResultActive));
        Assert.Equal(1044, SpinPrizes.Prize(45f, WheelChoice.Diamond.ResultActive));
    }

    /// <summary>
    /// Choices outside 1 to 3 fall to the third wheel, at its price of 1800.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100)]
    [InlineData(2, 2, 500)]
    [InlineData(3, 3, 1800)]
    [InlineData(0, 3, 1800)]
    [InlineData(7, 3, 1800)]
    public void Wheel_choices(int choice, int resultActive, int price)
    {
        var wheel = WheelChoice.Of(choice);
        Assert.Equal(resultActive, wheel.ResultActive);
        Assert.Equal(price, wheel.Price);
    }
}
