/*
 * Checks the two recharge routes from request to wallet. The UPI test runs against the reference
 * backend, pays the opened page and follows the client's wallet polling until the routine ends.
 * The LGPay test uses a backend with canned answers and checks that an unusable one opens no page.
 * Game time moves only when the test steps the host, so the polling times are under the test's
 * control.
 */
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Money;

public class RechargeTests
{
    /// <summary>
    /// Fetches are counted by their log lines; callers compare with an earlier count because
    /// registration or start-up may have logged some already.
    /// </summary>
    private static int WalletFetches(ClientHarness h) => h.Game.Log.Recent().Count(l => l.Contains("Wallet Data: "));

    /// <summary>Steps game time, then (with the clock held) lets the wallet fetches in flight land.</summary>
    private static void Advance(ClientHarness h, float seconds, int expectedFetches)
    {
        h.Host.StepSeconds(seconds);
        var delta = h.Host.Delta;
        // Network answers arrive in real time, so frames must keep running while waiting. With a
        // zero delta those frames add no game time, and no further poll falls due.
        h.Host.Delta = 0;
        h.StepUntil(() => WalletFetches(h) >= expectedFetches, 2000);
        h.Host.Delta = delta;
    }

    /// <summary>
    /// The expected count includes one fetch after the one that first shows the money. Paid at
    /// once, the first fetch sees it, giving 2; paid at 6 seconds, the second does, giving 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(6f, 3)]
    public async Task A_paid_recharge_is_noticed_by_the_polling(float paidAfter, int expectedFetches)
    {
        await using var server = await ReferenceServer.StartAsync();
        using var h = new ClientHarness(server.BaseUrl);
        await server.RegisterAsync(h.Session, "9812345601");
        var fetchesBefore = WalletFetches(h);
        var before = h.Session.Wallet;

        var recharge = h.Caller.StartRoutine(h.Apis.RechargeRequest_PayUPI(300));
        Assert.True(h.StepUntil(() => h.Host.Platform.OpenedUrls.Count == 1));
        var page = h.Host.Platform.OpenedUrls[0];
        Assert.StartsWith(server.BaseUrl, page);

        async Task Pay() => (await ReferenceServer.Http.PostAsync(page + "/pay", null)).EnsureSuccessStatusCode();
        if (paidAfter == 0f) await Pay();
        Advance(h, 3.1f, fetchesBefore + 1);
        if (paidAfter > 0f)
        {
            h.Host.StepSeconds(paidAfter - 3.1f);
            await Pay();
        }
        // Whichever case runs, the total game time is 3.1 seconds at the first check, 8.1 here and
        // 13.1 after the next call. For a payment at 6 seconds, this step is therefore 2.1 seconds
        // long.
        Advance(h, 8.1f - MathF.Max(paidAfter, 3.1f), fetchesBefore + 2);
        Advance(h, 5f, fetchesBefore + expectedFetches);
        // Ten more seconds would reveal polling that did not stop, since the count below must
        // match exactly.
        h.Host.StepSeconds(10f);
        h.StepUntil(() => recharge.IsDone, 200);

        Assert.True(recharge.IsDone);
        Assert.Equal(expectedFetches, WalletFetches(h) - fetchesBefore);
        Assert.Equal(before + Paise.FromRupees(300), h.Session.Wallet);
    }

    /// <summary>
    /// Each answer fails in one way: the first has a pay_url but status 0, the second has status 1
    /// but no data to take an address from.
    /// </summary>
    [Theory]
    [InlineData("""{"status":0,"msg":"failed","data":{"type":"INRUPI","pay_url":"https://pay.example/x"}}""")]
    [InlineData("""{"status":1,"msg":"success"}""")]
    public async Task An_invalid_LGPay_answer_opens_nothing(string answer)
    {
        await using var backend = await TestBackend.StartAsync();
        backend.Answer("/api/payment/lgpay/create", 200, answer);
        using var h = new ClientHarness(backend.BaseUrl);
        Players.LoggedIn(h.Session);

        h.Run(h.Apis.RechargeRequest_LgPay(500));

        Assert.Empty(h.Host.Platform.OpenedUrls);
        Assert.Equal("Recharge Request Failed.", h.PopupMessage);
        var sent = backend.Last("/api/payment/lgpay/create");
        Assert.Equal("""{"amount":500,"playerId":"P1","type":"INRUPI"}""", sent.Body);
    }
}
