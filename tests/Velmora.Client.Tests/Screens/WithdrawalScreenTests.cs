/*
 * Drives the withdrawal screen as a player would: fill its fields, call its submit and add
 * methods, then step frames until the answer shows. The build callback given to ClientHarness
 * stores the Withdrawal in a local, and runs again at each load of the test scene. Tests that need
 * a backend start a ReferenceServer, register the player first, and use its Admin to credit
 * wallets, decide requests and check what was recorded. The history row test starts no server and
 * hands its rows straight to the screen.
 */
using Velmora.Client.Shared;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class WithdrawalScreenTests
{
    [Fact]
    public async Task A_withdrawal_with_nowhere_to_pay_says_so_and_keeps_the_wallet()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345603");
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 500);
        // The credit was made on the server, so the session's wallet knows of it only once this
        // fetch has ended.
        h.Run(h.Apis.FetchWalletData());
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();

        w.RequestAmountField!.Text = "300";
        w.SubmitWithdrawalRequest();
        // The checks below mean something only after the refusal has arrived, so the popup is
        // awaited first.
        Assert.True(h.StepUntil(() => h.PopupMessage == "Error submitting withdrawal request: Add a UPI id or a bank account first."));
        Assert.Equal(Paise.OfRupees(500), h.Session.WinWallet);
        Assert.Empty(server.Host.Admin.ListWithdrawals());
    }

    /// <summary>
    /// Follows one player from saving payout details, through three requests and the decisions on
    /// them, to a rebuilt screen that still shows the details.
    /// </summary>
    [Fact]
    public async Task Payout_details_requests_and_history_against_the_reference_server()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345602");
        // 1500 covers all three requests below: 300 + 400 + 500 = 1200.
        server.Host.Admin.CreditWallet(player.MobileNumber, win: 1500);
        h.Run(h.Apis.FetchWalletData());
        Assert.Equal(Paise.OfRupees(1500m), h.Session.WinWallet);

        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();
        Assert.Equal("₹1,500.00", w.AvailableWalletTxt!.Content);

        w.UpiInputField!.Text = "asha@okbank";
        w.AddUPI();
        // Waits on the label and not on the input field, which already holds the typed text.
        Assert.True(h.StepUntil(() => w.UpiAddressTxt!.Content == "asha@okbank"));
        w.BankNameInputField!.Text = "State Bank";
        w.AccountHolderNameInputField!.Text = "Asha Rao";
        w.AccNumInputField!.Text = "123456789012";
        w.IFSCInputField!.Text = "SBIN0001234";
        w.AddBankAccount();
        Assert.True(h.StepUntil(() => w.BankNameTxt!.Content == "State Bank"));

        // The amounts differ so that each request can be picked out by its amount later.
        foreach (var amount in new[] { "300", "400", "500" })
        {
            w.RequestAmountField!.Text = amount;
            w.SubmitWithdrawalRequest();
            // Checked before any frame is stepped: submitting empties the field at once, without
            // waiting for the server.
            Assert.Equal("", w.RequestAmountField.Text);
            Assert.True(h.StepUntil(() => h.PopupMessage == "Withdrawal request submitted successfully."));
            // Every round waits for the same message, so a popup left over from the last round
            // could end the next wait before its own request was answered.
            h.Host.StepSeconds(3.1f);
        }
        // The list is read once, before any decision, so both requests are still in it. The one
        // for 500 is left undecided and gives the "Pending" row.
        var pending = server.Host.Admin.ListWithdrawals("pending");
        server.Host.Admin.ApproveWithdrawal(pending.Single(x => x.Amount == 300).Id);
        server.Host.Admin.RejectWithdrawal(pending.Single(x => x.Amount == 400).Id);

        w.FetchMyRequests();
        // Each status on a pill of its colour, in title case; the card itself is not tinted.
        Text Word(Node row) => row.GetChild(0).Find("Pill")!.Find("Status")!.Get<Text>()!;
        // Each request already brought the history (all pending); wait for the answer with the decisions.
        Assert.True(h.StepUntil(() => w.MyRequestsContainer!.Children.Count == 3 && w.MyRequestsContainer.Children.Any(r => Word(r).Content == "Paid")));
        var statuses = w.MyRequestsContainer!.Children.Select(r => Word(r).Content).ToList();
        // Sorted by word, so this check does not depend on the order in which the history lists
        // its rows.
        Assert.Equal(["Paid", "Pending", "Rejected"], statuses.Order());
        // Leads from the word on the pill back to the status that ColorOf takes; the two differ
        // for "approved", which the player reads as "Paid".
        var colours = new Dictionary<string, string> { ["Paid"] = "approved", ["Pending"] = "pending", ["Rejected"] = "rejected" };
        foreach (var row in w.MyRequestsContainer.Children)
        {
            var word = Word(row);
            var colour = WithdrawalHistoryRow.ColorOf(colours[word.Content], Color.Black);
            Assert.Equal(WithdrawalHistoryRow.PillWord(colour), word.Color);
            Assert.Equal(WithdrawalHistoryRow.PillFill(colour), row.GetChild(0).Find("Pill")!.Get<Image>()!.Color);
            Assert.Equal(ClientStyle.CardColor, row.GetChild(0).Get<Image>()!.Color);
        }
        // The first text on each card is its row number, counted from 1 in the order shown,
        // whatever the status.
        Assert.Equal(["1", "2", "3"], w.MyRequestsContainer.Children.Select(r => r.GetChild(0).GetChild(0).Get<Text>()!.Content));

        // Back from a match: a new lobby shows what was registered.
        h.Host.Load(ClientHarness.TestScene);
        h.Host.Step(2);
        // Loading the scene ran the build callback again, so screen is now the new Withdrawal
        // while w still holds the old one.
        screen!.Node.SetVisible(true);
        h.Host.Step();
        Assert.NotSame(w, screen);
        // The test fetches nothing between the load and these checks; the new screen has to show
        // the details without being asked to.
        Assert.Equal("asha@okbank", screen.UpiAddressTxt!.Content);
        Assert.Equal("123456789012", screen.AccNumTxt!.Content);
        Assert.Equal("SBIN0001234", screen.IfscCodeTxt!.Content);
    }

    /// <summary>
    /// Fills the list directly, with one status the history does not know and one written with a
    /// capital letter, "Pending".
    /// </summary>
    [Fact]
    public void History_rows_keep_the_template_colour_for_other_statuses_and_are_replaced()
    {
        Withdrawal? screen = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        h.Host.Step();
        var template = screen!.MyRequestTemplate!.GetChild(0).Get<Image>()!.Color;
        var when = new DateTime(2024, 4, 21, 15, 45, 0, DateTimeKind.Utc);
        screen.PopulateWithdrawalRequests([
            new WithdrawalRequest { Status = "processing", AmountRequested = "300", DateTime = when },
            new WithdrawalRequest { Status = "Pending", AmountRequested = "450", DateTime = when },
        ]);
        // The same two requests again: rows that were added instead of replaced would make four.
        screen.PopulateWithdrawalRequests([
            new WithdrawalRequest { Status = "processing", AmountRequested = "300", DateTime = when },
            new WithdrawalRequest { Status = "Pending", AmountRequested = "450", DateTime = when },
        ]);
        var rows = screen.MyRequestsContainer!.Children;
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal(template, r.GetChild(0).Get<Image>()!.Color));
        // Times are shown in Indian time, UTC + 5:30, so 15:45 UTC becomes 21:15, or 9:15 PM, on
        // the same day.
        Assert.Equal("21 Apr 2024, 9:15 PM", rows[0].GetChild(0).Find("When")!.Get<Text>()!.Content);
        // A status the history does not know keeps the list's plain pill, its word in title case.
        Assert.Equal(["Processing", "Pending"], rows.Select(r => r.GetChild(0).Find("Pill")!.Find("Status")!.Get<Text>()!.Content));
        Assert.All(rows, r => Assert.Equal(Theme.TextPrimary, r.GetChild(0).Find("Pill")!.Find("Status")!.Get<Text>()!.Color));
        Assert.Equal(new Color(255, 114, 114), WithdrawalHistoryRow.PillWord(WithdrawalHistoryRow.Rejected));
        // The row shows a whole amount without decimals, unlike the wallet balance, which reads
        // "₹1,500.00".
        Assert.Equal("₹450", rows[1].GetChild(0).GetChild(1).Get<Text>()!.Content);
    }

    [Fact]
    public async Task The_bank_account_shows_the_ifsc_code_as_the_backend_keeps_it()
    {
        await using var server = await ReferenceServer.StartAsync();
        Withdrawal? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        await server.RegisterAsync(h.Session, "9812345607");
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step();
        w.BankNameInputField!.Text = "State Bank";
        w.AccountHolderNameInputField!.Text = "Asha Rao";
        w.AccNumInputField!.Text = "123456789012";
        // Typed in lower case on purpose: both the label and the session's copy must end up in
        // upper case.
        w.IFSCInputField!.Text = "sbin0001234";
        w.AddBankAccount();
        Assert.True(h.StepUntil(() => w.BankNameTxt!.Content == "State Bank"));
        Assert.Equal("SBIN0001234", w.IfscCodeTxt!.Content);
        Assert.Equal("SBIN0001234", h.Session.BankDetail!.IfscCode);
    }
}
