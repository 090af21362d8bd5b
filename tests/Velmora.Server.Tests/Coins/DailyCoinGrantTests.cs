/*
 * Checks the daily coin endpoint over HTTP, then reads the wallet, ledger and rupee columns back
 * to see what a collect really changed. Daily sends a GET to look or a POST to collect, and Read
 * unpacks the reply, which has the same shape whether the grant was paid or refused. The coin
 * tests share one fixture server, so each registers its own players and their balances never mix.
 * The second class sends the same requests to a server without coins, where the path must answer
 * 404 and the database must hold no coin rows.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Money;

namespace Velmora.Server.Tests.Coins;

/// <summary>The daily grant of the coin edition: once per Indian calendar day, exactly, for the session's own player.</summary>
public sealed class DailyCoinGrantTests(CoinServer server) : IClassFixture<CoinServer>
{
    /// <summary>
    /// The path names s while the session comes from as_, so a test can ask for one player with
    /// another's credentials; left out, s asks for himself.
    /// </summary>
    private Task<HttpResponseMessage> Daily(HttpMethod method, Session s, Session? as_ = null) =>
        server.Send(method, "/api/coins/daily/" + s.PlayerId, session: as_ ?? s);

    /// <summary>
    /// Reads the body whatever the status, because a refused collect carries the same three keys as
    /// a paid one. A missing or additional key fails here, before any value is compared.
    /// </summary>
    private static async Task<(HttpStatusCode Status, decimal Coins, string NextGrantAt, long Grant)> Read(Task<HttpResponseMessage> request)
    {
        var response = await request;
        var answer = await TestServer.JsonAnyStatus(response);
        Assert.Equal(["coins", "nextGrantAt", "grant"], TestServer.Keys(answer));
        return (response.StatusCode, (decimal)answer["coins"]!, (string)answer["nextGrantAt"]!, (long)answer["grant"]!);
    }

    [Fact]
    public async Task The_grant_is_paid_once_per_India_day_and_again_after_midnight_in_India()
    {
        // The fixture's clock starts at 2026-12-24 06:00 UTC, 11:30 in India; only this test moves it, to the next Indian day.
        var s = await server.Register();
        var today = Storage.Clock.IndiaDay(server.Clock.GetUtcNow());
        // The expected dates below are literals, so a fixture clock on another day fails here
        // first.
        Assert.Equal("2026-12-24", today);

        // Before the first collect, nextGrantAt is the midnight that began today: already past, so
        // the grant is open. Looking leaves the 1000 coins alone.
        Assert.Equal((HttpStatusCode.OK, 1000m, "2026-12-24T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Get, s)));
        Assert.Equal((HttpStatusCode.OK, 1200m, "2026-12-25T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Post, s)));
        // The second collect gets 409, yet still reports the balance and the coming midnight.
        Assert.Equal((HttpStatusCode.Conflict, 1200m, "2026-12-25T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Post, s)));
        Assert.Equal((HttpStatusCode.OK, 1200m, "2026-12-25T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Get, s)));

        // 23:59:59 in India is still the same day; a second later it is the next one.
        server.Clock.AdjustTime(new DateTimeOffset(2026, 12, 24, 18, 29, 59, TimeSpan.Zero));
        Assert.Equal((HttpStatusCode.Conflict, 1200m, "2026-12-25T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Post, s)));
        // This reaches 18:30:00 UTC, which is midnight in India but still 24 December in UTC, so a
        // day counted in UTC would fail the checks that follow.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((HttpStatusCode.OK, 1200m, "2026-12-25T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Get, s)));
        Assert.Equal((HttpStatusCode.OK, 1400m, "2026-12-26T00:00:00+05:30", 200L), await Read(Daily(HttpMethod.Post, s)));
        Assert.Equal((1400m, 0m), await server.Wallet(s));

        // Ledger deltas are in hundredths: 100,000 is 1000 coins and 20,000 is 200. One starting
        // row and two daily rows add up to the 1400 in the wallet.
        Assert.Equal([
            new LedgerRow(Ledger.StartingCoins, "COIN", 100_000, 0), new LedgerRow(Ledger.DailyCoins, "COIN", 20_000, 0),
            new LedgerRow(Ledger.DailyCoins, "COIN", 20_000, 0),
        ], server.LedgerOf(s));
        Assert.Equal((0L, 0L), server.RupeesOf(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task Many_collects_at_once_pay_one_grant()
    {
        var s = await server.Register();
        // WhenAll enumerates the lazy Select, so all 24 requests are started before any reply is
        // awaited. One 200 and 23 conflicts account for every reply, and even the refused ones
        // must already show 1200 coins.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Read(Daily(HttpMethod.Post, s))));
        Assert.Equal(1, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(23, answers.Count(a => a.Status == HttpStatusCode.Conflict));
        Assert.All(answers, a => Assert.Equal(1200m, a.Coins));
        Assert.Equal((1200m, 0m), await server.Wallet(s));
        Assert.Single(server.LedgerOf(s), r => r.Kind == Ledger.DailyCoins);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task Only_the_session_of_the_player_in_the_path_is_answered(string method)
    {
        var owner = await server.Register();
        var other = await server.Register();
        var strangers = new[] { other, owner with { Token = new string('0', 64) }, owner with { Token = "" } };
        foreach (var stranger in strangers)
        {
            var response = await Daily(new HttpMethod(method), owner, stranger);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }
        // Both wallets are read because a wrongly accepted POST could have paid either the player
        // in the path or the one whose session was sent.
        Assert.Equal((1000m, 0m), await server.Wallet(owner));
        Assert.Equal((1000m, 0m), await server.Wallet(other));
    }
}

/// <summary>The money edition knows nothing of coins: no coin endpoints, no edition key, no coin rows.</summary>
public sealed class MoneyEditionTests(TestServer server) : IClassFixture<TestServer>
{
    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task The_daily_coin_endpoints_are_not_there(string method)
    {
        var s = await server.Register();
        // The answer must be the same 404 with and without a session, so the edition decides here
        // and not the credentials.
        foreach (var session in new[] { s, null })
        {
            var response = await server.Send(new HttpMethod(method), "/api/coins/daily/" + s.PlayerId, session: session);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            Assert.Equal("""{"message":"Not available in this edition."}""", (await TestServer.JsonAnyStatus(response)).ToJsonString());
        }
        Assert.Equal((0m, 0m), await server.Wallet(s));
        // Adds two counts over the whole database, so a coin row of any player makes the sum more
        // than zero.
        var coinRows = server.Host.Services.GetRequiredService<Storage.Database>().Read(c => Storage.Database.Scalar(c,
            "SELECT (SELECT COUNT(*) FROM coin_balances) + (SELECT COUNT(*) FROM ledger WHERE currency <> 'INR')"));
        Assert.Equal(0L, Convert.ToInt64(coinRows, System.Globalization.CultureInfo.InvariantCulture));
        var version = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/game-version"));
        Assert.Equal(["gameVersion"], TestServer.Keys(version));
    }
}
