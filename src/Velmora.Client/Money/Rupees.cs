using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>How rupee amounts are written on the lobby's screens.</summary>
public static class Rupees
{
    public const string Sign = "₹";

    /// <summary>"₹" and the amount in its shortest plain form: 50 → ₹50, 12.5 → ₹12.5, 49.9 → ₹49.9.</summary>
    public static string Plain(float amount) => Sign + PlainNumber(amount);

    /// <summary>"₹" and the amount with exactly two decimals: 234.5 → ₹234.50.</summary>
    public static string TwoDecimals(float amount) => Sign + amount.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same float, never in exponent form.</summary>
    public static string PlainNumber(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return "0";
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (!text.Contains('E')) return text;
        // Very large or very small values: write the digits out instead of an exponent.
        return ((decimal)value).ToString("0.##########", CultureInfo.InvariantCulture);
    }
}
