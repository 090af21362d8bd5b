namespace Velmora.Engine.Tweens;

/// <summary>The easing curves of <see cref="Ease"/> and the damped shake behind the punch tweens.</summary>
public static class Easing
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>Half-swings of the <see cref="Ease.Punch"/> curve.</summary>
    public const int PunchVibrato = 3;
    private static readonly float PunchNorm = ShakeNorm(PunchVibrato);

    /// <summary>The curve at progress <paramref name="t"/> (clamped to 0..1); exact at both ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (ease == Ease.Punch) return Shake(t, PunchVibrato, 1f, PunchNorm);
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Cube(t - 1f) + Back * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            default: return t;
        }
    }

    /// <summary>
    /// A damped shake: <paramref name="vibrato"/> half-swings whose size falls linearly to 0 at
    /// t = 1. The first swing peaks at 1; swings to the other side are scaled by
    /// <paramref name="elasticity"/> (0 = never past the start). 0 at both ends.
    /// </summary>
    public static float Shake(float t, int vibrato, float elasticity) => Shake(t, vibrato, elasticity, ShakeNorm(vibrato));

    internal static float Shake(float t, int vibrato, float elasticity, float norm)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * Math.Max(1, vibrato) * t) * (1f - t) * norm;
        return s < 0f ? s * elasticity : s;
    }

    /// <summary>The factor that makes the first swing of the shake peak at exactly 1.</summary>
    internal static float ShakeNorm(int vibrato)
    {
        // The peak of sin(w t)(1 - t) lies where w cos(w t)(1 - t) = sin(w t), before the crest of the sine.
        float w = MathF.PI * Math.Max(1, vibrato);
        float lo = 0f, hi = 0.5f / Math.Max(1, vibrato);
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (w * MathF.Cos(w * mid) * (1f - mid) - MathF.Sin(w * mid) > 0f) lo = mid; else hi = mid;
        }
        float peak = (lo + hi) / 2f;
        return 1f / (MathF.Sin(w * peak) * (1f - peak));
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
