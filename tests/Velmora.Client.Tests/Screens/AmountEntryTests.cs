/*
 * Types amounts and bank details into the shop and withdrawal screens and compares the popup, the
 * fields and the server's records. Each test starts a ReferenceServer, builds its screens inside a
 * ClientHarness, registers a player, and only then shows a screen. The two tables are run row by
 * row on one open screen, so each round first hides the last popup and clears the field. Accepted
 * amounts are followed through to the gateway page or the server's list of withdrawals.
 */
using System.Net.Http;
using System.Text.RegularExpressions;
using Velmora.Client.Money;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>
/// Amounts typed key by key into the money screens, against the reference server: what reaches
/// the backend is the number on the screen, or nothing with a message.
/// </summary>
public class AmountEntryTests
{
    /// <summary>
    /// Fetches the gateway page that the client asks the platform to open, so the order can be read
    /// outside the client.
    /// </summary>
    private static readonly HttpClient Http = new();
    private const string HasPaise = "Whole rupees only: an amount cannot have paise";
    private const string NotANumber = "Please enter a valid amount";

    /// <summary>Typed in Add Cash -> the message shown (null: none) and the order the gateway page names (null: no order).</summary>
    public static readonly (string Typed, string? Message, int? Order)[] AddCash =
    [
        ("100.50", HasPaise, null),
        ("50", "Minimum ₹100", null),
        ("99", "Minimum ₹100", null),
        ("100", null, 100),
        ("750", null, 750),
        ("300.00", null, 300),
        ("100000", null, 100_000),
        ("100001", "Maximum ₹1,00,000", null),
        ("0", NotANumber, null),
        (".5", NotANumber, null),
    ];

    [Fact]
    public async Task Add_cash_orders_the_typed_amount_or_says_why_not()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Filled by the build callback given to the harness, which is why it can be used as
        // non-null once the harness exists.
        Shop? shop = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => shop = ShopScreen.Build(root, context.Services, root.CreateChild("PaymentLoader")));
        await server.RegisterAsync(h.Session, "9812345671");
        var s = shop!;
        s.Node.SetVisible(true);
        h.Host.Step();
        foreach (var (typed, message, order) in AddCash)
        {
            // A message left from the previous row would pass for this row's answer; rows with a
            // null message need the popup to be closed.
            h.Popup.LogObject!.SetVisible(false);
            // Remembers how many pages earlier rows opened, so that exactly one more can be
            // expected after the gateway is chosen.
            int opened = h.Host.Platform.OpenedUrls.Count;
            s.AmountInput!.SetTextWithoutNotify("");
            h.Host.Tap(s.AmountInput.Node);
            h.Host.Type(typed);
            Assert.Equal(typed, s.AmountInput.Text);
            h.Host.Tap(NodePath.Find(s.Node, "Buy")!);
            h.Host.Step();
            // Valid amounts show no message, so null is compared with null here: 750 must pass
            // silently, while 99 must give the minimum.
            Assert.True(message == h.PopupMessage, $"{typed}: shown \"{h.PopupMessage}\", wanted \"{message}\"");
            Assert.Equal(typed, s.AmountInput.Text);
            // The choice of gateway opens only for an accepted amount; a refused one ends its
            // round at the check below.
            Assert.Equal(order is not null, s.GatewayPanel!.ActiveSelf);
            if (order is null) continue;
            h.Host.Tap(NodePath.Find(s.Node, "Gateway0")!);
            Assert.True(h.StepUntil(() => h.Host.Platform.OpenedUrls.Count == opened + 1), typed);
            var page = await Http.GetStringAsync(h.Host.Platform.OpenedUrls[^1]);
            // The amount is read from the page itself, so typing 300.00 must lead to an order of
            // ₹300, not ₹30000.
            Assert.Equal("₹" + order, Regex.Match(page, "<div class=\"amount\">([^<]*)</div>").Groups[1].Value);
            // The payment card that follows the page is closed, as the player would, before the next amount.
            h.Host.Tap(NodePath.Find(s.Node, "ClosePayment")!);
            h.Host.Step();
        }
    }

    /// <summary>Typed in Withdraw (a win balance of ₹1,000) -> the message shown and the request the server holds (null: none).</summary>
    public static readonly (string Typed, string Shown, string? Message, int? Requested)[] Withdraw =
    [
        ("3x0o0.50", "300.50", HasPaise, null),
        ("350.75", "350.75", HasPaise, null),
        ("299", "299", "Minimum withdrawal amount is 300", null),
        ("100001", "100001", "Maximum withdrawal amount is 100000", null),
        ("1001", "1001", WithdrawalRules.InsufficientBalance, null),
        ("350", "350", "Withdrawal request submitted successfully.", 350),
    ];

    [Fact]
    public async Task Withdraw_requests_the_typed_amount_or_says_why_not()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345672");
        // A win balance of 1000 lies between the last two rows: 1001 is refused for lack of
        // balance and 350 goes through.
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 1000);
        h.Run(h.Apis.AddUPI("asha@okaxis"));
        var w = screen!;
        w.Node.SetVisible(true);
        // The credit was made on the server, so the client must first learn of it; the rows depend
        // on that balance.
        Assert.True(h.StepUntil(() => h.Session.WinWallet == Session.Paise.FromRupees(1000)));
        foreach (var (typed, shown, message, requested) in Withdraw)
        {
            h.Popup.LogObject!.SetVisible(false);
            w.RequestAmountField!.SetTextWithoutNotify("");
            h.Host.Tap(w.RequestAmountField.Node);
            h.Host.Type(typed);
            // Letters are dropped as they are typed but the dot stays: 3x0o0.50 becomes 300.50,
            // which is then refused for its paise instead of turning into 30050.
            Assert.Equal(shown, w.RequestAmountField.Text);
            h.Host.Tap(NodePath.Find(w.Node, "Submit")!);
            // The accepted row has to reach the server before its message appears, so the wait
            // runs until any popup is shown.
            Assert.True(h.StepUntil(() => h.PopupMessage is not null), typed);
            Assert.True(message == h.PopupMessage, $"{typed}: shown \"{h.PopupMessage}\", wanted \"{message}\"");
            // The full list is compared, so a refused row must leave no request behind. The
            // accepted row has to stay last, because its request would still be listed for later
            // rows.
            Assert.Equal(requested is null ? [] : [requested.Value], server.Host.Admin.ListWithdrawals().Select(r => r.Amount));
        }
    }

    [Fact]
    public async Task The_panels_check_against_the_range_the_server_names()
    {
        // Both minimums differ from the 100 and 300 that the tables above meet, so figures built
        // into the client would show up as wrong.
        await using var server = await ReferenceServer.StartAsync(o => { o.MinRecharge = 250; o.MinWithdrawal = 500; });
        Shop? shop = null;
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) =>
        {
            shop = ShopScreen.Build(root, context.Services, root.CreateChild("PaymentLoader"));
            screen = WithdrawalScreen.Build(root, context.Services);
        });
        var player = await server.RegisterAsync(h.Session, "9812345673");
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 1000);
        h.Run(h.Apis.FetchWalletData());
        var s = shop!;
        s.Node.SetVisible(true);
        h.Host.Step(2);
        Assert.Equal("Minimum ₹250 · credited to your deposit balance", NodePath.Find(s.Node, "MinimumCaption")!.Get<Text>()!.Content);
        // 200 passes the usual minimum of 100 but not this server's 250, so the refusal shows
        // which limit was used.
        s.AmountInput!.Text = "200";
        s.BuyItem();
        Assert.Equal("Minimum ₹250", h.PopupMessage);
        Assert.False(s.GatewayPanel!.ActiveSelf);
        s.Node.SetVisible(false);

        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step(2);
        Assert.Equal("Amount (min ₹500)", w.RequestAmountField!.Placeholder!.Content);
        // 400 lies above the usual 300, below this server's 500 and within the credited 1000, so
        // only the server's minimum can refuse it.
        w.RequestAmountField.Text = "400";
        w.SubmitWithdrawalRequest();
        Assert.Equal("Minimum withdrawal amount is 500", h.PopupMessage);
    }

    [Fact]
    public async Task The_account_number_takes_digits_and_a_refusal_names_the_wrong_field()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        await server.RegisterAsync(h.Session, "9812345674");
        var w = screen!;
        w.Node.SetVisible(true);
        w.AddBankPanel!.SetVisible(true);
        h.Host.Step();
        w.BankNameInputField!.Text = "State Bank";
        w.AccountHolderNameInputField!.Text = "Asha Rao";
        h.Host.Tap(w.AccNumInputField!.Node);
        // Spaces, the dash and letters are dropped during typing, which leaves the twelve digits
        // 123456789012.
        h.Host.Type("1234 5678-90ab12");
        Assert.Equal("123456789012", w.AccNumInputField.Text);
        // The fifth character is 1 where the format needs 0; the other fields are filled in, so
        // the refusal must name this one.
        w.IFSCInputField!.Text = "SBIN1001234";
        h.Popup.LogObject!.SetVisible(false);
        w.AddBankAccount();
        Assert.True(h.StepUntil(() => h.PopupMessage is not null));
        Assert.Equal("Error adding bank account: Invalid bank account details. The IFSC code must be 4 letters, a 0, then 6 letters or digits.", h.PopupMessage);
        // The panel stays open after a refusal, with the player's entries still at hand to
        // correct.
        Assert.True(w.AddBankPanel.ActiveSelf);
    }
}
