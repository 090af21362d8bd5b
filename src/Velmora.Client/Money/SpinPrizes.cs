using System.Collections.Immutable;
namespace Velmora.Client.Money;

/// <summary>
/// The spin wheel's prize table: eight 45-degree sectors by the wheel's final angle, and the
/// multiplier of each wheel (silver 1, gold 5, diamond 18).
/// </summary>
public static class SpinPrizes
{
    /// <summary>Base prize of each sector, sector k centred on k × 45 degrees.</summary>
    public static readonly ImmutableArray<int> SectorPrizes = [1, 58, 1, 88, 5, 888, 1, 18];

    /// <summary>The angle reduced into [0, 360) by whole turns (a negative angle is turned up).</summary>
    public static float Reduce(float angle)
    {
        if (float.IsNaN(angle) || float.IsInfinity(angle)) return 0f;
        while (angle >= 360f) angle -= 360f;
        while (angle < 0f) angle += 360f;
        return angle;
    }

    public static int BasePrize(float angle)
    {
        var a = Reduce(angle);
        if (a >= 22.5f && a <= 67.5f) return 58;
        if (a > 67.5f && a <= 112.5f) return 1;
        if (a > 112.5f && a <= 157.5f) return 88;
        if (a > 157.5f && a <= 202.5f) return 5;
        if (a > 202.5f && a <= 247.5f) return 888;
        if (a > 247.5f && a <= 292.5f) return 1;
        if (a > 292.5f && a <= 337.5f) return 18;
        return 1;
    }

    /// <summary>Multiplier of a wheel class: 5 for 2 (gold), 18 for 3 (diamond), otherwise 1.</summary>
    public static int Multiplier(int resultActive) => resultActive switch { 2 => 5, 3 => 18, _ => 1 };

    /// <summary>The whole rupees the wheel shows for a stop at <paramref name="angle"/>.</summary>
    public static int Prize(float angle, int resultActive) => BasePrize(angle) * Multiplier(resultActive);
}
