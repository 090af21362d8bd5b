using Velmora.Client.Session;

namespace Velmora.Client.Shared;

/// <summary>
/// The texts that speak of money, each with its coin-edition form. A screen asks for the one
/// of its backend's edition (<see cref="ClientConfig.Edition"/>); amounts themselves take their
/// sign from the formatter (<see cref="Paise.Amount"/>).
/// </summary>
public static class EditionTexts
{
    /// <summary>The login screen's line under the title.</summary>
    public static string AuthTagline(Edition e) => e == Edition.Coins ? "Play Ludo • Win coins" : "Play Ludo • Win real rewards";

    public static string QuickMatchTagline(Edition e) => e == Edition.Coins
        ? "Pick a stake, find opponents, win the coins"
        : "Pick a stake, find opponents, win the pot";

    public static string StakeCaption(Edition e) => "STAKE (" + Paise.SignOf(e) + ")";

    public static string WithdrawableNote(Edition e) => e == Edition.Coins
        ? "Coins are for play only: they cannot be withdrawn"
        : "Only winnings can be withdrawn";

    public static string NotEnough(Edition e) => e == Edition.Coins ? "Not enough coins." : "Not enough Wallet.";

    /// <summary>What a claimed daily-task reward did.</summary>
    public static string Credited(Paise reward, Edition e) => reward.Amount(e) + (e == Edition.Coins ? " added to your coins." : " credited to your wallet.");

    public static string WalletCaption(Edition e) => e == Edition.Coins ? "Coins" : "Wallet";

    public static string FreeSpinNote(Edition e) => e == Edition.Coins
        ? "Free spin: for fun, no coins are won or spent"
        : "Free spin: for fun, no money is won or spent";

    public static string SpinShortTitle(Edition e) => e == Edition.Coins ? "Not enough coins" : "Not enough balance";

    public static string SpinShortMessage(Edition e) => e == Edition.Coins
        ? "Your coins must cover the wheel's price to spin."
        : "Your wallet must cover the wheel's price to spin.";

    /// <summary>What a referral pays, as the backend pays it: a share of the recharges of the players
    /// who joined with the code. The Refer & Earn popup and the Refer page say it in these words.</summary>
    public const string ReferralEarns = "you earn a share of every recharge the friends you invite make";

    /// <summary>The Refer & Earn popup; the coin edition, which pays no shares, never shows it.</summary>
    public const string ReferralInvite = "Invite your friends with your referral code: " + ReferralEarns + ".";

    /// <summary>The referral list before the first referral; coin play has no recharges to share.</summary>
    public static string NoReferralsYet(Edition e) => e == Edition.Coins
        ? "No referrals yet.\nShare your code with friends and play together."
        : "No referrals yet.\nShare your code with friends: " + ReferralEarns + ".";
}
