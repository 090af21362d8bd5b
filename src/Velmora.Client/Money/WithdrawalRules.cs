using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Money;

/// <summary>
/// The checks a withdrawal amount passes before it is sent, in their order: a whole number
/// above zero, at least the minimum, and covered by the withdrawable (win) balance. A balance
/// exactly equal to the amount passes.
/// </summary>
public static class WithdrawalRules
{
    public const int Minimum = 300;
    public const string InvalidAmount = "Please enter a valid amount";
    public const string BelowMinimum = "Minimum withdrawal amount is 300";
    public const string InsufficientBalance = "Insufficient balance";

    /// <summary>The message to show, or null when <paramref name="amount"/> may be requested.</summary>
    public static string? Check(string? text, Paise winWallet, out int amount)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount) || amount <= 0)
            return InvalidAmount;
        if (amount < Minimum) return BelowMinimum;
        if (!WalletRule.Covers(winWallet, amount)) return InsufficientBalance;
        return null;
    }
}
