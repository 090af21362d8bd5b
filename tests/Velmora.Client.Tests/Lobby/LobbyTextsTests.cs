/*
 * Checks the wording and number rules behind the lobby: plain and two-decimal rupee texts, table
 * cards, player counts, the wallet check, profile statistics and share messages. Each test calls a
 * static text or rule method with literal values and compares the exact result, so no scene or
 * server is started and no state is shared between cases. Money reaches these methods either as
 * rupees in a decimal or as whole paise wrapped in Paise, and several cases exist to pin the
 * conversion between the two.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Lobby;

public class LobbyTextsTests
{
    /// <summary>
    /// Trailing zeros are dropped, so 49.90 reads ₹49.9, and no digit grouping is added to large
    /// sums. A third decimal is rounded rather than cut: 3.456 rupees is 345.6 paise, which becomes
    /// 346 and reads ₹3.46.
    /// </summary>
    [Theory]
    [InlineData("50", "₹50")]
    [InlineData("12.5", "₹12.5")]
    [InlineData("49.9", "₹49.9")]
    [InlineData("49.90", "₹49.9")]
    [InlineData("0", "₹0")]
    [InlineData("20000000", "₹20000000")]
    [InlineData("3.456", "₹3.46")]
    public void Plain_rupees_use_the_shortest_plain_form(string amount, string expected) =>
        Assert.Equal(expected, Paise.OfRupees(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)).Plain());

    /// <summary>
    /// The fee arrives as double because C# attributes cannot hold decimal values; the cast happens
    /// in the test body. Truncation drops the fraction on both sides of zero (-3.7 gives -3, where
    /// a floor would give -4), and a fee beyond the int range is clamped to int.MaxValue instead of
    /// overflowing.
    /// </summary>
    [Theory]
    [InlineData(49.9, 49)]
    [InlineData(50, 50)]
    [InlineData(-3.7, -3)]
    [InlineData(1e12, int.MaxValue)]
    public void The_entry_fee_is_truncated_toward_zero(double fee, int expected) =>
        Assert.Equal(expected, TableItemTexts.EntryFeeRupees((decimal)fee));

    /// <summary>
    /// The argument is half of what is shown: 12.5 doubles to 25 and prints without decimals.
    /// </summary>
    [Theory]
    [InlineData(45, "₹90")]
    [InlineData(12.5, "₹25")]
    public void The_four_player_prize_is_doubled(double pool, string expected) =>
        Assert.Equal(expected, TableItemTexts.FourPlayerPrize((decimal)pool));

    /// <summary>
    /// The reported figure is a float, so the conversion must survive values an int cannot hold.
    /// Negative, NaN and infinite input gives 0, a fraction is cut (42.9 gives 42), and a finite
    /// value too large for an int gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(7f, 7)]
    [InlineData(42.9f, 42)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(3e10f, int.MaxValue)]
    public void Online_player_counts_are_the_tables_own(float reported, int shown) =>
        Assert.Equal(shown, TableItemTexts.OnlineCount(reported));

    /// <summary>
    /// A zero fee has two wordings, chosen by the prize: with no prize it is practice, with one it
    /// is a free entry. Fractional fees keep two decimals here (₹49.90), unlike the plain form
    /// tested above.
    /// </summary>
    [Theory]
    // fee, prize, headline
    [InlineData(10, 18, "Entry ₹10 → Win ₹18")]
    [InlineData(49.9, 90, "Entry ₹49.90 → Win ₹90")]
    [InlineData(0, 0, "FREE · Practice")]
    [InlineData(0, 5, "FREE entry → Win ₹5")]
    public void A_table_card_reads_what_it_costs_and_pays_in_one_line(double fee, double prize, string headline) =>
        Assert.Equal(headline, TableItemTexts.Headline((decimal)fee, (decimal)prize));

    [Theory]
    [InlineData(12, "12 playing")]
    [InlineData(1, "1 playing")]
    [InlineData(0, "")]
    public void The_playing_count_shows_only_above_nought(int count, string text) =>
        Assert.Equal(text, TableItemTexts.OnlinePlayers(count));

    /// <summary>
    /// The wallet is in paise and the amount in whole rupees, so 10000 paise exactly covers 100 and
    /// 9999 does not. A negative wallet fails even for an amount of zero.
    /// </summary>
    [Theory]
    [InlineData(10000, 100, true)]
    [InlineData(9999, 100, false)]
    [InlineData(10001, 100, true)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, false)]
    public void A_wallet_equal_to_the_amount_passes(long walletPaise, int amount, bool expected) =>
        Assert.Equal(expected, WalletRule.Covers(new Paise(walletPaise), amount));

    /// <summary>
    /// 3 of 7 is 42.857 percent, rounded to two decimals. With no games played, or a negative
    /// count, the result is a bare 0% and no division by zero takes place.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "42.86%")]
    [InlineData(0, 0, "0%")]
    [InlineData(-1, 0, "0%")]
    [InlineData(2, 2, "100.00%")]
    public void Win_ratio(int played, int won, string expected) => Assert.Equal(expected, ProfileTexts.WinRatio(played, won));

    [Theory]
    [InlineData(23450, "₹234.50")]
    [InlineData(0, "₹0.00")]
    [InlineData(20000, "₹200.00")]
    [InlineData(1, "₹0.01")]
    public void Wallet_texts_have_two_decimals(long walletPaise, string expected) => Assert.Equal(expected, ProfileTexts.Wallet(new Paise(walletPaise)));

    [Fact]
    public void Share_texts_follow_the_lobby_wording()
    {
        Assert.Equal("Join me on Velmora: let's play Ludo together! Get the app here: https://velmora.example/app", ShareTexts.App("https://velmora.example/app"));
        Assert.Equal("Download the App now.\nhttps://l\n\n\nJoin me in this game! Room ID: R 1", ShareTexts.Room("https://l", "R 1"));
        Assert.Equal("Join me on Velmora: let's play Ludo together! Get the app here: https://l\n\nUse my code: X7", ShareTexts.Referral("https://l", "X7"));
        // A Hindi player's friends read his invitation in Hindi; the address and the codes stay as they are.
        var hindi = new Velmora.Client.Texts.TextCatalogues(null, Velmora.Client.Texts.Language.Hindi, _ => null);
        // The catalogue is an optional last argument; the calls above without it give English.
        Assert.Equal("इस गेम में मेरे साथ खेलो! रूम ID: R 1", ShareTexts.RoomCodeMessage("R 1", hindi));
        Assert.Equal("Velmora पर आओ, साथ में लूडो खेलते हैं! ऐप यहाँ से लो: https://l\n\nमेरा कोड डालें: X7", ShareTexts.Referral("https://l", "X7", hindi));
    }

    [Theory]
    [InlineData("AB12", "whatsapp://send?text=Join%20me%20in%20this%20game%21%20Room%20ID%3A%20AB12")]
    [InlineData("a#b&c", "whatsapp://send?text=Join%20me%20in%20this%20game%21%20Room%20ID%3A%20a%23b%26c")]
    public void Messaging_links_carry_the_text_as_one_encoded_query_value(string code, string expected)
    {
        var link = ShareTexts.WhatsAppLink(ShareTexts.RoomCodeMessage(code));
        Assert.Equal(expected, link);
        // Uri.Query ends at a raw '#', so for "a#b&c" an unencoded code would lose everything
        // after "a" and the comparison below would fail.
        var query = new Uri(ShareTexts.TelegramLink(ShareTexts.RoomCodeMessage(code))).Query;
        Assert.StartsWith("?url=", query);
        Assert.Equal(ShareTexts.RoomCodeMessage(code), Uri.UnescapeDataString(query["?url=".Length..]));
    }
}
