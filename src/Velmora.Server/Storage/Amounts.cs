namespace Velmora.Server.Storage;

/// <summary>Conversions between rupees on the wire and paise in storage.</summary>
public static class Amounts
{
    public static long Paise(decimal rupees) => (long)decimal.Round(rupees * 100m, MidpointRounding.ToZero);

    public static long Paise(int rupees) => rupees * 100L;

    public static decimal Rupees(long paise) => paise / 100m;

}
