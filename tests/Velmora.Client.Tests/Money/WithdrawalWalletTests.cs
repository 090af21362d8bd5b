/*
 * Runs withdrawal requests from a client session against a reference server and compares the
 * session's two balances, the total and the win part, with the expected paise. Each test registers
 * a player, credits him on the server, fetches the wallet and adds a UPI id before it makes the
 * request.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
namespace Velmora.Client.Tests.Money;

public class WithdrawalWalletTests
{
    /// <summary>
    /// First row: 200 + 500 - 300 leaves 400 in total, and 500 - 300 leaves 200 in the win wallet.
    /// The recharge part is untouched.
    /// </summary>
    [Theory]
    [InlineData(200, 500, 300, 400f, 200f)]
    [InlineData(0, 300, 300, 0f, 0f)]
    [InlineData(1000, 450.5, 400, 1050.5f, 50.5f)]
    public async Task A_granted_request_lowers_the_win_wallet_with_the_total_as_the_backend_does(
        double recharge, double win, int amount, float total, float winLeft)
    {
        await using var server = await ReferenceServer.StartAsync();
        using var h = new ClientHarness(server.BaseUrl);
        var player = await server.RegisterAsync(h.Session, "9812345611");
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: (decimal)recharge, win: (decimal)win);
        // The credit was made on the server, so the session has to fetch it before the request.
        h.Run(h.Apis.FetchWalletData());
        h.Run(h.Apis.AddUPI("asha@okaxis"));

        h.Run(h.Apis.WithdrawalRequest(amount));
        Assert.Equal("Withdrawal request submitted successfully.", h.PopupMessage);
        // Checked before the next fetch, so these values come from the request itself.
        Assert.Equal(Paise.OfRupees((decimal)total), h.Session.Wallet);
        Assert.Equal(Paise.OfRupees((decimal)winLeft), h.Session.WinWallet);

        // What the screen shows right away is what the backend reports afterwards.
        h.Run(h.Apis.FetchWalletData());
        Assert.Equal(Paise.OfRupees((decimal)total), h.Session.Wallet);
        Assert.Equal(Paise.OfRupees((decimal)winLeft), h.Session.WinWallet);
    }

    [Fact]
    public async Task A_refused_request_leaves_both_wallets()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var h = new ClientHarness(server.BaseUrl);
        var player = await server.RegisterAsync(h.Session, "9812345612");
        // The total of 1000 would cover the 300 asked for, but the win part of 100 does not, which
        // shows that the win wallet alone decides.
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: 900, win: 100);
        h.Run(h.Apis.FetchWalletData());
        h.Run(h.Apis.AddUPI("asha@okaxis"));

        h.Run(h.Apis.WithdrawalRequest(300));
        Assert.Equal("Error submitting withdrawal request: Insufficient balance", h.PopupMessage);
        Assert.Equal(Paise.OfRupees((decimal)1000f), h.Session.Wallet);
        Assert.Equal(Paise.OfRupees((decimal)100f), h.Session.WinWallet);
    }
}
