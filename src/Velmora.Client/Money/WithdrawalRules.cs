using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Money;

/// <summary>
/// The checks a withdrawal amount passes before it is sent, in their order: a number above zero
/// in whole rupees, inside the backend's withdrawal range, and covered by the withdrawable (win)
/// balance. A balance exactly equal to the amount passes.
/// </summary>
public static class WithdrawalRules
{
    public const int Minimum = 300;
    public const string InvalidAmount = WholeRupees.NotANumber;
    public const string BelowMinimum = "Minimum withdrawal amount is 300";
    public const string InsufficientBalance = "Insufficient balance";

    /// <summary>"Minimum withdrawal amount is 300", with the backend's minimum.</summary>
    public static string BelowMinimumOf(MoneyLimits limits) =>
        "Minimum withdrawal amount is " + limits.MinWithdrawal.ToString(CultureInfo.InvariantCulture);

    /// <summary>The backend's own words for an amount above its maximum.</summary>
    public static string AboveMaximumOf(MoneyLimits limits) =>
        "Maximum withdrawal amount is " + limits.MaxWithdrawal.ToString(CultureInfo.InvariantCulture);

    /// <summary>The message to show, or null when <paramref name="amount"/> may be requested.</summary>
    public static string? Check(string? text, Paise winWallet, out int amount) =>
        Check(text, winWallet, MoneyLimits.Default, out amount);

    /// <summary>The message to show, or null when <paramref name="amount"/> may be requested.</summary>
    public static string? Check(string? text, Paise winWallet, MoneyLimits limits, out int amount)
    {
        var message = WholeRupees.Read(text, limits.MinWithdrawal, limits.MaxWithdrawal, out amount) switch
        {
            AmountReading.Whole => null,
            AmountReading.HasPaise => WholeRupees.HasPaise,
            AmountReading.BelowMinimum => BelowMinimumOf(limits),
            AmountReading.AboveMaximum => AboveMaximumOf(limits),
            _ => InvalidAmount,
        };
        if (message is not null) return message;
        if (!WalletRule.Covers(winWallet, amount)) return InsufficientBalance;
        return null;
    }
}
