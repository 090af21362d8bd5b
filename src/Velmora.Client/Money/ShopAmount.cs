using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>The recharge amount the shop carries: 300 at first, typed amounts below 100 raised to 100.</summary>
public static class ShopAmount
{
    public const int Default = 300;
    public const int Minimum = 100;

    /// <summary>
    /// Reads a typed amount. False when the text is not a whole number (nothing changes);
    /// otherwise the amount after the raise, and the text the input should show then.
    /// </summary>
    public static bool TryRead(string? text, out int amount, out string shown)
    {
        shown = text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount)) return false;
        if (amount < Minimum)
        {
            amount = Minimum;
            shown = Minimum.ToString(CultureInfo.InvariantCulture);
        }
        return true;
    }
}
