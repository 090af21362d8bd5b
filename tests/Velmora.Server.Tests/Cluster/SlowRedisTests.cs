using System.Diagnostics;
using Velmora.Server.Configuration;
using Velmora.Server.Tests.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>A node whose Redis answers through a relay that can hold every answer back, with a short lease so that it sweeps often.</summary>
public sealed class SlowRedisServer : RealtimeServer, IDisposable
{
    public SlowRelay Relay { get; } = new(TestRedis.Address);

    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Redis = Relay.Address;
        options.RedisPrefix = TestRedis.NewPrefix("slow");
        options.NodeId = "node-a";
        options.Realtime.LeaseTime = TimeSpan.FromSeconds(1);
        options.Realtime.MissedTurnsLimit = 1000;
    }

    public void Dispose() => Relay.Dispose();
}

/// <summary>
/// Redis answering late holds up no match: while the node renews its matches' leases (and asks whatever else it
/// asks), each event of a match costs at most its own question (its player's shared flood limit), never the
/// node's other work with Redis.
/// </summary>
public sealed class SlowRedisTests(SlowRedisServer server) : IClassFixture<SlowRedisServer>
{
    private static readonly TimeSpan Late = TimeSpan.FromMilliseconds(200);

    [Fact]
    public async Task A_match_plays_at_its_own_pace_while_the_node_waits_for_a_slow_redis()
    {
        var tables = new List<Table>();
        for (var i = 0; i < 5; i++)
        {
            tables.Add(await Table.Queue(server, [await server.Player(recharge: 100), await server.Player(recharge: 100)], 10));
        }
        var measured = tables[0];
        await using var waiting = await server.Player(recharge: 100);
        // A player whose match another node owns: this node passes each of their events on to that node.
        await using var elsewhere = await server.Player(recharge: 100);
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestRedis.Address);
        await using (redis)
        {
            await redis.GetDatabase().StringSetAsync(server.Options.RedisPrefix + "player:" + elsewhere.PlayerId, "in:remote-match");
            await redis.GetDatabase().StringSetAsync(server.Options.RedisPrefix + "lease:remote-match", "node-b", TimeSpan.FromMinutes(1));
        }
        server.Relay.Delay = Late;
        var slowest = TimeSpan.Zero;
        // A throw of 3 moves no pawn from home, so the turn passes on: a throw after a throw, each a round trip of the
        // throwing player's event, while the node sweeps its five leases every third of a second and another player
        // joins and leaves a queue (each time a group is looked for in the shared queue), and the player of the match
        // owned elsewhere throws (each throw passed on to its owner).
        for (var i = 0; i < 8; i++)
        {
            await elsewhere.Emit("ROLL_DICE_REQUEST", new { playerId = elsewhere.PlayerId });
            await elsewhere.Emit("ROLL_DICE_REQUEST", new { playerId = elsewhere.PlayerId });
            await (i % 2 == 0
                ? waiting.Emit("MATCH_MAKING", new { playerId = waiting.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 4, roomAmount = 10 })
                : waiting.EmitNone("LEAVE_MATCH"));
            var watch = Stopwatch.StartNew();
            await measured.Roll(3);
            slowest = slowest > watch.Elapsed ? slowest : watch.Elapsed;
        }
        server.Relay.Delay = TimeSpan.Zero;
        Assert.True(slowest < 2 * Late, $"The slowest round trip took {slowest.TotalMilliseconds:F0} ms");
        foreach (var t in tables)
        {
            await t.Current.EmitNone("LEAVE_MATCH");
        }
    }
}
