/*
 * Puts many payments, recharges and withdrawals on a few players at the same moment and then does
 * the sums. The first test mixes 200 calls over four players and submits prepared orders twice;
 * the second lets eight writers work on a single player. Both accept only OK or a bad request as
 * answers, compare wallets with totals worked out from those answers, and end with the ledger
 * check. Recharges and withdrawals touch different balances, so each side can be checked
 * separately.
 */
using System.Net;

namespace Velmora.Server.Tests;

/// <summary>Many balance changes at once: balances stay the ledger's sums and no payment is credited twice.</summary>
public sealed class LedgerConcurrencyTests(TestServer server) : IClassFixture<TestServer>
{
    private static readonly string[] Gateways = ["payupi", "zoxpay", "lgpay"];

    [Fact]
    public async Task Two_hundred_concurrent_recharges_payments_and_withdrawals_stay_consistent()
    {
        var players = new List<Session>();
        for (var i = 0; i < 4; i++)
        {
            var s = await server.Register();
            server.Host.Admin.CreditWallet(s.Mobile, win: 3000);
            await server.AddUpi(s);
            players.Add(s);
        }

        // 40 orders prepared up front; their pages are then submitted twice each, concurrently with the rest.
        var orders = new List<(Session Player, string Url)>();
        for (var i = 0; i < 40; i++)
        {
            var p = players[i % players.Count];
            // The amount 100 + i differs for each order, so a wrong or double credit shows in the
            // sum. Order 5, for example, is player 1 paying 105 through lgpay.
            orders.Add((p, await server.CreateRecharge(p, 100 + i, Gateways[i % 3])));
        }

        var work = new List<Task<(string Kind, Session Player, int Amount, HttpStatusCode Status)>>();
        foreach (var (player, url) in orders)
        {
            // The position in the list gives back the i that the order was made with, and so its
            // amount.
            var amount = 100 + orders.FindIndex(o => o.Url == url);
            // The same Pay form submitted twice at once, as a double click would.
            var pay = await server.PaymentFormAction(url);
            work.Add(Run("pay", player, amount, () => server.Http.PostAsync(pay, new FormUrlEncodedContent([]))));
            work.Add(Run("pay", player, amount, () => server.Http.PostAsync(pay, new FormUrlEncodedContent([]))));
        }
        for (var i = 0; i < 60; i++)
        {
            var p = players[i % players.Count];
            // Unlike the prepared orders, these create and pay within the task, so order creation
            // also competes with the other calls. Each player gets 15 of them, 1500 in all.
            work.Add(Run("recharge", p, 100, async () =>
            {
                var url = await server.CreateRecharge(p, 100);
                return await server.SubmitPaymentPage(url);
            }));
        }
        for (var i = 0; i < 60; i++)
        {
            var p = players[i % players.Count];
            work.Add(Run("withdraw", p, 300, () => server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest",
                new { mobileNumber = p.Mobile, amountRequested = 300 }, p)));
        }
        // 40 orders twice, 60 recharges and 60 withdrawals. The tasks are already running by now,
        // as Run starts when it is called.
        Assert.Equal(200, work.Count);
        var results = await Task.WhenAll(work);

        Assert.Empty(server.Host.Admin.CheckLedger());
        // The second submission of a form and a withdrawal beyond the balance may be refused, but
        // no call may end in a server error.
        Assert.All(results, r => Assert.True(r.Status is HttpStatusCode.OK or HttpStatusCode.BadRequest, r.ToString()));

        foreach (var p in players)
        {
            var mine = results.Where(r => r.Player == p).ToList();
            var held = mine.Count(r => r.Kind == "withdraw" && r.Status == HttpStatusCode.OK) * 300;
            // 3000 covers ten 300 withdrawals; each player asks fifteen times.
            Assert.Equal(10 * 300, held);
            // Each prepared order counts once although it was submitted twice. For the first
            // player these are 100, 104 and so on to 136, 1180 in all, and with 1500 from the
            // recharges he must hold 2680.
            var paid = orders.Where(o => o.Player == p).Sum(o => 100 + orders.IndexOf(o)) +
                       mine.Count(r => r.Kind == "recharge") * 100;
            Assert.Equal((paid, 3000 - held), await server.Wallet(p));
            // Ten pending withdrawals and five refusals make up the fifteen requests, so none is
            // lost or stored without being answered OK.
            Assert.Equal(15, server.Host.Admin.ListWithdrawals().Count(w => w.PlayerId == p.PlayerId && w.Status == "pending") +
                             mine.Count(r => r.Kind == "withdraw" && r.Status == HttpStatusCode.BadRequest));
        }
    }

    [Fact]
    public async Task Eight_writers_on_one_player_wait_for_one_another_and_are_never_answered_500()
    {
        // On PostgreSQL, these writers conflict on the player's row over and over; a conflict must end in a
        // later success, not in an error for a payment that would have gone through.
        var player = await server.Register();
        server.Host.Admin.CreditWallet(player.Mobile, win: 100_000);
        await server.AddUpi(player);
        const int Writers = 8;
        const int Rounds = 50;
        // Each writer goes through its rounds in order, while the eight run side by side on the
        // same player.
        var answers = await Task.WhenAll(Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
        {
            var statuses = new List<(string Kind, HttpStatusCode Status)>();
            for (var round = 0; round < Rounds; round++)
            {
                using var created = await server.Send(HttpMethod.Post, "/api/payment/payupi/create",
                    new { amount = 100, playerId = player.PlayerId, mobileNumber = player.Mobile }, player);
                statuses.Add(("order", created.StatusCode));
                // A failed order has no page to pay. The gap still shows, because the count of
                // payments below must come to 400.
                if (created.StatusCode == HttpStatusCode.OK)
                {
                    var url = (string)(await TestServer.Json(created))["pay_url"]!;
                    using var paid = await server.SubmitPaymentPage(url);
                    statuses.Add(("pay", paid.StatusCode));
                }
                // 400 requests of 300 ask for 120000 against winnings of 100000, so at most 333
                // can succeed and the later ones are bad requests.
                using var withdrawal = await server.Send(HttpMethod.Post, "/api/withdrawals/createWithdrawalRequest",
                    new { mobileNumber = player.Mobile, amountRequested = 300 }, player);
                statuses.Add(("withdraw", withdrawal.StatusCode));
            }
            return statuses;
        })));

        var all = answers.SelectMany(a => a).ToList();
        // Groups unexpected answers by step and status, so a failure reads like "pay 500 x3"
        // instead of a long list.
        Assert.Empty(all.Where(a => a.Status is not (HttpStatusCode.OK or HttpStatusCode.BadRequest))
            .GroupBy(a => $"{a.Kind} {(int)a.Status}").Select(g => $"{g.Key} x{g.Count()}"));
        Assert.Equal(Writers * Rounds, all.Count(a => a.Kind == "pay" && a.Status == HttpStatusCode.OK));
        // 400 payments of 100 make 40000 of recharge, and the winnings fall by 300 for each
        // withdrawal answered OK.
        Assert.Equal((Writers * Rounds * 100m, 100_000m - all.Count(a => a.Kind == "withdraw" && a.Status == HttpStatusCode.OK) * 300m),
            await server.Wallet(player));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    /// <summary>
    /// Yields first, so the caller can go on adding work while this call runs. Only the status is
    /// kept, and the response is disposed here.
    /// </summary>
    private static async Task<(string, Session, int, HttpStatusCode)> Run(string kind, Session player, int amount, Func<Task<HttpResponseMessage>> call)
    {
        await Task.Yield();
        using var response = await call();
        return (kind, player, amount, response.StatusCode);
    }
}
