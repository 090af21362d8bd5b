using System.Net;
using Velmora.Server.Admin;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

/// <summary>A withdrawal needs somewhere to pay it: a UPI id or a bank account.</summary>
public sealed class PayoutRequiredTests(TestServer server) : IClassFixture<TestServer>
{
    public enum Payout
    {
        None,
        Upi,
        Bank,
    }

    [Theory]
    [InlineData(Payout.None, HttpStatusCode.BadRequest)]
    [InlineData(Payout.Upi, HttpStatusCode.OK)]
    [InlineData(Payout.Bank, HttpStatusCode.OK)]
    public async Task A_withdrawal_is_accepted_only_with_a_payout(Payout payout, HttpStatusCode expected)
    {
        var s = await server.Register();
        server.Host.Admin.CreditWallet(s.Mobile, win: 1000);
        if (payout == Payout.Upi)
        {
            await server.AddUpi(s);
        }
        if (payout == Payout.Bank)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, "/api/player/addBank/" + s.PlayerId,
                new { bankName = "State Bank of India", holderName = "Asha Rao", accountNumber = "123456789012", ifscCode = "SBIN0001234" }, s)).StatusCode);
        }
        using var response = await server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest",
            new { mobileNumber = s.Mobile, amountRequested = 300 }, s);
        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.Equal("Add a UPI id or a bank account first.", (string)(await TestServer.JsonAnyStatus(response))["message"]!);
            Assert.Equal((0, 1000), await server.Wallet(s));
            Assert.DoesNotContain(server.Host.Admin.ListWithdrawals(), w => w.PlayerId == s.PlayerId);
        }
        else
        {
            Assert.Equal((0, 700), await server.Wallet(s));
        }
    }

    [Fact]
    public async Task A_pending_request_that_names_nowhere_to_pay_cannot_be_approved_only_rejected()
    {
        var s = await server.Register();
        server.Host.Admin.CreditWallet(s.Mobile, win: 500);
        await server.AddUpi(s);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest",
            new { mobileNumber = s.Mobile, amountRequested = 300 }, s)).StatusCode);
        var id = server.Host.Admin.ListWithdrawals("pending").Single(w => w.PlayerId == s.PlayerId).Id;
        // As a request stored before payouts were required looks.
        var database = new Database(server.DataDir);
        database.WriteSync((c, tx) => Database.Execute(c, "UPDATE withdrawals SET payout = $p WHERE id = $id", tx,
            ("$p", """{"upiId":"","bankDetails":{"bankName":"","holderName":"","accountNumber":"","ifscCode":""}}"""), ("$id", id)));
        database.ClosePooledConnections();

        var refused = Assert.Throws<AdminException>(() => server.Host.Admin.ApproveWithdrawal(id));
        Assert.Contains("no UPI id or bank account", refused.Message);
        server.Host.Admin.RejectWithdrawal(id, "No payout details.");
        Assert.Equal((0, 500), await server.Wallet(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
