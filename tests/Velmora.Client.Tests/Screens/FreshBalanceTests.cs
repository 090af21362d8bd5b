/*
 * Changes balances, requests and tournaments through the reference server's Admin, behind the
 * client's back, and waits for the open or reopened screen to catch up. Each test starts its own
 * server, builds one screen in a ClientHarness and registers a player so that the session and the
 * server speak of the same account. Expected values are then read from the texts on screen through
 * TextOf and Status, and seldom from the session, so a balance that is fetched but not drawn fails
 * too.
 */
using ServerTournament = Velmora.Server.Content.TournamentDetail;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>
/// The money screens against the reference server: a balance or list on screen follows what
/// the client did or was told, and is read again when the screen opens.
/// </summary>
public class FreshBalanceTests
{
    /// <summary>
    /// Reads the text as it is at the moment of the call, so it can be polled inside StepUntil. A
    /// wrong name ends in a null reference and fails the test.
    /// </summary>
    private static string TextOf(Node screen, string name) => NodePath.Find(screen, name)!.Get<Text>()!.Content;

    /// <summary>The status word of a history row, as its pill shows it.</summary>
    private static string Status(Node row) => row.GetChild(0).Find("Pill")!.Find("Status")!.Get<Text>()!.Content;

    [Fact]
    public async Task Add_cash_shows_the_paid_deposit_and_reads_the_wallet_when_it_opens()
    {
        await using var server = await ReferenceServer.StartAsync();
        Shop? shop = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => shop = ShopScreen.Build(root, context.Services, root.CreateChild("PaymentLoader")));
        var player = await server.RegisterAsync(h.Session, "9812345681");
        var s = shop!;

        // Credited while the screen was closed: opening it shows the credit.
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 120);
        // The client has not been told of the credit, so ₹120.00 can only come from a wallet read
        // that opening the screen sets off.
        s.Node.SetVisible(true);
        Assert.True(h.StepUntil(() => TextOf(s.Node, "Balance") == "₹120.00"), TextOf(s.Node, "Balance"));

        s.SelectItem(2);
        s.BuyItem();
        h.Host.Step();
        h.Host.Tap(NodePath.Find(s.Node, "Gateway0")!);
        Assert.True(h.StepUntil(() => h.Host.Platform.OpenedUrls.Count == 1));
        // The payment is made at the opened URL, outside the client. The test passes nothing back,
        // so the screen has to learn of it while time is stepped on.
        await ReferenceServer.PayAsync(h.Host.Platform.OpenedUrls[0]);
        h.Host.StepSeconds(3.1f);
        Assert.True(h.StepUntil(() => TextOf(s.Node, "Deposit") == "Deposit ₹500.00"), TextOf(s.Node, "Deposit"));
        // The balance is the sum of both parts: 500 deposited + 120 won = 620.
        Assert.Equal("₹620.00", TextOf(s.Node, "Balance"));
        Assert.Equal("Winnings ₹120.00", TextOf(s.Node, "Winnings"));
    }

    [Fact]
    public async Task Withdraw_takes_a_credit_made_while_it_is_open_and_lists_the_request_at_once()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345682");
        h.Run(h.Apis.AddUPI("asha@okaxis"));
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();

        // Credited after the screen opened, with no wallet read by the test. The request for the
        // full 350 can only pass if the client does not rely on the balance it had at opening.
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 350);
        // Clears away any message still up, so that the wait below ends on the answer to this
        // request.
        h.Popup.LogObject!.SetVisible(false);
        w.RequestAmountField!.Text = "350";
        w.SubmitWithdrawalRequest();
        Assert.True(h.StepUntil(() => h.PopupMessage is not null));
        Assert.Equal("Withdrawal request submitted successfully.", h.PopupMessage);
        Assert.Equal([350], server.Host.Admin.ListWithdrawals().Select(r => r.Amount));

        // No Refresh tapped: the request is in the list.
        Assert.True(h.StepUntil(() => w.MyRequestsContainer!.Children.Count(n => !n.IsDestroyed) == 1));
        Assert.False(w.RequestsEmpty!.ActiveSelf);
        // Rows already destroyed can still be among the children, so they are left out before the
        // single live row is taken.
        Assert.Equal("Pending", Status(w.MyRequestsContainer!.Children.Single(n => !n.IsDestroyed)));
    }

    [Fact]
    public async Task Withdraw_reopened_after_a_returned_request_shows_the_balance_and_status_of_now()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345683");
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 1250);
        h.Run(h.Apis.AddUPI("asha@okaxis"));
        // Gives the session the 1,250 before the screen opens, so that the request for 450 has a
        // known start: 1,250 - 450 = 800.
        h.Run(h.Apis.FetchWalletData());
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();
        w.RequestAmountField!.Text = "450";
        w.SubmitWithdrawalRequest();
        Assert.True(h.StepUntil(() => w.AvailableWalletTxt!.Content == "₹800.00"));
        w.Node.SetVisible(false);

        // Rejected while the screen is hidden, which returns the 450 on the server: 800 + 450 =
        // 1,250. The client hears of it only by reading again.
        server.Host.Admin.RejectWithdrawal(server.Host.Admin.ListWithdrawals().Single().Id);
        w.Node.SetVisible(true);
        Assert.True(h.StepUntil(() => w.AvailableWalletTxt!.Content == "₹1,250.00"), w.AvailableWalletTxt!.Content);
        // Comparing the whole sequence also rules out an old Pending row left beside the new one.
        Assert.True(h.StepUntil(() => w.MyRequestsContainer!.Children.Where(n => !n.IsDestroyed)
            .Select(Status).SequenceEqual(["Rejected"])));
    }

    [Fact]
    public async Task A_join_shows_the_new_player_count_on_the_filter_shown()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Removes the tournaments the server starts with, so that the count of 1 and the Single()
        // in Tile can hold.
        foreach (var old in server.Host.Admin.GetTournaments()) server.Host.Admin.RemoveTournament(old.Id);
        // Still to come: a tournament past its end takes no entries.
        server.Host.Admin.SaveTournament(new ServerTournament("", "Diwali Cup", DateTime.UtcNow.AddDays(1).ToString("o"),
            DateTime.UtcNow.AddDays(7).ToString("o"), 0, 0, 41, 100, "upcoming"));
        Tournaments? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = TournamentsScreen.Build(root, context.Services));
        await server.RegisterAsync(h.Session, "9812345684");
        var t = screen!;
        t.Node.SetVisible(true);
        t.Fetch();
        Assert.True(h.StepUntil(() => t.TournamentDetails.Count == 1));
        h.Host.Tap(NodePath.Find(t.Node, "Filter_upcoming")!);
        h.Host.Step();
        // Finds the tile afresh on each call, because a redraw after the join may replace it and a
        // kept reference would then show the old count.
        TournamentTile Tile() => t.ParentContainer!.Children.Where(n => !n.IsDestroyed).Single().Get<TournamentTile>()!;
        Assert.Equal("41/<color=green>100</color>", Tile().PlayersStatus!.Content);

        h.Host.Tap(Tile().JoinButton!.Node);
        Assert.True(h.StepUntil(() => h.PopupMessage == "Successfully joined the tournament."));
        // The 41 and the 100 come from the saved tournament; this join makes it 42, and the limit
        // stays.
        Assert.True(h.StepUntil(() => Tile().PlayersStatus!.Content == "42/<color=green>100</color>"), Tile().PlayersStatus!.Content);
        Assert.Equal("upcoming", t.CurrentFilter);
        Assert.Equal("Joined", Tile().JoinButton!.GetInChildren<Text>(includeInactive: true)!.Content);
    }
}
