/*
 * Runs a player's money through the live server: registration, recharge, withdrawal, and an
 * operator's approval or rejection. Players act over HTTP, while the operator acts through the
 * admin endpoint, the admin object in the process or RunAdmin on the same data folder. Wallets are
 * compared as a pair of recharge balance and win balance after each step that could change them.
 * The steps of the long test build on each other's balances, so their order matters.
 */
using System.Net;

namespace Velmora.Server.Tests;

/// <summary>A whole player session over HTTP, as the client and an operator would run it.</summary>
public sealed class ScriptedSessionTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task Register_login_recharge_withdraw_and_have_it_approved()
    {
        // Register with the development OTP, then log in.
        var mobile = TestServer.NextMobile();
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/create",
            new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" })).StatusCode);
        // The development OTP is written to the server's log, which stands in for the text message
        // here.
        Assert.Contains($"OTP for {mobile}: {TestServer.DevOtp}", server.ServerLog());
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/confirm",
            new { otp = TestServer.DevOtp, mobileNumber = mobile })).StatusCode);
        var s = await TestServer.ToSession(await server.Login(mobile));
        Assert.Equal((0, 0), await server.Wallet(s));

        // Recharge 500 through the sandbox gateway's page; submitting it again credits nothing more.
        var payUrl = await server.CreateRecharge(s, 500, "zoxpay");
        Assert.StartsWith(server.Host.BaseUrl.ToString(), payUrl);
        // Fetched before paying, because the form's action is read from it again below to submit
        // the same payment a second time.
        var page = await server.Http.GetStringAsync(payUrl);
        Assert.Contains("₹500", page);
        Assert.Equal(HttpStatusCode.OK, (await server.SubmitPaymentPage(payUrl)).StatusCode);
        Assert.Equal((500, 0), await server.Wallet(s));
        // Posts straight to the form's address, as a repeated click would. The order is already
        // completed, so the balance must stay at 500.
        var again = await server.Http.PostAsync(new Uri(new Uri(payUrl), SandboxForms.Action(page, "Pay")), new FormUrlEncodedContent([]));
        Assert.Contains("already completed", await again.Content.ReadAsStringAsync());
        Assert.Equal((500, 0), await server.Wallet(s));

        // A cancelled order credits nothing.
        var cancelled = await server.CreateRecharge(s, 200, "lgpay");
        Assert.Equal(HttpStatusCode.OK, (await server.SubmitPaymentPage(cancelled, "Cancel")).StatusCode);
        Assert.Equal((500, 0), await server.Wallet(s));

        // An operator credits the win balance; the player registers a UPI id and asks for 400.
        Assert.Equal(0, RunAdmin("credit", "--mobile", mobile, "--win", "700"));
        Assert.Equal((500, 700), await server.Wallet(s));
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, "/api/player/addUPI/" + s.PlayerId, new { upiId = "asha@okaxis" }, s)).StatusCode);
        // 299 is refused although the balance covers it, while the test below withdraws exactly
        // 300. 701 is one more than the win balance of 700; the 500 recharged do not count towards
        // it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Withdraw(s, 299)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Withdraw(s, 701)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Withdraw(s, 400)).StatusCode);
        // The amount leaves the win balance on request, not on approval: 700 - 400 = 300.
        Assert.Equal((500, 300), await server.Wallet(s));
        var history = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/withdrawal-requests/" + s.PlayerId, session: s))).AsArray();
        Assert.Equal("400", (string)history[0]!["amountRequested"]!);
        Assert.Equal("pending", (string)history[0]!["status"]!);

        // Another party (the admin endpoint) approves it.
        var pending = server.Host.Admin.ListWithdrawals("pending").Single(w => w.PlayerId == s.PlayerId);
        Assert.Contains("asha@okaxis", pending.Payout);
        using var approve = new HttpRequestMessage(HttpMethod.Post, $"api/admin/withdrawals/{pending.Id}/approve");
        approve.Headers.Add("x-admin-token", server.Options.AdminToken);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(approve)).StatusCode);
        history = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/withdrawal-requests/" + s.PlayerId, session: s))).AsArray();
        Assert.Equal("approved", (string)history[0]!["status"]!);
        // Approval takes nothing more, since the 400 was already deducted with the request.
        Assert.Equal((500, 300), await server.Wallet(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task A_rejected_withdrawal_returns_the_amount()
    {
        var s = await server.Register();
        server.Host.Admin.CreditWallet(s.Mobile, win: 300);
        await server.AddUpi(s);
        // The whole win balance is asked for, so the wallet drops to zero and the refund is plain
        // to see.
        Assert.Equal(HttpStatusCode.OK, (await Withdraw(s, 300)).StatusCode);
        Assert.Equal((0, 0), await server.Wallet(s));
        var id = server.Host.Admin.ListWithdrawals("pending").Single(w => w.PlayerId == s.PlayerId).Id;
        Assert.Equal(0, RunAdmin("withdrawals", "reject", id, "--reason", "UPI id not found"));
        Assert.Equal((0, 300), await server.Wallet(s));
        var history = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/withdrawal-requests/" + s.PlayerId, session: s))).AsArray();
        Assert.Equal(["rejected", "UPI id not found"], new[] { (string)history[0]!["status"]!, (string)history[0]!["reason"]! });
        // A rejected request is final: its amount is back in the wallet, and approving it now
        // would pay it out as well.
        Assert.Throws<Admin.AdminException>(() => server.Host.Admin.ApproveWithdrawal(id));
    }

    /// <summary>
    /// The first two ids have a plausible form but belong to no order. The third decodes to a
    /// script tag, which the 404 page must not repeat as markup.
    /// </summary>
    [Theory]
    [InlineData("GET", "pay/0123456789abcdef0123456789abcdef")]
    [InlineData("POST", "pay/0123456789abcdef0123456789abcdef/pay")]
    [InlineData("POST", "pay/%3Cscript%3E/cancel")]
    public async Task An_unknown_payment_page_answers_404(string method, string path)
    {
        var response = await server.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("<script>", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Returns the response unchecked, because callers expect refusals as well as successes.
    /// </summary>
    private Task<HttpResponseMessage> Withdraw(Session s, int amount) =>
        server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest", new { mobileNumber = s.Mobile, amountRequested = amount }, s);

    /// <summary>Runs an admin subcommand against the live server's data folder, as an operator's shell would.</summary>
    private int RunAdmin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The data folder and the database arguments are appended to the caller's words, so the
        // command opens the same data as the server under test.
        var code = Admin.AdminCommand.Run(new Cli.CommandLine(["admin", .. args, "--data", server.DataDir, .. TestDatabase.AdminArguments(server.DataDir)]), output, error);
        // A failing command shows its own error output as the test's message.
        Assert.True(code == 0, error.ToString());
        return code;
    }
}
