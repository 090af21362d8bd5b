using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>What a typed whole-rupee amount reads as.</summary>
public enum AmountReading
{
    Whole,
    /// <summary>Not a number above zero: empty, letters, a sign, zero.</summary>
    NotANumber,
    /// <summary>A number with paise ("100.50"): refused, never rounded nor joined into 10050.</summary>
    HasPaise,
    BelowMinimum,
    AboveMaximum,
}

/// <summary>
/// Reads a whole-rupee amount field as the player typed it. The text is taken as it stands: a
/// number with paise is refused rather than losing its dot, and an amount outside the range is
/// refused rather than moved into it, so a request always carries the number on the screen.
/// </summary>
public static class WholeRupees
{
    public const string NotANumber = "Please enter a valid amount";
    public const string HasPaise = "Whole rupees only: an amount cannot have paise";

    /// <summary>
    /// The reading of <paramref name="text"/> against the range; <paramref name="amount"/> is the
    /// whole rupees for <see cref="AmountReading.Whole"/> (a fraction of zeros, "300.00", is whole).
    /// </summary>
    public static AmountReading Read(string? text, int minimum, int maximum, out int amount)
    {
        amount = 0;
        var t = (text ?? "").Trim();
        int dot = t.IndexOf('.');
        var whole = dot < 0 ? t : t[..dot];
        var fraction = dot < 0 ? "" : t[(dot + 1)..];
        if (whole.Length == 0 || !whole.All(char.IsAsciiDigit) || !fraction.All(char.IsAsciiDigit)) return AmountReading.NotANumber;
        if (fraction.Any(c => c != '0')) return AmountReading.HasPaise;
        var digits = whole.TrimStart('0');
        if (digits.Length == 0) return AmountReading.NotANumber;
        // More digits than any int holds is far above every maximum.
        if (digits.Length > 9 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var rupees))
            return AmountReading.AboveMaximum;
        if (rupees < minimum) return AmountReading.BelowMinimum;
        if (rupees > maximum) return AmountReading.AboveMaximum;
        amount = rupees;
        return AmountReading.Whole;
    }
}
