using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Shared;

/// <summary>
/// The texts that speak of money, each with its coin-edition form, in the language of
/// <c>texts</c> (English when none is given). A screen asks for the one of its backend's edition
/// (<see cref="ClientConfig.Edition"/>); amounts themselves take their sign from the formatter
/// (<see cref="Paise.Amount"/>).
/// </summary>
public static class EditionTexts
{
    /// <summary>The login screen's line under the title.</summary>
    public static string AuthTagline(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.auth_tagline", e);

    public static string QuickMatchTagline(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.quick_tagline", e);

    public static string StakeCaption(Edition e, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format("edition.stake", ("sign", Paise.SignOf(e)));

    public static string WithdrawableNote(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.withdrawable", e);

    public static string NotEnough(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.not_enough", e);

    /// <summary>What a claimed daily-task reward did.</summary>
    public static string Credited(Paise reward, Edition e, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format(KeyOf("edition.credited", e), ("amount", reward.Amount(e)));

    public static string WalletCaption(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.wallet", e);

    public static string FreeSpinNote(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.free_spin", e);

    public static string SpinShortTitle(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.spin_short_title", e);

    public static string SpinShortMessage(Edition e, TextCatalogues? texts = null) => Of(texts, "edition.spin_short_message", e);

    /// <summary>What a referral pays, as the backend pays it: a share of the recharges of the players
    /// who joined with the code. The Refer & Earn popup and the Refer page say it in these words.</summary>
    public static string ReferralEarns(TextCatalogues? texts = null) => (texts ?? TextCatalogues.English())["edition.referral_earns"];

    /// <summary>The Refer & Earn popup; the coin edition, which pays no shares, never shows it.</summary>
    public static string ReferralInvite(TextCatalogues? texts = null)
    {
        texts ??= TextCatalogues.English();
        return texts.Format("edition.referral_invite", ("earns", ReferralEarns(texts)));
    }

    /// <summary>The referral list before the first referral; coin play has no recharges to share.</summary>
    public static string NoReferralsYet(Edition e, TextCatalogues? texts = null)
    {
        texts ??= TextCatalogues.English();
        return texts.Format(KeyOf("edition.no_referrals", e), ("earns", ReferralEarns(texts)));
    }

    /// <summary>The coin edition's form of a text is the key with "_coins" after it.</summary>
    private static string KeyOf(string key, Edition e) => e == Edition.Coins ? key + "_coins" : key;

    private static string Of(TextCatalogues? texts, string key, Edition e) => (texts ?? TextCatalogues.English())[KeyOf(key, e)];
}
