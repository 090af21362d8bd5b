using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Money;

/// <summary>
/// The recharge amount the shop carries: 300 at first, a typed amount only when it is whole
/// rupees inside the backend's recharge range (an amount below the minimum is answered, not raised).
/// </summary>
public static class ShopAmount
{
    public const int Default = 300;

    /// <summary>"Minimum ₹100".</summary>
    public static string BelowMinimum(TextCatalogues texts, MoneyLimits limits) => texts.Format("shop.minimum", ("amount", Paise.FromRupees(limits.MinRecharge).Amount()));

    /// <summary>"Maximum ₹1,00,000".</summary>
    public static string AboveMaximum(TextCatalogues texts, MoneyLimits limits) => texts.Format("shop.maximum", ("amount", Paise.FromRupees(limits.MaxRecharge).Amount()));

    /// <summary>The caption under the amount field.</summary>
    public static string Caption(TextCatalogues texts, MoneyLimits limits) => texts.Format("shop.caption", ("amount", Paise.FromRupees(limits.MinRecharge).Amount()));

    /// <summary>The message to show for <paramref name="text"/>, or null when <paramref name="amount"/> may be recharged.</summary>
    public static string? Check(TextCatalogues texts, string? text, MoneyLimits limits, out int amount) =>
        WholeRupees.Read(text, limits.MinRecharge, limits.MaxRecharge, out amount) switch
        {
            AmountReading.Whole => null,
            AmountReading.HasPaise => texts["money.has_paise"],
            AmountReading.BelowMinimum => BelowMinimum(texts, limits),
            AmountReading.AboveMaximum => AboveMaximum(texts, limits),
            _ => texts["money.not_a_number"],
        };
}
