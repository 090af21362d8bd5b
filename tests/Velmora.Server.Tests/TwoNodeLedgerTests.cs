/*
 * Starts a second server node on the database of the test server and sends competing requests to
 * both, then checks wallets and ledger through either node. The requests are started without
 * waiting for each other, so that the nodes really work on the same rows at the same time. A lock
 * held inside one process would not be enough to pass.
 */
using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>
/// Two server nodes on one database, as operators run them behind a load balancer: the guarantees
/// of the ledger hold between the nodes, not just inside one process.
/// </summary>
public sealed class TwoNodeLedgerTests(TestServer server) : IClassFixture<TestServer>, IAsyncLifetime
{
    private VelmoraServerHost second = null!;
    private HttpClient secondHttp = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own second node,
    /// while the first node and the database stay shared. That is why every test registers a new
    /// player.
    /// </summary>
    public async Task InitializeAsync()
    {
        second = await VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = server.DataDir,
            Database = server.Options.Database,
            DevOtp = TestServer.DevOtp,
            PasswordIterations = 1_000,
            LogToConsole = false,
        });
        secondHttp = new HttpClient { BaseAddress = second.BaseUrl };
    }

    public async Task DisposeAsync()
    {
        secondHttp.Dispose();
        await second.StopAsync();
    }

    [Fact]
    public async Task A_payment_submitted_to_both_nodes_at_once_is_credited_once()
    {
        var s = await server.Register();
        var orders = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            orders.Add(await server.CreateRecharge(s, 100 + i));
        }
        var submits = new List<Task<HttpResponseMessage>>();
        foreach (var url in orders)
        {
            var pay = await server.PaymentFormAction(url);
            // The same payment path and query on the other node. The leading slash is dropped so
            // that the path is resolved relative to the node's base address.
            var onSecond = new Uri(second.BaseUrl, pay.PathAndQuery.TrimStart('/'));
            submits.Add(server.Http.PostAsync(pay, new FormUrlEncodedContent([])));
            submits.Add(secondHttp.PostAsync(onSecond, new FormUrlEncodedContent([])));
        }
        foreach (var response in await Task.WhenAll(submits))
        {
            // Both nodes must answer with success, including the one that finds the payment
            // already made.
            Assert.True(response.IsSuccessStatusCode, response.StatusCode.ToString());
            response.Dispose();
        }
        // The orders are 100 to 111, so 12 * (100 + 111) / 2 = 1266 when each is credited once.
        Assert.Equal((Enumerable.Range(100, 12).Sum(), 0), await server.Wallet(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
        Assert.Empty(second.Admin.CheckLedger());
    }

    [Fact]
    public async Task Withdrawals_asked_of_both_nodes_at_once_hold_no_more_than_the_balance()
    {
        var s = await server.Register();
        server.Host.Admin.CreditWallet(s.Mobile, win: 3000);
        await server.AddUpi(s);
        var requests = new List<Task<HttpResponseMessage>>();
        for (var i = 0; i < 30; i++)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "api/withdrawals/createWithdrawalRequest")
            {
                Content = JsonContent(new { mobileNumber = s.Mobile, amountRequested = 300 }),
            };
            // The headers go on the request and not on the HTTP clients, which are shared.
            request.Headers.Add(Accounts.Sessions.PlayerHeader, s.PlayerId);
            request.Headers.Add(Accounts.Sessions.TokenHeader, s.Token);
            // Even numbers go to the first node and odd ones to the second, 15 each.
            requests.Add((i % 2 == 0 ? server.Http : secondHttp).SendAsync(request));
        }
        var statuses = (await Task.WhenAll(requests)).Select(r => r.StatusCode).ToList();

        // 3000 covers ten requests of 300, whichever node took them.
        Assert.Equal(10, statuses.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(20, statuses.Count(c => c == HttpStatusCode.BadRequest));
        // A request takes its amount out of the wallet while it is still pending.
        Assert.Equal((0, 0), await server.Wallet(s));
        Assert.Equal(10, second.Admin.ListWithdrawals("pending").Count(w => w.PlayerId == s.PlayerId));
        Assert.Empty(second.Admin.CheckLedger());
    }

    private static StringContent JsonContent(object body) =>
        new(System.Text.Json.JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");
}
