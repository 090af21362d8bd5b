namespace Velmora.Server.Storage;

/// <summary>Conversions between rupees on the wire and paise in storage.</summary>
public static class Amounts
{
    public static long Paise(decimal rupees) => (long)decimal.Round(rupees * 100m, MidpointRounding.ToZero);

    public static long Paise(int rupees) => rupees * 100L;

    public static decimal Rupees(long paise) => paise / 100m;

    /// <summary>True when the amount is a whole number of paise (no part of a paisa).</summary>
    public static bool IsWholePaise(decimal rupees) => decimal.Truncate(rupees * 100m) == rupees * 100m;

    /// <summary>
    /// The same for an amount read as a double: within a millionth of a paisa of a whole paisa,
    /// so that 49.9 (stored as 49.899999...) counts and 1e-308 does not.
    /// </summary>
    public static bool IsWholePaise(double rupees)
    {
        var paise = Math.Round(rupees * 100);
        return double.IsFinite(rupees) && Math.Abs(rupees * 100 - paise) < 1e-6 && (paise != 0 || rupees == 0);
    }

}
