/*
 * Checks the wording and number formats a player sees when the client runs on coins rather than
 * rupees. Theories feed amounts, whole sentences, edition names and waiting times through the
 * client's text code. The sentence cases come from one table, whose first column selects a
 * producer in the Text switch, and each is read under both editions so that a change made for
 * coins cannot alter the money wording. All of it is plain computation without a scene or a
 * backend.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;
using Velmora.Client.Online;
using Velmora.Client.Session;
using Velmora.Client.Shared;

namespace Velmora.Client.Tests.Coins;

public class CoinTextTests
{
    /// <summary>
    /// A constant, so that it can be joined into the attribute arguments below, which must be
    /// compile-time values.
    /// </summary>
    private const string C = Paise.CoinSign;

    /// <summary>
    /// The input counts hundredths: 1350 reads as 13.50, while 20000 reads as 200 because whole
    /// amounts drop their decimals. Grouping is Indian, so 10000000 becomes 1,00,000, and a minus
    /// sign goes before the coin sign.
    /// </summary>
    [Theory]
    [InlineData(0L, C + "0", C + "0")]
    [InlineData(100000L, C + "1,000", C + "1,000")]
    [InlineData(20000L, C + "200", C + "200")]
    [InlineData(1350L, C + "13.50", C + "13.50")]     // a prize that does not divide evenly keeps its hundredths
    [InlineData(10000000L, C + "1,00,000", C + "1,00,000")]
    [InlineData(-50000L, "-" + C + "500", "-" + C + "500")]
    public void Coin_amounts_carry_the_coin_and_no_rupee_decimals(long hundredths, string amount, string balance)
    {
        var value = new Paise(hundredths);
        Assert.Equal(amount, value.Amount(Edition.Coins));
        Assert.Equal(balance, value.Balance(Edition.Coins));
        // The expected strings are built from CoinSign itself, so the two checks above would still
        // pass if that sign were changed to the rupee sign. This one would fail.
        Assert.DoesNotContain(Paise.RupeeSign, value.Amount(Edition.Coins));
        // The same numbers of a money backend read as they always did.
        Assert.Equal(value.Amount(), value.Amount(Edition.Money));
        Assert.Equal(value.Balance(), value.Balance(Edition.Money));
        // Pins the order of the signs for money too: -50000 must start with the minus and then the
        // rupee sign.
        Assert.StartsWith(hundredths < 0 ? "-₹" : "₹", value.Balance(Edition.Money));
    }

    /// <summary>
    /// The first column is a key into the Text switch, so a new row needs an arm there as well. The
    /// money column fixes the existing wording letter by letter, line breaks included.
    /// </summary>
    public static TheoryData<string, string, string> ChangedTexts => new()
    {
        // what, money text (unchanged), coin text
        { "auth", "Play Ludo • Win real rewards", "Play Ludo • Win coins" },
        { "tagline", "Pick a stake, find opponents, win the pot", "Pick a stake, find opponents, win the coins" },
        { "stake", "STAKE (₹)", "STAKE (" + C + ")" },
        { "withdraw", "Only winnings can be withdrawn", "Coins are for play only: they cannot be withdrawn" },
        { "short", "Not enough Wallet.", "Not enough coins." },
        { "credited", "₹20 credited to your wallet.", C + "20 added to your coins." },
        { "wallet", "Wallet", "Coins" },
        { "spin", "Free spin: for fun, no money is won or spent", "Free spin: for fun, no coins are won or spent" },
        { "spin-short", "Not enough balance", "Not enough coins" },
        { "spin-short-message", "Your wallet must cover the wheel's price to spin.", "Your coins must cover the wheel's price to spin." },
        { "referrals", "No referrals yet.\nShare your code with friends: you earn a share of every recharge the friends you invite make.", "No referrals yet.\nShare your code with friends and play together." },
        { "won", "You won ₹45", "You won " + C + "45" },
        { "lost", "You lost your stake of ₹25", "You lost your stake of " + C + "25" },
        { "leave", "A staked match is lost by leaving: your stake of ₹25 stays with the match.", "A staked match is lost by leaving: your stake of " + C + "25 stays with the match." },
        { "task", "Get\n₹20", "Get\n" + C + "20" },
        { "entry", "Entry : ₹50", "Entry : " + C + "50" },
    };

    /// <summary>
    /// Runs the real producer for a row's key with fixed arguments that match the table. Those
    /// arguments are whole rupees or coins, not hundredths: 45m gives "You won ₹45". A key without
    /// an arm throws, so a mistyped row fails instead of passing unnoticed.
    /// </summary>
    private static string Text(string what, Edition e) => what switch
    {
        "auth" => EditionTexts.AuthTagline(e),
        "tagline" => EditionTexts.QuickMatchTagline(e),
        "stake" => EditionTexts.StakeCaption(e),
        "withdraw" => EditionTexts.WithdrawableNote(e),
        "short" => EditionTexts.NotEnough(e),
        "credited" => DailyTaskClaims.Credited(TestTexts.English(), 20, e),
        "wallet" => EditionTexts.WalletCaption(e),
        "spin" => EditionTexts.FreeSpinNote(e),
        "spin-short" => EditionTexts.SpinShortTitle(e),
        "spin-short-message" => EditionTexts.SpinShortMessage(e),
        "referrals" => EditionTexts.NoReferralsYet(e),
        "won" => MatchTexts.Won(TestTexts.English(), 45m, e),
        "lost" => MatchTexts.Lost(TestTexts.English(), 25m, e),
        "leave" => MatchTexts.LeaveWarning(TestTexts.English(), 25m, e),
        "task" => DailyTaskRow.Of(TestTexts.English(), new DailyTaskScript.TaskItem { Reward = 20, Target = 10 }, 0, 0, e).RewardText,
        "entry" => TournamentTexts.EntryFee(TestTexts.English(), 50, e),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [MemberData(nameof(ChangedTexts))]
    public void Texts_that_speak_of_money_speak_of_coins_for_a_coin_backend(string what, string money, string coins)
    {
        Assert.Equal(money, Text(what, Edition.Money));
        Assert.Equal(coins, Text(what, Edition.Coins));
        // Needed besides the equality check because an expected coin text with a rupee sign left
        // in by mistake would otherwise be accepted.
        Assert.DoesNotContain("₹", Text(what, Edition.Coins));
    }

    [Fact]
    public void The_old_constants_still_hold_the_money_texts()
    {
        // Callers that pass no edition must read the same as callers that pass Money. The spin
        // note goes through the English text table first, and the credit text compares a plain 7
        // with Paise.FromRupees(7).
        Assert.Equal(WalletRule.NotEnough, EditionTexts.NotEnough(Edition.Money));
        Assert.Equal(TestTexts.English()[Spinner.FreeSpinNote(Edition.Money)], EditionTexts.FreeSpinNote(Edition.Money));
        Assert.Equal(DailyTaskClaims.Credited(TestTexts.English(), 7), EditionTexts.Credited(Paise.FromRupees(7), Edition.Money));
    }

    /// <summary>
    /// The match is exact: neither a capital letter nor a leading space is forgiven. Whatever is
    /// not recognised, a missing name included, falls back to money rather than failing.
    /// </summary>
    [Theory]
    [InlineData("coins", Edition.Coins)]
    [InlineData(null, Edition.Money)]
    [InlineData("", Edition.Money)]
    [InlineData("money", Edition.Money)]
    [InlineData("Coins", Edition.Money)]
    [InlineData(" coins", Edition.Money)]
    public void Only_the_exact_word_makes_a_coin_backend(string? name, Edition edition) => Assert.Equal(edition, Editions.Parse(name));

    /// <summary>
    /// One coin is carried as one rupee of Paise, hence FromRupees. The singular is used for 1, and
    /// larger grants get a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(200, "Collect 200 coins")]
    [InlineData(1, "Collect 1 coin")]
    [InlineData(1500, "Collect 1,500 coins")]
    public void The_grant_entry_names_the_grant(long coins, string title) => Assert.Equal(title, DailyGrantTexts.Title(TestTexts.English(), Paise.FromRupees(coins)));

    /// <summary>
    /// Seconds round up, so the text reaches zero only when the wait is really over: 0.2 shows
    /// 0:00:01. Hours are not padded and do not roll into days, so 24 * 3600 stays 24:00:00, and a
    /// negative wait is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(0.2, "0:00:01")]   // a part of a second still to wait shows as a whole one
    [InlineData(90, "0:01:30")]
    [InlineData(5 * 3600 + 7 * 60 + 9, "5:07:09")]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(-5, "0:00:00")]
    public void The_countdown_reads_hours_minutes_seconds(double seconds, string text) =>
        Assert.Equal(text, DailyGrantTexts.Countdown(TimeSpan.FromSeconds(seconds)));
}
