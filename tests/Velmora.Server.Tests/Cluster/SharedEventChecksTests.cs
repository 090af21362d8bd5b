using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Cluster;
using Velmora.Server.Configuration;
using Velmora.Server.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// The shared flood limit as the game service's connections spend it, on one Redis server: a connection takes
/// a few tokens at a time, so most events need no round trip, and a player's burst over several nodes stays
/// within the shared one plus what each connection may hold.
/// </summary>
public sealed class SharedEventChecksTests : IDisposable
{
    private const int Rate = 20;
    private readonly string prefix = TestRedis.NewPrefix("event-checks");
    private readonly List<SharedRedis> connections = [];

    private SharedEventChecks Node(string name)
    {
        var redis = SharedRedis.Connect(TestRedis.Address, prefix, name);
        connections.Add(redis);
        var limits = new SharedLimits(redis, new ServerOptions { Realtime = { EventsPerSecond = Rate } }, NullLogger<SharedLimits>.Instance);
        return new SharedEventChecks(limits, Rate);
    }

    public void Dispose()
    {
        foreach (var redis in connections)
        {
            redis.Dispose();
        }
    }

    [Fact]
    public async Task Events_covered_by_the_tokens_a_connection_holds_are_handed_on_without_a_round_trip()
    {
        var checks = Node("node-a");
        var connection = new Connection("c1");
        checks.Opened(connection, "P" + Guid.NewGuid().ToString("N")[..8]);

        // The first event asks Redis for a grant.
        var first = new TaskCompletionSource<SharedVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        checks.Check(connection, Events.RollDiceRequest, counted: true, first.SetResult);
        Assert.True((await first.Task.WaitAsync(TimeSpan.FromSeconds(10))).Token);
        // Handed on; the chain of the connection's verdicts finishes just after.
        for (var wait = Stopwatch.StartNew(); checks.Pending(connection); await Task.Yield())
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "the first verdict's chain never finished");
        }

        // The rest of that grant (a fifth of a second's worth, four at this rate): each verdict is handed on before Check returns.
        for (var i = 1; i < Rate / 5; i++)
        {
            SharedVerdict? verdict = null;
            checks.Check(connection, Events.RollDiceRequest, counted: true, v => verdict = v);
            Assert.True(verdict?.Token, $"event {i} of the grant waited");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    public async Task A_players_burst_over_nodes_and_connections_stays_within_the_shared_one_plus_what_each_connection_holds(int nodes, int connectionsPerNode)
    {
        var player = "P" + Guid.NewGuid().ToString("N")[..8];
        var open = Enumerable.Range(0, nodes).SelectMany(n =>
        {
            var checks = Node("node-" + n);
            return Enumerable.Range(0, connectionsPerNode).Select(c =>
            {
                var connection = new Connection($"n{n}c{c}");
                checks.Opened(connection, player);
                return (checks, connection);
            }).ToList();
        }).ToList();
        var capacity = 2 * Rate;
        var clock = Stopwatch.StartNew();

        var verdicts = new List<Task<SharedVerdict>>();
        for (var i = 0; i < 3 * capacity; i++)
        {
            // The events come round-robin over every connection, one after the other, as a client hopping nodes.
            var (checks, connection) = open[i % open.Count];
            var verdict = new TaskCompletionSource<SharedVerdict>();
            checks.Check(connection, Events.RollDiceRequest, counted: true, verdict.SetResult);
            verdicts.Add(verdict.Task);
            await verdict.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
        var refill = (int)Math.Ceiling(clock.Elapsed.TotalSeconds * Rate);
        var accepted = (await Task.WhenAll(verdicts)).Count(v => v.Token);

        // Tokens only ever leave the shared bucket, so a connection's unspent ones can only refuse early.
        var held = open.Count * (open[0].checks.GrantSize - 1);
        Assert.InRange(accepted, capacity - held - 1, capacity + refill);
    }

    private sealed class Connection(string id) : IPlayerConnection
    {
        public string Id { get; } = id;

        public void Emit(string eventName, params JsonNode?[] args)
        {
        }

        public void Disconnect()
        {
        }
    }
}
