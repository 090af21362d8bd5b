/*
 * Drives the real lobby against a reference backend on loopback to check that menu, amounts,
 * wording and coin pictures follow the edition the backend names. Most tests enter through
 * InLobbyAsync, which starts a backend in the wanted edition, registers a new player through the
 * form and hands back the running flow. From there they tap controls by node path, step frames
 * until an answer has arrived and read the screen's text. Waiting comes before reading throughout,
 * because the backend answers over several frames. Further tests cover the login tagline, the
 * daily grant and a stake the player cannot afford.
 */
using Velmora.Client.Tests.Texts;
using System.Globalization;
using ServerTable = Velmora.Server.Content.TableData;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Auth;
using Velmora.Engine;

namespace Velmora.Client.Tests.Coins;

/// <summary>The real lobby against the reference backend on loopback, once in the coin edition and
/// once as a money backend: the same client follows what the version answer says.</summary>
public class CoinLobbyTests
{
    private const string C = Paise.CoinSign;

    /// <summary>
    /// The lower bound keeps the random part at nine digits, so the number is always ten digits
    /// long with the leading 7.
    /// </summary>
    private static string NewMobile() => "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);

    /// <summary>A player registered through the form after the start-up check, in a settled lobby.</summary>
    private static async Task<AccountFlow> InLobbyAsync(bool coins, IReadOnlyList<ServerTable>? tables = null)
    {
        var flow = await AccountFlow.StartAsync(o => o.Coins = coins);
        // Tables have to be set before the player enters, so that the lobby's first list already
        // shows them.
        if (tables is not null) flow.Server!.Admin.SetTables(tables);
        flow.OpenAuth();
        flow.RegisterThroughForm(NewMobile(), "secret12");
        // The flow is returned running, and the caller owns it and has to dispose of it; the tests
        // do so with await using.
        return flow;
    }

    private static Text Wallet(AccountFlow flow) => flow.Find<Text>("Header/WalletPill/Wallet");

    /// <summary>
    /// Gives null when the menu has no such entry, which is how the tests tell that a money lobby
    /// lacks the daily grant.
    /// </summary>
    private static DailyGrant? Grant(AccountFlow flow) => flow.Lookup(MoneyScreens.MenuName + "/" + MoneyScreens.DailyGrantName)?.Get<DailyGrant>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_lobby_follows_the_edition_the_backend_names(bool coins)
    {
        var edition = coins ? Edition.Coins : Edition.Money;
        // A single table with an entry of 50 and a prize of 90 makes the row's text and position
        // predictable.
        await using var flow = await InLobbyAsync(coins, [new ServerTable(1, 50, 5, 90, 12)]);
        Assert.Equal(edition, flow.Config.Edition);
        // The table list arrives some frames after the lobby opens, so the screen's text is read
        // after the row exists and one more frame has been stepped.
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == 1), flow.LogTail);
        flow.Host.Step();
        var screen = flow.Host.ScreenText();

        // The menu row: the daily grant where a money backend has Add Cash and Withdraw.
        Assert.Equal(coins, Grant(flow) is not null);
        Assert.Equal(!coins, flow.Active(MoneyScreens.MenuName + "/Open" + ShopScreen.Name));
        Assert.Equal(!coins, flow.Active(MoneyScreens.MenuName + "/Open" + WithdrawalScreen.Name));
        Assert.True(flow.Active(MoneyScreens.MenuName + "/Open" + TasksScreen.Name));
        // Coin play pays no referral shares: no Refer entry, and its popup never showed by itself.
        Assert.Equal(!coins, flow.Active(MoneyScreens.MenuName + "/Open" + ReferralsScreen.Name));
        Assert.Equal(!coins, flow.Client.Settings.HasKey(LobbyUI.ReferralPopupSeenKey));

        // Amounts: the header's balance and the table's prize and fee.
        string balance = coins ? C + "1,000" : "₹0.00";
        // A new player starts with 1,000 coins in the coin edition and with nothing in the money
        // edition. On failure the text actually shown becomes the message.
        Assert.True(flow.Until(() => Wallet(flow).Content == balance), Wallet(flow).Content);
        var table = flow.Node("PublicTables/Content").GetChild(0);
        Assert.Equal(coins ? "Entry " + C + "50 → Win " + C + "90" : "Entry ₹50 → Win ₹90", table.GetChild(1).GetChild(0).Get<Text>()!.Content);
        Assert.Equal("Play", table.GetChild(2).GetChild(0).Get<Text>()!.Content);

        // The words: each of the edition, none of the other.
        Assert.Contains(EditionTexts.QuickMatchTagline(edition), screen);
        Assert.Contains(EditionTexts.StakeCaption(edition), screen);
        Assert.DoesNotContain(EditionTexts.QuickMatchTagline(coins ? Edition.Money : Edition.Coins), screen);
        // These two look at the whole screen, so one leftover label with the wrong sign anywhere
        // in the lobby fails the test.
        Assert.Equal(!coins, screen.Contains('₹'));
        Assert.Equal(coins, screen.Contains(Paise.CoinMark));

        // The coin is a picture of the text that carries the mark, sized to that text; a money lobby draws none.
        var layout = Wallet(flow).Layout;
        if (coins)
        {
            // The layout turns the mark into an icon and leaves it out of the text runs, so the
            // one remaining run is "1,000" while Content still has the mark.
            var icon = Assert.Single(layout.Icons);
            Assert.Same(CoinArt.Coin(flow.Game.Painter), icon.Sprite);
            Assert.Equal(CoinArt.Diameter * Wallet(flow).UsedFontSize, icon.Rect.Width, 0.01f);
            Assert.Equal(["1,000"], layout.Runs.Select(r => r.Text).ToArray());
        }
        else Assert.Empty(layout.Icons);
        // The layout may hold an icon that is never painted, so the frame's draw commands are
        // searched for the very same sprite object.
        bool drawsCoin = false;
        foreach (ref readonly var c in flow.Game.DrawList.Commands)
            drawsCoin |= c.Kind == DrawKind.Sprite && ReferenceEquals(c.Sprite, CoinArt.Coin(flow.Game.Painter));
        Assert.Equal(coins, drawsCoin);

        // The profile's balance row.
        Assert.Equal(balance, flow.Find<Text>("Identity/Wallet").Content);
        // Children without a Text component give null here, which does no harm to the two checks.
        var captions = flow.Node("Identity").Children.Select(n => n.Get<Text>()?.Content).ToList();
        Assert.Contains(EditionTexts.WalletCaption(edition), captions);
        Assert.DoesNotContain(EditionTexts.WalletCaption(coins ? Edition.Money : Edition.Coins), captions);
    }

    [Theory]
    [InlineData(true, "Play Ludo • Win coins")]
    [InlineData(false, "Play Ludo • Win real rewards")]
    public async Task The_login_screen_speaks_of_the_edition_once_the_backend_said_it(bool coins, string tagline)
    {
        await using var flow = await AccountFlow.StartAsync(o => o.Coins = coins);
        flow.OpenAuth();
        flow.Host.Step();
        Assert.Equal(tagline, flow.Find<Text>("Tagline").Content);
    }

    [Fact]
    public async Task The_daily_grant_collects_once_and_then_counts_down_to_midnight_in_india()
    {
        await using var flow = await InLobbyAsync(coins: true);
        // The entry exists before its data does, so the test waits for the backend's answer before
        // it reads the texts.
        Assert.True(flow.Until(() => Grant(flow) is { Grant: not null }), flow.LogTail);
        var grant = Grant(flow)!;
        var title = grant.TitleText!;
        var status = grant.StatusText!;
        Assert.Equal("Collect 200 coins", title.Content);
        Assert.Equal("Ready now", status.Content);
        Assert.True(grant.IsDue);

        flow.Tap(MoneyScreens.MenuName + "/" + MoneyScreens.DailyGrantName);
        Assert.True(flow.Until(() => flow.Popup is not null), flow.LogTail);
        // The starting 1,000 plus the grant of 200 gives 1,200. The popup, the header and the
        // session must all agree on it.
        Assert.Equal(C + "200 collected. You have " + C + "1,200.", flow.Popup);
        Assert.True(flow.Until(() => Wallet(flow).Content == C + "1,200"), Wallet(flow).Content);
        Assert.Equal(Paise.FromRupees(1200), flow.Session.Wallet);

        // Due again at the next midnight in India (UTC+05:30).
        var india = DateTimeOffset.UtcNow.ToOffset(new TimeSpan(5, 30, 0));
        // Today's date in India at 00:00, plus one day. At 20:00 UTC it is already 01:30 of the
        // next day there, so the next midnight is 22 hours 30 minutes away.
        var midnight = new DateTimeOffset(india.Year, india.Month, india.Day, 0, 0, 0, india.Offset).AddDays(1);
        var expected = midnight - DateTimeOffset.UtcNow;
        Assert.False(grant.IsDue);
        // The client took its time a little earlier than the test does, so five seconds either way
        // are allowed.
        Assert.InRange(grant.Remaining!.Value.TotalSeconds, expected.TotalSeconds - 5, expected.TotalSeconds + 5);
        Assert.Equal(DailyGrantTexts.NextIn(TestTexts.English(), grant.Remaining.Value), status.Content);
        var before = status.Content;
        // Two seconds of stepping are enough to change the text, which shows that it counts down
        // by itself without a new answer.
        flow.Host.StepSeconds(2);
        Assert.NotEqual(before, status.Content);
        Assert.StartsWith("Next in ", status.Content);

        // A second tap the same day: refused, nothing credited.
        flow.Until(() => flow.Popup is null, 400);
        flow.Tap(MoneyScreens.MenuName + "/" + MoneyScreens.DailyGrantName);
        // The first popup had to be gone before the tap, otherwise this wait would be satisfied by
        // the old message.
        Assert.True(flow.Until(() => flow.Popup is not null), flow.LogTail);
        Assert.StartsWith("Today's coins are already collected. The next ones come in ", flow.Popup);
        // The wallet already reads 1,200, so waiting for that text would pass at once. Counting
        // the logged wallet answers shows that a new one really arrived after the tap on Refresh.
        int WalletAnswers() => flow.Game.Log.Recent().Count(l => l.Contains("Wallet Data: "));
        int answers = WalletAnswers();
        flow.Tap("Header/WalletPill/Refresh");
        Assert.True(flow.Until(() => WalletAnswers() > answers), flow.LogTail);
        Assert.Equal(Paise.FromRupees(1200), flow.Session.Wallet);
        Assert.Equal(C + "1,200", Wallet(flow).Content);
    }

    public static TheoryData<string, bool> Screens => new()
    {
        // the screen, and whether it shows amounts once its answer is in
        { TasksScreen.Name, true },
        { TournamentsScreen.Name, false },
        { SpinScreen.Name, false },
        { NoticeScreen.Name, false },
        { "ProfilePanel", true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task No_screen_a_coin_player_reaches_shows_the_rupee_sign(string screen, bool showsAmounts)
    {
        await using var flow = await InLobbyAsync(coins: true);
        // The profile opens from the avatar in the header, while the other screens have an entry
        // in the menu row named after them.
        if (screen == "ProfilePanel") flow.Tap("Header/AvatarButton");
        else flow.Tap(MoneyScreens.MenuName + "/Open" + screen);
        Assert.True(flow.Until(() => flow.Active(screen)), flow.LogTail);
        flow.Host.StepSeconds(1);
        // Waiting for a coin mark makes sure the amounts are on screen. Without it the checks for
        // missing words could pass on a panel that is still loading.
        if (showsAmounts) Assert.True(flow.Until(() => flow.Host.ScreenText().Contains(Paise.CoinMark)), flow.Host.ScreenText());
        Assert.DoesNotContain("₹", flow.Host.ScreenText());
        Assert.DoesNotContain("money", flow.Host.ScreenText(), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("recharge", flow.Host.ScreenText(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_stake_above_the_coins_is_refused_in_coin_words()
    {
        // The entry of 5,000 is above the 1,000 coins a new player has.
        await using var flow = await InLobbyAsync(coins: true, [new ServerTable(1, 5000, 5, 9000, 12)]);
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == 1), flow.LogTail);
        var table = flow.Node("PublicTables/Content").GetChild(0);
        Assert.Equal("Entry " + C + "5,000 → Win " + C + "9,000", table.GetChild(1).GetChild(0).Get<Text>()!.Content);
        flow.Host.Tap(table.GetChild(2));
        // The popup is read straight after the tap with no waiting, so the refusal has to come
        // from the client's own check of the balance.
        Assert.Equal("Not enough coins.", flow.Popup);
        Assert.False(flow.Active("MatchmakingPanel"));
        // No socket call was made, so the refused stake never reached matchmaking.
        Assert.Empty(flow.Socket.Calls);
    }
}
