/*
 * Drives a test server over HTTP and through its in-process admin object, and compares what a
 * client is answered with what the admin side has set or stored. Tests that need a player register
 * a fresh one, so wallets, claims and tournament entries start empty. The version, maintenance
 * switch, tables, notice and links belong to the one server that the class fixture shares, so a
 * test that changes them affects the tests after it unless it sets them back. Wallets are read as
 * a pair, the recharge balance first and the winnings second.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Content;

namespace Velmora.Server.Tests;

/// <summary>Version and maintenance, stake check, tournaments, daily tasks, referral earnings and the admin endpoints.</summary>
public sealed class ContentAndTaskTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Asks the public endpoint without a session, so it sees what a client sees, the maintenance
    /// answer included.
    /// </summary>
    private async Task<string> Version() =>
        (string)(await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/game-version")))["gameVersion"]!;

    [Fact]
    public async Task Version_follows_the_setting_and_maintenance_answers_0000()
    {
        server.Host.Admin.SetVersion("1.0.8");
        Assert.Equal("1.0.8", await Version());
        server.Host.Admin.SetMaintenance(true);
        Assert.Equal("0000", await Version());
        // Maintenance goes off before the last version is read, because the flag hides whatever
        // version is set. Left on, it would also answer 0000 to later readers of this shared
        // server.
        server.Host.Admin.SetMaintenance(false);
        server.Host.Admin.SetVersion("1.0.7");
        Assert.Equal("1.0.7", await Version());
    }

    /// <summary>
    /// Only winnings are credited, so 300 against 300 passes because they count towards the stake
    /// and the limit is inclusive, while 301 is one over. The 0 and 0 row skips the credit and
    /// shows that an empty wallet covers an empty stake.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true)]
    [InlineData(300, 301, false)]
    [InlineData(100, 50, true)]
    [InlineData(0, 0, true)]
    public async Task Stake_check_uses_the_total_balance(int winBalance, int stake, bool canJoin)
    {
        var s = await server.Register();
        if (winBalance > 0) server.Host.Admin.CreditWallet(s.Mobile, win: winBalance);
        var json = await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/player/canPlay/{stake}", session: s));
        Assert.Equal(canJoin, (bool)json["canJoin"]!);
    }

    /// <summary>
    /// The rows take zero, a negative amount and one above the upper bound of 100000, each through
    /// a different gateway's route.
    /// </summary>
    [Theory]
    [InlineData("payupi", 0)]
    [InlineData("zoxpay", -5)]
    [InlineData("lgpay", 100_001)]
    public async Task Recharge_amounts_must_be_positive_and_bounded(string gateway, int amount)
    {
        var s = await server.Register();
        var response = await server.Send(HttpMethod.Post, $"/api/payment/{gateway}/create", new { amount, playerId = s.PlayerId, mobileNumber = s.Mobile }, s);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Joining_a_tournament_charges_the_fee_once_and_holds_one_tournament_per_player()
    {
        // Under way until a month from now: a tournament past its end takes no entries.
        var start = Storage.Clock.Iso(DateTimeOffset.UtcNow.AddDays(-1));
        var end = Storage.Clock.Iso(DateTimeOffset.UtcNow.AddDays(30));
        // The fee is 50 and there are two places, which a and b will fill. SaveTournament returns
        // the id that the joins below refer to.
        var id = server.Host.Admin.SaveTournament(new TournamentDetail("", "Test Cup", start, end, 50, 1000, 0, 2, "ongoing"));
        var other = server.Host.Admin.SaveTournament(new TournamentDetail("", "Other Cup", start, end, 10, 100, 0, 10, "ongoing"));
        var a = await server.Register();
        var b = await server.Register();
        var c = await server.Register();
        var poor = await server.Register();
        foreach (var p in new[] { a, b, c })
        {
            // 30 and 100 make 130 in two balances, neither chosen by chance: the fee of 50 is more
            // than the recharge part, so a join has to draw on both.
            server.Host.Admin.CreditWallet(p.Mobile, recharge: 30, win: 100);
        }
        // One rupee short of the fee, so the refusal below comes from the balance alone.
        server.Host.Admin.CreditWallet(poor.Mobile, recharge: 49);

        Task<HttpResponseMessage> Join(Session p, string t) =>
            server.Send(HttpMethod.Post, "/api/tournaments/join", new { playerId = p.PlayerId, tournamentId = t }, p);

        Assert.Equal(HttpStatusCode.BadRequest, (await Join(poor, id)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Join(a, id)).StatusCode);
        // The fee takes the recharge balance first: all 30 of it, then 20 of the 100 winnings,
        // which leaves 80.
        Assert.Equal((0, 80), await server.Wallet(a));
        // The other cup has room and costs 10 of a's 80, so only the entry a already holds can
        // refuse him.
        Assert.Equal(HttpStatusCode.Conflict, (await Join(a, other)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Join(b, id)).StatusCode);
        // c has 130 and no entry, so this conflict comes from the two places being taken.
        Assert.Equal(HttpStatusCode.Conflict, (await Join(c, id)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Join(c, "no-such-tournament")).StatusCode);
        // The refused attempts of poor and c must not be counted, so the number stays at two.
        Assert.Equal(2, server.Host.Admin.GetTournaments().Single(t => t.Id == id).PlayersJoined);
        Assert.Equal(id, (string)(await TestServer.Json(await server.Login(a.Mobile)))["tournamentId"]!);

        // Once the tournament is over its players may join another.
        server.Host.Admin.SetTournamentStatus(id, "completed");
        // Logging in again fetches the player as he is now; the earlier session object still holds
        // the record from registration.
        var again = await TestServer.ToSession(await server.Login(a.Mobile));
        Assert.Equal("", (string)again.Player["tournamentId"]!);
        Assert.Equal(HttpStatusCode.OK, (await Join(again, other)).StatusCode);

        // Reopened, the finished tournament still has b's entry: joining it again is refused, not a failure.
        server.Host.Admin.SetTournamentStatus(id, "upcoming");
        var bAgain = await TestServer.ToSession(await server.Login(b.Mobile));
        Assert.Equal(HttpStatusCode.Conflict, (await Join(bAgain, id)).StatusCode);
        // CheckLedger lists what does not add up, so an empty list covers both the fees charged
        // and the joins refused.
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    /// <summary>
    /// JSON has no number for infinity or NaN, so a table holding one could not be written into the
    /// public table list. The rows put such a value in the prize and in the online count.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, 5.0)]
    [InlineData(double.NaN, 5.0)]
    [InlineData(100.0, double.PositiveInfinity)]
    public void Tables_with_numbers_that_cannot_be_answered_are_refused(double prize, double online)
    {
        var before = server.Host.Admin.GetTables();
        Assert.Throws<Velmora.Server.Admin.AdminException>(() =>
            server.Host.Admin.SetTables([new Velmora.Server.Content.TableData(90, 10, 5, prize, online)]));
        // Assert.Equal compares the lists element by element, so this shows that the refused call
        // left the earlier tables in place.
        Assert.Equal(before, server.Host.Admin.GetTables());
    }

    [Fact]
    public async Task Daily_tasks_count_todays_matches_and_pay_each_reward_once()
    {
        var s = await server.Register();
        // The task endpoints know the player by his RecordId, whereas RecordMatch further down
        // takes his PlayerId.
        var status = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/dailyTasks/status/" + s.RecordId, session: s));
        Assert.Equal(0, (int)status["data"]!["gamesPlayed"]!);
        Assert.Equal(["PLAY", "PLAY", "PLAY", "WIN", "WIN", "WIN"], status["data"]!["tasks"]!.AsArray().Select(t => (string)t!["progressType"]!));
        // With no match played the claim is a bad request; a conflict is kept for a reward already
        // paid.
        Assert.Equal(HttpStatusCode.BadRequest, (await ClaimSix(s, 1)).StatusCode);

        for (var i = 0; i < 10; i++)
        {
            // Even values of i are wins: 0, 2, 4, 6 and 8, so five wins in ten matches, just
            // enough for PLAY_10 and WIN_5.
            server.Host.Admin.RecordMatch(s.PlayerId, won: i % 2 == 0);
        }
        // The second form of the endpoint, with a doubled slash and lower-case path, answers with
        // two tasks instead of six but counts the same matches. The whole JSON text is compared,
        // so names and their order matter too.
        var two = await TestServer.Json(await server.Send(HttpMethod.Get, "//api/dailytasks/status/" + s.RecordId, session: s));
        Assert.Equal("""{"gamesPlayed":10,"gamesWon":5,"play10Eligible":true,"play10Claimed":false,"win5Eligible":true,"win5Claimed":false}""",
            two["status"]!.ToJsonString());

        Assert.Equal(HttpStatusCode.OK, (await ClaimSix(s, 1)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimSix(s, 1)).StatusCode);
        // Task 1 and PLAY_10 are one reward behind two endpoints, as are task 4 and WIN_5. A claim
        // through either must block the other, which is tried in both directions here.
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimTwo(s, "PLAY_10")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ClaimTwo(s, "WIN_5")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimSix(s, 4)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await ClaimSix(s, 2)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await ClaimTwo(s, "WIN_50")).StatusCode);
        // Only the two accepted claims pay, 15 together, and the money goes to the recharge
        // balance, not to the winnings.
        Assert.Equal((5 + 10, 0), await server.Wallet(s));

        var after = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/dailyTasks/status/" + s.RecordId, session: s));
        var claimed = after["data"]!["tasks"]!.AsArray().Select(t => (bool)t!["claimed"]!);
        // The flags follow the order of the task list, so the first and fourth entries are tasks 1
        // and 4. Task 4 was claimed as WIN_5 and must still show as claimed here.
        Assert.Equal([true, false, false, true, false, false], claimed);
        Assert.Equal(10, (int)(await TestServer.Json(await server.Login(s.Mobile)))["matchesPlayed"]!);
    }

    [Fact]
    public async Task Referrers_earn_a_share_of_paid_recharges_by_level()
    {
        // Builds a chain of three, each registered with the code of the one before, so that
        // child's payment has two levels above it.
        var grand = await server.Register();
        var parent = await server.Register(referral: (string)grand.Player["referalCode"]!);
        var child = await server.Register(referral: (string)parent.Player["referalCode"]!);
        // Creating the order is not enough; the earnings come from the payment page being
        // submitted.
        await server.SubmitPaymentPage(await server.CreateRecharge(child, 1000));

        var parentEarnings = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/referral/transactions/" + parent.PlayerId, session: parent)))["transactions"]!.AsArray();
        var grandEarnings = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/referral/transactions/" + grand.PlayerId, session: grand)))["transactions"]!.AsArray();
        // Levels count upwards from the payer. Of 1000, the direct referrer gets 50, which is 5
        // percent, and the one above him 20, which is 2 percent.
        Assert.Equal((child.PlayerId, 1, 50m), ((string)parentEarnings[0]!["fromPlayerId"]!, (int)parentEarnings[0]!["level"]!, (decimal)parentEarnings[0]!["earnedAmount"]!));
        Assert.Equal((child.PlayerId, 2, 20m), ((string)grandEarnings[0]!["fromPlayerId"]!, (int)grandEarnings[0]!["level"]!, (decimal)grandEarnings[0]!["earnedAmount"]!));
        // Each row names the referred player and his avatar, as his account has them.
        foreach (var row in new[] { parentEarnings[0]!, grandEarnings[0]! })
            Assert.Equal(((string)child.Player["playerName"]!, (int)child.Player["profileImageIndex"]!), ((string)row["playerName"]!, (int)row["profileImageIndex"]!));
        Assert.Equal((50, 0), await server.Wallet(parent));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("wrong-token", HttpStatusCode.Unauthorized)]
    [InlineData("test-admin-token", HttpStatusCode.OK)]
    public async Task Admin_endpoints_need_the_admin_token(string? token, HttpStatusCode expected)
    {
        // The request is built by hand so that the token header can be left out, wrong or right.
        using var request = new HttpRequestMessage(HttpMethod.Put, "api/admin/notice")
        {
            Content = JsonContent("""{"title":"Diwali bonus","content":"Double rewards this week."}"""),
        };
        if (token is not null)
        {
            request.Headers.Add("x-admin-token", token);
        }
        Assert.Equal(expected, (await server.Http.SendAsync(request)).StatusCode);
        // Only the accepted row reads the notice back, to show that the edit reached the public
        // endpoint.
        if (expected == HttpStatusCode.OK)
        {
            var notice = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/notice/"));
            Assert.Equal("Diwali bonus", (string)notice["title"]!);
        }
    }

    [Fact]
    public async Task Admin_edits_of_tables_and_links_show_in_the_public_reads()
    {
        var tables = server.Host.Admin.GetTables();
        // Adds table 99 to the present list instead of replacing it, since SetTables takes the
        // complete list.
        server.Host.Admin.SetTables([.. tables, new TableData(99, 49.9, 10, 89.82, 0)]);
        var read = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData")))["tables"]!.AsArray();
        Assert.Contains(read, t => (int)t!["tableId"]! == 99 && (double)t["entryFee"]! == 49.9);
        // Puts the first list back, because the other tests read the same server.
        server.Host.Admin.SetTables(tables);

        server.Host.Admin.SetLink("telegram", "https://t.me/velmora_support");
        var links = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/links/"))).AsArray();
        var telegram = links.Single(l => (string)l!["name"]! == "telegram")!;
        Assert.Equal(("https://t.me/velmora_support", 1), ((string)telegram["url"]!, (int)telegram["__v"]!));
        // A link must not carry a script scheme that a client might open, and the next call gives
        // a negative entry fee, the second value of TableData. Both are refused with an
        // AdminException.
        Assert.Throws<Admin.AdminException>(() => server.Host.Admin.SetLink("support", "javascript:alert(1)"));
        Assert.Throws<Admin.AdminException>(() => server.Host.Admin.SetTables([new TableData(1, -5, 10, 0, 0)]));
    }

    /// <summary>
    /// The six-task endpoint is sent a form, with the task number written in the invariant culture;
    /// ClaimTwo sends JSON and names the task by a text such as WIN_5.
    /// </summary>
    private Task<HttpResponseMessage> ClaimSix(Session s, int taskId) =>
        server.Send(HttpMethod.Post, "/api/dailyTasks/claim", session: s,
            content: new FormUrlEncodedContent(new Dictionary<string, string> { ["userId"] = s.RecordId, ["taskId"] = taskId.ToString(System.Globalization.CultureInfo.InvariantCulture) }));

    private Task<HttpResponseMessage> ClaimTwo(Session s, string taskType) =>
        server.Send(HttpMethod.Post, "//api/dailytasks/claim", new { userId = s.RecordId, taskType }, s);

    private static StringContent JsonContent(string json) => new(json, System.Text.Encoding.UTF8, "application/json");
}
