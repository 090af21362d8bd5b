/*
 * Exercises a server running in coin mode through HTTP, game sockets and the admin interface, then
 * checks wallets, ledger rows and the separate rupee columns against each other. Tests share one
 * server but register their own players, so each balance starts at 1000 coins. Wallet answers are
 * in whole units while the ledger and rupee columns hold hundredths: 1000 coins appear as 100_000.
 * CheckLedger returning nothing serves as the closing consistency check in the tests that call it.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Money;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Coins;

/// <summary>The coin edition against its real server: coins at registration, matches, tournaments and tasks in coins, no money endpoints.</summary>
public sealed class CoinEditionTests(CoinServer server) : IClassFixture<CoinServer>
{
    [Fact]
    public async Task Registration_grants_the_starting_coins_in_the_coin_ledger_and_no_rupees()
    {
        var s = await server.Register();
        Assert.Equal((1000m, 0m), ((decimal)s.Player["wallet"]!, (decimal)s.Player["winWallet"]!));
        Assert.Equal((1000m, 0m), await server.Wallet(s));
        // A login opens no second balance and grants nothing again.
        var again = await TestServer.Json(await server.Login(s.Mobile));
        Assert.Equal((1000m, 0m), ((decimal)again["wallet"]!, (decimal)again["winWallet"]!));
        // The whole ledger is compared, so a second grant made by the login above would show as an
        // extra row.
        Assert.Equal([new LedgerRow(Ledger.StartingCoins, "COIN", 100_000, 0)], server.LedgerOf(s));
        Assert.Equal((0L, 0L), server.RupeesOf(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task The_wallet_answer_names_no_rupee_limits()
    {
        var s = await server.Register();
        var wallet = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/wallet/" + s.PlayerId, session: s));
        // The complete key list is compared, so any further field in the answer fails the test.
        Assert.Equal(["wallet", "winWallet"], TestServer.Keys(wallet));
    }

    [Fact]
    public async Task The_version_answer_names_the_coin_edition()
    {
        var version = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/game-version"));
        Assert.Equal(["gameVersion", "edition"], TestServer.Keys(version));
        Assert.Equal("coins", (string)version["edition"]!);
    }

    /// <summary>
    /// Method, path and body of each refused call. The {playerId} and {mobile} marks are filled in
    /// by the test, because the player is registered only once it runs; a null body means none is
    /// sent.
    /// </summary>
    public static TheoryData<string, string, string?> MoneyEndpoints => new()
    {
        { "POST", "/api/payment/payupi/create", """{"amount":100,"playerId":"{playerId}","mobileNumber":"{mobile}"}""" },
        { "POST", "/api/payment/zoxpay/create", """{"amount":100,"playerId":"{playerId}","mobileNumber":"{mobile}"}""" },
        { "POST", "/api/payment/lgpay/create", """{"amount":100,"playerId":"{playerId}","type":"INRUPI"}""" },
        { "GET", "/pay/0123456789abcdef0123456789abcdef", null },
        { "POST", "/pay/0123456789abcdef0123456789abcdef/pay", null },
        { "POST", "/pay/0123456789abcdef0123456789abcdef/cancel", null },
        { "POST", "/api/withdrawals/createWithdrawalRequest", """{"mobileNumber":"{mobile}","amountRequested":300}""" },
        { "GET", "/api/player/withdrawal-requests/{playerId}", null },
    };

    [Theory]
    [MemberData(nameof(MoneyEndpoints))]
    public async Task Gateways_and_withdrawals_are_refused_with_or_without_a_session(string method, string path, string? body)
    {
        var s = await server.Register();
        // The same 403 is expected with no session at all, so the refusal must not depend on who
        // is asking, nor turn into a demand to log in.
        foreach (var session in new[] { s, null })
        {
            // Paths without the mark pass through unchanged, and a null body stays null because
            // the ?. skips the whole chain of replacements.
            var response = await server.Send(new HttpMethod(method), path.Replace("{playerId}", s.PlayerId),
                body?.Replace("{playerId}", s.PlayerId).Replace("{mobile}", s.Mobile), session);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            var answer = await TestServer.JsonAnyStatus(response);
            Assert.Equal(["message"], TestServer.Keys(answer));
            Assert.Equal("Not available in this edition.", (string)answer["message"]!);
        }
        Assert.Equal((1000m, 0m), await server.Wallet(s));
        // Adds this player's payment and withdrawal rows; the sum is zero only if the refused
        // calls stored neither.
        var orders = server.Database.Read(c => Database.Scalar(c,
            "SELECT (SELECT COUNT(*) FROM payments WHERE player = $p) + (SELECT COUNT(*) FROM withdrawals WHERE player = $p)", null,
            ("$p", s.RecordId)));
        Assert.Equal(0L, Convert.ToInt64(orders, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Referral_shares_do_not_exist_in_the_coin_edition()
    {
        var s = await server.Register();
        // A share earned in money days stays unseen.
        await server.Database.WriteAsync((c, tx) => Database.Execute(c,
            "INSERT INTO referral_earnings (earner, from_player_id, level, amount_paise, at) VALUES ($e, 'P1', 1, 500, '2026-01-01T00:00:00.000Z')",
            tx, ("$e", s.RecordId)));
        var answer = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/referral/transactions/" + s.PlayerId, session: s));
        // The row inserted above belongs to this very player, so the empty list shows that shares
        // are withheld, not that there are none.
        Assert.Equal("""{"success":true,"transactions":[]}""", answer.ToJsonString());
    }

    [Fact]
    public async Task A_match_takes_the_stakes_and_pays_the_prize_in_coins_and_leaves_the_rupees_alone()
    {
        await using var a = await server.Player();
        await using var b = await server.Player();
        // Both held rupees before the server played for coins.
        foreach (var c in new[] { a, b })
        {
            // 30_000 and 4_000 paise are 300 and 40 rupees. They are written directly with an
            // explicit currency, since the admin credit of this server gives coins.
            server.Database.WriteSync((conn, tx) =>
                Ledger.Apply(conn, tx, c.Session!.RecordId, Currency.Rupees, 30_000, 4_000, Ledger.AdminCredit, "admin", server.Clock));
        }
        var table = await Table.Queue(server, [a, b], 50);
        // Two stakes of 50 make a pot of 100, of which 90 is paid out as the prize.
        Assert.Equal((50m, 90m), ((decimal)table.Start["stake"]!, (decimal)table.Start["prize"]!));
        Assert.Equal((950m, 0m), await server.Wallet(a.Session!));
        Assert.Equal((950m, 0m), await server.Wallet(b.Session!));
        var winner = table.Current;
        var loser = winner == a ? b : a;
        await table.PlayToWin();
        // Read from the loser's socket: the win is announced to the beaten player too, with the
        // same prize.
        Assert.Equal(90m, (decimal)(await loser.NextPayload("ON_PLAYER_WIN"))["prize"]!);

        // The stake left the first balance (1000 - 50 = 950) and the prize entered the second, so
        // winnings stay apart from the coins the player started with.
        Assert.Equal((950m, 90m), await server.Wallet(winner.Session!));
        Assert.Equal((950m, 0m), await server.Wallet(loser.Session!));
        var rupeeCredit = new LedgerRow(Ledger.AdminCredit, "INR", 30_000, 4_000);
        // Rows come back ordered by id, so this checks the sequence as well as the amounts: grant,
        // rupee credit, stake, prize. The stake of 50 is -5_000 in the first delta and the prize
        // of 90 is 9_000 in the second.
        Assert.Equal([
            new LedgerRow(Ledger.StartingCoins, "COIN", 100_000, 0), rupeeCredit,
            new LedgerRow(Ledger.MatchStake, "COIN", -5_000, 0), new LedgerRow(Ledger.MatchPrize, "COIN", 0, 9_000),
        ], server.LedgerOf(winner.Session!));
        Assert.Equal([
            new LedgerRow(Ledger.StartingCoins, "COIN", 100_000, 0), rupeeCredit, new LedgerRow(Ledger.MatchStake, "COIN", -5_000, 0),
        ], server.LedgerOf(loser.Session!));
        Assert.Equal((30_000L, 4_000L), server.RupeesOf(winner.Session!));
        Assert.Equal((30_000L, 4_000L), server.RupeesOf(loser.Session!));
        Assert.Equal("COIN", server.Database.Read(c => Database.Scalar(c, "SELECT currency FROM matches WHERE id = $id", null, ("$id", table.MatchId))));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task Rupees_do_not_pay_a_stake_in_the_coin_edition()
    {
        await using var poor = await server.Player();
        // 5,000 rupees, far more than the stake asked for below, so a refusal can only come from
        // the coin balance.
        server.Database.WriteSync((c, tx) =>
            Ledger.Apply(c, tx, poor.Session!.RecordId, Currency.Rupees, 500_000, 0, Ledger.AdminCredit, "admin", server.Clock));
        // The entry fee of 990 is a quick way to bring the player down from 1000 coins to 10.
        var id = server.Host.Admin.SaveTournament(new Content.TournamentDetail("", "Dear cup", "2026-12-01T00:00:00.000Z",
            "2027-01-31T00:00:00.000Z", 990, 5000, 0, 50, "ongoing"));
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/tournaments/join",
            new { playerId = poor.PlayerId, tournamentId = id }, poor.Session)).StatusCode);
        Assert.Equal((10m, 0m), await server.Wallet(poor.Session!));

        await poor.Emit("MATCH_MAKING", new { playerId = poor.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 50 });
        // The filter picks the refusal that answers the search, whatever other event might be
        // refused.
        var refused = await poor.NextPayload("REQUEST_REFUSED", p => (string?)p["event"] == "MATCH_MAKING");
        Assert.Equal("wallet_too_low", (string)refused["reason"]!);
        // Both sides of the limit: a stake of 10 equals the balance and is allowed, 11 is one coin
        // too many.
        foreach (var (stake, can) in new[] { (10, true), (11, false) })
        {
            var canPlay = await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/player/canPlay/{stake}", session: poor.Session));
            Assert.Equal(can, (bool)canPlay["canJoin"]!);
        }
        // Neither the joined tournament nor the refused search drew on the rupees.
        Assert.Equal((500_000L, 0L), server.RupeesOf(poor.Session!));
    }

    [Fact]
    public async Task Tournament_entries_and_daily_task_rewards_move_coins()
    {
        var s = await server.Register();
        var id = server.Host.Admin.SaveTournament(new Content.TournamentDetail("", "Coin cup", "2026-12-01T00:00:00.000Z",
            "2027-01-31T00:00:00.000Z", 100, 5000, 0, 50, "ongoing"));
        var joined = await server.Send(HttpMethod.Post, "/api/tournaments/join", new { playerId = s.PlayerId, tournamentId = id }, s);
        Assert.Equal(HttpStatusCode.OK, joined.StatusCode);
        Assert.Equal((900m, 0m), await server.Wallet(s));

        // Ten recorded matches complete PLAY_10; they are all losses, so playing is enough and
        // winning is not needed.
        for (var i = 0; i < 10; i++)
        {
            server.Host.Admin.RecordMatch(s.PlayerId, won: false);
        }
        var claimed = await TestServer.Json(await server.Send(HttpMethod.Post, "//api/dailytasks/claim",
            new { userId = s.RecordId, taskType = "PLAY_10" }, s));
        Assert.Equal(5, (int)claimed["reward"]!);
        // 1000 less the fee of 100, plus the reward of 5, gives 905. The reward joins the first
        // balance, not the winnings.
        Assert.Equal((905m, 0m), await server.Wallet(s));
        Assert.Equal([
            new LedgerRow(Ledger.StartingCoins, "COIN", 100_000, 0), new LedgerRow(Ledger.TournamentFee, "COIN", -10_000, 0),
            new LedgerRow(Ledger.TaskReward, "COIN", 500, 0),
        ], server.LedgerOf(s));
        Assert.Equal((0L, 0L), server.RupeesOf(s));
    }

    [Fact]
    public async Task The_admin_credit_of_the_coin_edition_credits_coins()
    {
        var s = await server.Register();
        // The same admin call that credits rupees on a money server; here 50 and 5 become 5_000
        // and 500 in COIN.
        var after = server.Host.Admin.CreditWallet(s.Mobile, 50, 5);
        Assert.Equal((1050m, 5m), (after.Wallet, after.WinWallet));
        Assert.Equal((1050m, 5m), await server.Wallet(s));
        Assert.Equal((0L, 0L), server.RupeesOf(s));
        // Only the last row is compared, as the starting grant comes before it.
        Assert.Equal(new LedgerRow(Ledger.AdminCredit, "COIN", 5_000, 500), server.LedgerOf(s)[^1]);
    }
}
