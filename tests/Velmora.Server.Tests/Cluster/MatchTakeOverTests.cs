using Velmora.Server.Configuration;
using Velmora.Server.Tests.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>Node "node-a" of two sharing one database and one Redis, with a short lease so that a take-over is quick.</summary>
public sealed class ClusterNodeServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Redis = TestRedis.Address;
        options.RedisPrefix = TestRedis.NewPrefix("takeover");
        options.NodeId = "node-a";
        options.Realtime.LeaseTime = TimeSpan.FromSeconds(1);
        options.Realtime.MissedTurnsLimit = 1000;
    }

    /// <summary>A second node on the same database, Redis and clock.</summary>
    public Task<VelmoraServerHost> StartSecondNode() => VelmoraServerHost.StartAsync(new ServerOptions
    {
        DataDir = Options.DataDir,
        Database = Options.Database,
        DevOtp = Options.DevOtp,
        PasswordIterations = Options.PasswordIterations,
        AdminToken = Options.AdminToken,
        LogToConsole = false,
        Clock = Options.Clock,
        Realtime = Options.Realtime,
        Redis = Options.Redis,
        RedisPrefix = Options.RedisPrefix,
        NodeId = "node-b",
    });

    /// <summary>
    /// Returns once the lease of a match has been renewed <paramref name="count"/> times (its time to live in Redis
    /// going up), failing if another node than <paramref name="holder"/> holds it meanwhile.
    /// </summary>
    public async Task WaitForRenewals(string matchId, int count, string holder)
    {
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(Options.Redis!);
        var key = (StackExchange.Redis.RedisKey)(Options.RedisPrefix + "lease:" + matchId);
        var db = redis.GetDatabase();
        var deadline = DateTime.UtcNow + GameClient.Cap;
        var renewals = 0;
        TimeSpan? last = null;
        while (renewals < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"The lease of {matchId} was renewed {renewals} times, not {count}");
            var held = await db.StringGetAsync(key);
            Assert.Equal(holder, held.ToString());
            var left = await db.KeyTimeToLiveAsync(key);
            if (left > last) renewals++;
            last = left;
            await Task.Delay(20);
        }
    }

    /// <summary>The epoch of a running match's stored state, or null once it has ended.</summary>
    public long? Epoch(string matchId)
    {
        var database = TestDatabase.Open(DataDir);
        try
        {
            return database.Read(c => Storage.Database.Scalar(c, "SELECT epoch FROM match_states WHERE match_id = $m", null, ("$m", matchId))) is { } e
                ? Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)
                : null;
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }
}

/// <summary>
/// A match is owned by one node at a time: another node leaves it alone while its owner renews the lease, and takes it
/// over where it stood once the owner has gone; its players, connecting to the new owner, play it to one result, paid once.
/// </summary>
public sealed class MatchTakeOverTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    [Fact]
    public async Task A_match_whose_node_is_gone_is_taken_over_by_the_other_node_and_ends_with_one_result()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        await t.Play(6, 1);
        await t.Play(4, 1);
        await t.Play(3);
        await using var second = await server.StartSecondNode();
        // The owner renews its lease: the other node, started and sweeping meanwhile, leaves the match alone. Both
        // nodes sweep at the same pace, so by the owner's third renewal since the second node started, a whole lease
        // has gone by with the other node sweeping, and a lease that was not renewed would have been taken.
        await server.WaitForRenewals(t.MatchId, 3, holder: "node-a");
        Assert.Equal(1, server.Epoch(t.MatchId));

        // The owner goes (its players' connections with it) without letting anything go.
        foreach (var c in t.Humans)
        {
            await c.DisposeAsync();
        }
        await server.Host.StopAsync();
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (server.Epoch(t.MatchId) != 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "The second node never took the match over");
            await Task.Delay(50);
        }

        var board = t.Model;
        foreach (var old in t.Humans.ToList())
        {
            var now = await GameClient.Connect(second.BaseUrl, old.Session!);
            t.Replace(old, now);
            var state = await now.NextPayload("MATCH_STATE");
            Assert.Equal((t.MatchId, t.Ids[board.CurrentPlayer], 3), ((string)state["matchId"]!, (string)state["currentPlayerId"]!, (int)state["dieIndex"]!));
            var players = state["players"]!.AsArray();
            for (var p = 0; p < t.Ids.Count; p++)
            {
                Assert.Equal(Enumerable.Range(0, 4).Select(k => board.StepOf(p, k)), players[p]!["pawns"]!.AsArray().Select(v => (int)v!));
            }
        }
        await t.Play(2, 1);
        var loser = t.Current;
        var winner = t.Other;
        await loser.EmitNone("LEAVE_MATCH");
        Assert.Equal(winner.PlayerId, (string)(await winner.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
        Assert.Null(server.Epoch(t.MatchId));
        var admin = second.Services.GetService(typeof(Admin.ServerAdmin)) as Admin.ServerAdmin;
        Assert.Empty(admin!.CheckLedger());
        var wallets = new List<(decimal, decimal)>();
        using var http = new HttpClient();
        foreach (var c in new[] { winner, loser })
        {
            var json = await TestServer.Json(await http.SendAsync(WalletRequest(second.BaseUrl, c.Session!)));
            wallets.Add(((decimal)json["wallet"]!, (decimal)json["winWallet"]!));
        }
        Assert.Equal([(80m, 36m), (80m, 0m)], wallets);
        // The node that ended it recorded it once, with the throws played on the node before it.
        var record = (await TestServer.Json(await http.SendAsync(SessionRequest(second.BaseUrl, "api/matches/" + t.MatchId, loser.Session!))))["match"]!;
        Assert.Equal([6, 4, 3, 2], record["moves"]!.AsArray().Where(m => (string)m!["type"]! == "throw").Select(m => (int)m!["diceValue"]!));
        Assert.Equal((winner.PlayerId, "left"), ((string)record["winnerId"]!, (string)record["players"]!.AsArray().Single(p => (string)p!["playerId"]! == loser.PlayerId)!["out"]!));
        var database = TestDatabase.Open(server.DataDir);
        Assert.Equal(1L, Convert.ToInt64(database.Read(c => Storage.Database.Scalar(c, "SELECT COUNT(*) FROM match_records WHERE match_id = $m", null,
            ("$m", t.MatchId))), System.Globalization.CultureInfo.InvariantCulture));
        database.ClosePooledConnections();
        foreach (var c in t.Humans)
        {
            await c.DisposeAsync();
        }
    }

    public static HttpRequestMessage WalletRequest(Uri baseUrl, Session s) => SessionRequest(baseUrl, "api/player/wallet/" + s.PlayerId, s);

    public static HttpRequestMessage SessionRequest(Uri baseUrl, string path, Session s)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(baseUrl, path));
        request.Headers.Add(Accounts.Sessions.PlayerHeader, s.PlayerId);
        request.Headers.Add(Accounts.Sessions.TokenHeader, s.Token);
        return request;
    }
}

/// <summary>
/// Players whose sockets are on different nodes meet in the shared queue and play one match: the owner decides every
/// event, wherever it was sent, and its announcements reach both; when the owner goes, the other node plays the match on.
/// </summary>
public sealed class CrossNodeMatchTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    [Fact]
    public async Task Players_on_two_nodes_are_matched_together_and_play_on_after_the_owner_is_gone()
    {
        await using var second = await server.StartSecondNode();
        var onA = await server.Player(recharge: 100);
        var sessionB = await server.Register();
        server.Host.Admin.CreditWallet(sessionB.Mobile, 100, 0);
        var onB = await GameClient.Connect(second.BaseUrl, sessionB);
        var t = await Table.Queue(server, [onA, onB], 20);
        Assert.Equal(2, t.Humans.Count());
        await t.Play(6, 1);
        await t.Play(4, 1);
        await t.Current.Emit("send_predefined", new { messageId = 1, playerId = t.Current.PlayerId, playerName = "x" });
        foreach (var c in t.Humans)
        {
            Assert.Equal("Good luck!", (string)(await c.NextPayload("new_chat_message"))["content"]!);
        }
        await t.Play(3);
        // Either node tells either player of the match, whichever node owns it and holds the player's socket.
        using (var asking = new HttpClient())
        {
            foreach (var node in new[] { server.Host.BaseUrl, second.BaseUrl })
            {
                foreach (var c in t.Humans)
                {
                    var running = await TestServer.Json(await asking.SendAsync(MatchTakeOverTests.SessionRequest(node, "api/player/match", c.Session!)));
                    Assert.Equal(t.MatchId, (string?)running["matchId"]);
                }
            }
        }

        // The match is owned by the node that took the group from the shared queue; that node goes.
        var aOwns = await OwnerIs(t.MatchId, "node-a");
        var dying = aOwns ? server.Host : second;
        var staying = aOwns ? second : server.Host;
        var dyingClient = aOwns ? onA : onB;
        await dyingClient.DisposeAsync();
        await dying.StopAsync();
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (server.Epoch(t.MatchId) != 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "The other node never took the match over");
            await Task.Delay(50);
        }
        var back = await GameClient.Connect(staying.BaseUrl, dyingClient.Session!);
        t.Replace(dyingClient, back);
        var state = await back.NextPayload("MATCH_STATE");
        Assert.Equal((3, 20m), ((int)state["dieIndex"]!, (decimal)state["stake"]!));
        Assert.Equal(["Good luck!"], state["chat"]!.AsArray().Select(m => (string)m!["content"]!));
        await t.Play(2, 1);
        var loser = t.Current;
        var winner = t.Other;
        await loser.EmitNone("LEAVE_MATCH");
        Assert.Equal(winner.PlayerId, (string)(await winner.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
        var admin = (Admin.ServerAdmin)staying.Services.GetService(typeof(Admin.ServerAdmin))!;
        Assert.Empty(admin.CheckLedger());
        using var http = new HttpClient();
        var total = 0m;
        foreach (var c in new[] { winner, loser })
        {
            var json = await TestServer.Json(await http.SendAsync(MatchTakeOverTests.WalletRequest(staying.BaseUrl, c.Session!)));
            total += (decimal)json["wallet"]! + (decimal)json["winWallet"]!;
        }
        // The money is all there: the two stakes less the commission came back as the one prize.
        Assert.Equal(200m - 4m, total);
        foreach (var c in t.Humans)
        {
            await c.DisposeAsync();
        }
    }

    private async Task<bool> OwnerIs(string matchId, string nodeId)
    {
        var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(server.Options.Redis!);
        try
        {
            return (string?)await redis.GetDatabase().StringGetAsync(server.Options.RedisPrefix + "lease:" + matchId) == nodeId;
        }
        finally
        {
            await redis.DisposeAsync();
        }
    }
}

/// <summary>
/// A queue entry whose player nobody would play for is never seated: its node stopped with its socket, or its
/// socket closed on a node still running just as another node took the entry into a group.
/// </summary>
public sealed class SharedQueueTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    [Theory]
    [InlineData("node-gone", false, "left the queue with node node-gone, which has stopped")]
    [InlineData("node-live", true, "left the queue: their connection gone-socket on node node-live has closed")]
    public async Task An_entry_nobody_plays_for_is_dropped_and_the_live_players_are_matched_without_it(string entryNode, bool nodeRunning,
        string logged)
    {
        var stranded = await server.Register();
        server.Host.Admin.CreditWallet(stranded.Mobile, 100, 0);
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server.Options.Redis!);
        await using (redis)
        {
            var db = redis.GetDatabase();
            if (nodeRunning)
            {
                // The node runs and holds another socket; the entry's own socket has closed there.
                await db.StringSetAsync(server.Options.RedisPrefix + "alive:" + entryNode, "1", TimeSpan.FromMinutes(1));
                await db.SetAddAsync(server.Options.RedisPrefix + "sockets:" + entryNode, "open-socket");
            }
            var entry = new Velmora.Server.Realtime.QueueEntry(stranded.PlayerId, stranded.RecordId, "x", 0, entryNode, "gone-socket");
            await db.ListRightPushAsync(server.Options.RedisPrefix + "queue:2000:2", entry.ToJson());
        }
        var first = await server.Player(recharge: 100);
        await first.Emit("MATCH_MAKING", new { playerId = first.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 2, roomAmount = 20 });
        await server.WaitForLog($"Player {stranded.PlayerId} {logged}");
        await first.Sync();
        Assert.Empty(first.Pending("START_GAME"));
        var second = await server.Player(recharge: 100);
        await second.Emit("MATCH_MAKING", new { playerId = second.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 2, roomAmount = 20 });
        var start = await first.NextPayload("START_GAME");
        Assert.Equal(start["matchId"]!.ToJsonString(), (await second.NextPayload("START_GAME"))["matchId"]!.ToJsonString());
        Assert.Equal(new[] { first.PlayerId, second.PlayerId }.Order(StringComparer.Ordinal),
            start["allPlayersId"]!.AsArray().Select(n => (string)n!).Order(StringComparer.Ordinal));
        Assert.Equal((100m, 0m), await server.Wallet(stranded));
        await first.EmitNone("LEAVE_MATCH");
        await first.DisposeAsync();
        await second.DisposeAsync();
    }

    [Fact]
    public async Task A_player_seated_on_a_socket_that_closed_as_the_group_was_taken_calls_the_match_off_at_once()
    {
        await using var nodeB = await server.StartSecondNode();
        var stranded = await server.Register();
        server.Host.Admin.CreditWallet(stranded.Mobile, 100, 0);
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server.Options.Redis!);
        await using (redis)
        {
            // The socket was still open on the running node when the group was checked, and has closed there since.
            var db = redis.GetDatabase();
            await db.SetAddAsync(server.Options.RedisPrefix + "sockets:node-b", "closing-socket");
            var entry = new Velmora.Server.Realtime.QueueEntry(stranded.PlayerId, stranded.RecordId, "x", 0, "node-b", "closing-socket")
            {
                Session = Storage.Ids.Sha256(stranded.Token),
            };
            await db.ListRightPushAsync(server.Options.RedisPrefix + "queue:2500:2", entry.ToJson());
        }
        var first = await server.Player(recharge: 100);
        await first.Emit("MATCH_MAKING", new { playerId = first.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 2, roomAmount = 25 });
        var start = await first.NextPayload("START_GAME");
        var outEvent = await first.NextPayload("PLAYER_OUT");
        Assert.Equal((stranded.PlayerId, "dropped", true), ((string)outEvent["playerId"]!, (string)outEvent["reason"]!, (bool)outEvent["calledOff"]!));
        Assert.Equal((100m, 0m), await server.Wallet(stranded));
        Assert.Equal((100m, 0m), await server.Wallet(first.Session!));
        // The other player waits at the front of the queue again: the next one makes the group with them.
        var next = await server.Player(recharge: 100);
        await next.Emit("MATCH_MAKING", new { playerId = next.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 2, roomAmount = 25 });
        var again = await next.NextPayload("START_GAME");
        Assert.NotEqual((string)start["matchId"]!, (string)again["matchId"]!);
        Assert.Equal(new[] { first.PlayerId, next.PlayerId }.Order(StringComparer.Ordinal),
            again["allPlayersId"]!.AsArray().Select(n => (string)n!).Order(StringComparer.Ordinal));
        await first.EmitNone("LEAVE_MATCH");
        await first.DisposeAsync();
        await next.DisposeAsync();
    }
}
