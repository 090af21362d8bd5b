/*
 * Checks the numbers tweens depend on: where the curves start and end, chosen values in between,
 * and how far Punch and Shake swing. Curves feeds the endpoint test from the enum and leaves out
 * Punch, which ends at 0 instead of 1. Punch and Shake are sampled in small steps to find their
 * extremes, rather than relying on a known peak time.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a newly added curve is tested without an edit here; one that does
        // not end at 1 has to be excluded like Punch.
        foreach (var e in Enum.GetValues<Ease>()) if (e != Ease.Punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without tolerance, since a tween has to land exactly on its end value. Times
        // outside 0 to 1 behave like the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// For InOutQuad, 0.25 gives 2 * 0.25² = 0.125 and 0.75 gives 1 - 2 * 0.25² = 0.875. The Back
    /// and Elastic rows go below 0 and above 1, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Mid_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Punch_goes_out_to_1_and_comes_back_to_0()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 0f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 1f));
        // Both extremes start at 0, so low turns negative only if a sample really does.
        float peak = 0f, low = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(Ease.Punch, i / 1000f);
            peak = MathF.Max(peak, v);
            low = MathF.Min(low, v);
        }
        Assert.Equal(1f, peak, 3);
        Assert.True(low < 0f, "the punch swings back past the start");
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(10, 0f)]
    public void Shake_peaks_at_1_and_elasticity_limits_the_back_swing(int vibrato, float elasticity)
    {
        float peak = 0f, low = 0f;
        for (int i = 0; i <= 10_000; i++)
        {
            float v = Easing.Shake(i / 10_000f, vibrato, elasticity);
            peak = MathF.Max(peak, v);
            low = MathF.Min(low, v);
        }
        Assert.Equal(1f, peak, 3);
        // Elasticity 0 allows no negative sample at all, while 1 with several swings must pass
        // -0.5. A single swing is left unchecked on this side.
        if (elasticity == 0f) Assert.Equal(0f, low);
        else if (vibrato > 1) Assert.True(low < -0.5f);
        Assert.Equal(0f, Easing.Shake(1f, vibrato, elasticity));
    }
}
