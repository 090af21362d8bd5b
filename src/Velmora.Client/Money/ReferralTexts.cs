using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Money;

/// <summary>How a referral row writes its amount and date.</summary>
public static class ReferralTexts
{
    /// <summary>"₹" and at most two decimals without trailing zeros: 20 → ₹20, 7.5 → ₹7.5, 3.456 → ₹3.46.</summary>
    public static string Amount(decimal amount, Edition edition = Edition.Money) => Paise.OfRupees(amount).Amount(edition);

    public static string Level(TextCatalogues texts, int level) => texts.Format("referral.level", ("level", level.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The date in India Standard Time as "4 Jan 2027, 8:06 AM" (the history's form, "4 जन॰ 2027, 8:06 AM" in Hindi); a text without a zone is
    /// taken as universal time. Text that does not parse is returned unchanged.
    /// </summary>
    public static string FormatDate(TextCatalogues texts, string? isoDate)
    {
        if (isoDate is null) return "";
        if (!DateTime.TryParse(isoDate, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
            return isoDate;
        var at = parsed.ToUniversalTime();
        return texts.Date(at) + ", " + texts.Time(at);
    }
}
