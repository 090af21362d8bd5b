/*
 * Plays matchmaking requests against a running server through game clients and checks the replies,
 * the start payloads and the wallets. Most tests share the fixture's server and register fresh
 * players on it, so they differ by stake to keep their queues and counts apart. The restart test
 * instead starts two hosts of its own, one after the other, over one data directory. Where a test
 * expects that nothing was sent, it calls Sync first and then looks at what is pending.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Queues by stake and size, refusals, one place per player, the stake taken once, refunds after a restart.</summary>
public sealed class MatchmakingTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// The payload claims a wallet of 100 whatever the player really has. A player holding 60 is
    /// still refused a stake of 100, so the claim does not decide.
    /// </summary>
    private static object Ask(GameClient c, int roomAmount, int players = 2) => new
    {
        playerId = c.PlayerId, profile = 1, playerWallet = 100.0, playerName = "someone", playersCount = players, roomAmount,
    };

    /// <summary>
    /// The player holds 60. A stake of 5000 is beyond that too, yet the expected reason is
    /// stake_not_allowed, so the stake is judged before the wallet. Only 100 gets as far as
    /// wallet_too_low.
    /// </summary>
    [Theory]
    [InlineData(7, "stake_not_allowed")]
    [InlineData(5000, "stake_not_allowed")]
    [InlineData(100, "wallet_too_low")]
    public async Task A_request_that_cannot_be_met_is_refused_to_the_sender(int roomAmount, string reason)
    {
        await using var c = await server.Player(recharge: 60);
        await c.Emit("MATCH_MAKING", Ask(c, roomAmount));
        var refused = await c.NextPayload("REQUEST_REFUSED");
        Assert.Equal(["event", "reason", "message"], TestServer.Keys(refused));
        Assert.Equal("MATCH_MAKING", (string)refused["event"]!);
        Assert.Equal(reason, (string)refused["reason"]!);
        Assert.Equal((60m, 0m), await server.Wallet(c.Session!));
    }

    [Fact]
    public async Task A_table_of_49_9_is_asked_for_as_49_and_charges_49_9()
    {
        // The wallet holds exactly one stake, so this also covers the limit where the balance
        // equals the price.
        await using var a = await server.Player(recharge: 49.9m);
        await using var b = await server.Player(recharge: 20, win: 40);
        var table = await Table.Queue(server, [a, b], 49);
        Assert.Equal(49.9m, (decimal)table.Start["stake"]!);
        // Two stakes make 99.8, and the prize is nine tenths of that: 99.8 × 0.9 = 89.82.
        Assert.Equal(89.82m, (decimal)table.Start["prize"]!);
        Assert.Equal((0m, 0m), await server.Wallet(a.Session!));
        // Recharge money is spent before winnings: 20 comes from recharge and the other 29.9 from
        // the 40 won, which leaves 10.1.
        Assert.Equal((0m, 10.1m), await server.Wallet(b.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task Asking_again_keeps_one_place_and_the_stake_is_taken_once()
    {
        await using var a = await server.Player(recharge: 100);
        await using var b = await server.Player(recharge: 100);
        await using var c = await server.Player(recharge: 100);
        // a asks three times for a three-player match: still one place, so b and c are needed to fill it.
        for (var i = 0; i < 3; i++)
        {
            await a.Emit("MATCH_MAKING", Ask(a, 20, 3));
        }
        await b.Emit("MATCH_MAKING", Ask(b, 20, 3));
        await a.Sync();
        await b.Sync();
        // Four requests have arrived from two players. If a's repeats counted as places, a
        // three-player match would have started by now.
        Assert.Empty(a.Pending("START_GAME"));
        await c.Emit("MATCH_MAKING", Ask(c, 20, 3));
        var table = await Table.Started(server, [a, b, c]);
        Assert.Equal(3, table.Start["allPlayersId"]!.AsArray().Count);
        // Asking again while playing (a client does after a reconnection) changes nothing and takes nothing more.
        await a.Emit("MATCH_MAKING", Ask(a, 20, 3));
        // The request made during play is answered with the match state. Waiting for that answer
        // ensures the wallets below are read after the server has handled the request.
        await a.NextPayload("MATCH_STATE");
        foreach (var x in new[] { a, b, c })
        {
            Assert.Equal((80m, 0m), await server.Wallet(x.Session!));
        }
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task Leaving_the_queue_or_disconnecting_gives_up_the_place()
    {
        await using var a = await server.Player(recharge: 100);
        // Declared without await using because the test disposes b halfway, and that disposal is
        // the disconnection under test.
        var b = await server.Player(recharge: 100);
        await using var c = await server.Player(recharge: 100);
        await using var d = await server.Player(recharge: 100);
        await a.Emit("MATCH_MAKING", Ask(a, 100));
        await a.EmitNone("LEAVE_MATCH");
        await a.Sync();
        await b.Emit("MATCH_MAKING", Ask(b, 100));
        await b.Sync();
        // With a gone from the queue, b is the only one counted. Had a kept the place, the two
        // would have filled a two-player match.
        Assert.Equal(1, await Online(100));
        await b.DisposeAsync();
        // The server has let go of b's place once the table list no longer counts it.
        var deadline = DateTime.UtcNow + GameClient.Cap;
        // The deadline runs on real time, not on the fixture's clock, which stands still unless a
        // test advances it.
        while (await Online(100) != 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "The disconnected player is still queued.");
            await Task.Delay(20);
        }
        await c.Emit("MATCH_MAKING", Ask(c, 100));
        await c.Sync();
        // A place still held for b would have paired with c and started a match, so c waiting
        // alone shows that the place is free.
        Assert.Empty(c.Pending("START_GAME"));
        await d.Emit("MATCH_MAKING", Ask(d, 100));
        var table = await Table.Started(server, [c, d]);
        // Neither a nor b got into a match, so both wallets must still hold the full 100.
        Assert.Equal((100m, 0m), await server.Wallet(a.Session!));
        Assert.Equal((100m, 0m), await server.Wallet(b.Session!));
        Assert.Equal(2, table.Seats.Count);
    }

    /// <summary>
    /// Reads the count for one entry fee from the admin table list. The figure covers the whole
    /// shared server, so a test that leaves players queued or playing at the same stake would
    /// change it; the 100 case refused above never queues. Single throws unless exactly one table
    /// has the fee.
    /// </summary>
    private async Task<int> Online(double fee)
    {
        var tables = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData")))["tables"]!.AsArray();
        return (int)tables.Single(t => (double)t!["entryFee"]! == fee)!["onlinePlayers"]!;
    }

    [Fact]
    public async Task The_table_list_counts_players_queued_or_playing_at_each_stake()
    {
        await using var a = await server.Player(recharge: 1000);
        await using var b = await server.Player(recharge: 1000);
        await using var c = await server.Player(recharge: 1000);
        // These two are in a running match, while c below waits for a four-player one. That gives
        // 2 playing + 1 queued = 3, and nobody at 500.
        await Table.Queue(server, [a, b], 250);
        await c.Emit("MATCH_MAKING", Ask(c, 250, 4));
        await c.Sync();
        var tables = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData")))["tables"]!.AsArray();
        Assert.Equal(3, (int)tables.Single(t => (double)t!["entryFee"]! == 250)!["onlinePlayers"]!);
        Assert.Equal(0, (int)tables.Single(t => (double)t!["entryFee"]! == 500)!["onlinePlayers"]!);
    }

    [Fact]
    public async Task Matches_running_when_the_server_stopped_are_refunded_when_it_starts_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        // Each call builds fresh options over the same directory and the database chosen for it,
        // so the second host finds what the first one stored. The clock is a fake that does not
        // advance by itself, so no turn or grace runs out in the first host.
        ServerOptions Options() => new()
        {
            DataDir = dir, Database = TestDatabase.For(dir), DevOtp = TestServer.DevOtp, PasswordIterations = 1_000, LogToConsole = false,
            Clock = new FakeTimeProvider(DateTimeOffset.UtcNow),
        };
        // Kept outside the first host's block because the second host is asked about the same two
        // players.
        Session sa, sb;
        await using (var host = await VelmoraServerHost.StartAsync(Options()))
        {
            sa = await Register(host);
            sb = await Register(host);
            // The stake of 25 empties both wallets, but a pays from two parts and b from one. A
            // refund put wholly into recharge would show as (25, 0) for a instead of (5, 20).
            host.Admin.CreditWallet(sa.Mobile, recharge: 5, win: 20);
            host.Admin.CreditWallet(sb.Mobile, recharge: 25);
            // The clients belong to the inner block, so they are disposed before the host. The
            // match has started and nobody has won when the host stops.
            await using var a = await GameClient.Connect(host.BaseUrl, sa);
            await using var b = await GameClient.Connect(host.BaseUrl, sb);
            await a.Emit("MATCH_MAKING", Ask(a, 25));
            await b.Emit("MATCH_MAKING", Ask(b, 25));
            await a.NextPayload("START_GAME");
            await b.NextPayload("START_GAME");
        }
        await using (var host = await VelmoraServerHost.StartAsync(Options()))
        {
            var wallets = new List<(decimal, decimal)>();
            foreach (var s in new[] { sa, sb })
            {
                // Logs in afresh on the second host, and the wallet request below carries the
                // player id and token from this login.
                var login = await TestServer.ToSession(await new HttpClient { BaseAddress = host.BaseUrl }.SendAsync(LoginRequest(host, s.Mobile)));
                using var http = new HttpClient { BaseAddress = host.BaseUrl };
                using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + login.PlayerId);
                request.Headers.Add(Accounts.Sessions.PlayerHeader, login.PlayerId);
                request.Headers.Add(Accounts.Sessions.TokenHeader, login.Token);
                var json = await TestServer.Json(await http.SendAsync(request));
                wallets.Add(((decimal)json["wallet"]!, (decimal)json["winWallet"]!));
            }
            // Exactly what was taken goes back to where it came from: 5 recharge and 20 winnings, and 25 recharge.
            Assert.Equal([(5m, 20m), (25m, 0m)], wallets);
            Assert.Empty(host.Admin.CheckLedger());
        }
        // Comes after both hosts are disposed, since they work in this directory while they run.
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The login is a GET that carries a JSON body, so the request is built by hand for SendAsync;
    /// GetAsync takes no content.
    /// </summary>
    private static HttpRequestMessage LoginRequest(VelmoraServerHost host, string mobile) =>
        new(HttpMethod.Get, new Uri(host.BaseUrl, "api/player/mobile/" + mobile))
        {
            Content = JsonContent(new JsonObject { ["password"] = TestServer.Password, ["mobileNumber"] = mobile, ["referedBy"] = "" }),
        };

    private static StringContent JsonContent(JsonObject body) =>
        new(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");

    /// <summary>
    /// Registration takes two calls in this order: create the account, then confirm it with the
    /// one-time code that Options gave the host. The session comes from the confirm reply.
    /// </summary>
    private static async Task<Session> Register(VelmoraServerHost host)
    {
        using var http = new HttpClient { BaseAddress = host.BaseUrl };
        var mobile = TestServer.NextMobile();
        await TestServer.Json(await http.PostAsync("api/player/create",
            JsonContent(new JsonObject { ["password"] = TestServer.Password, ["mobileNumber"] = mobile, ["referedBy"] = "" })));
        return await TestServer.ToSession(await http.PostAsync("api/player/confirm",
            JsonContent(new JsonObject { ["otp"] = TestServer.DevOtp, ["mobileNumber"] = mobile })));
    }
}
