/*
 * Drives real game clients against two server nodes that work together through Redis, and checks
 * the SEARCH_PROGRESS events that tell waiting players how many have been found. One test spreads
 * three searchers over both nodes and follows the count up and down; the other publishes hand-made
 * messages on the nodes' channel and waits for the log to show them dropped. Both tests share the
 * fixture's server, but they queue for different tables (four players at 10, three at 25), so
 * their counts do not mix.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Cluster;

/// <summary>The players searching for one shared table hear the same count of players waiting, whichever node holds their socket.</summary>
public sealed class SharedSearchProgressTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    /// <summary>
    /// A table of four: the three searchers of the test never fill it, so the count can move
    /// without a match starting.
    /// </summary>
    private static Task Search(GameClient c) =>
        c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 4, roomAmount = 10 });

    /// <summary>
    /// A payload lacking either field casts to null and does not match, so unrelated progress
    /// events are passed over instead of throwing.
    /// </summary>
    private static Func<JsonObject, bool> Found(int found) => p => (int?)p["found"] == found && (int?)p["playersCount"] == 4;

    [Fact]
    public async Task A_count_changed_on_either_node_reaches_the_searchers_of_both()
    {
        var second = await server.StartSecondNode();
        try
        {
            await using var asha = await server.Player(recharge: 100);
            var session = await server.Register();
            // Registered and credited through the first node, then connected to the second with
            // the same session.
            server.Host.Admin.CreditWallet(session.Mobile, 100, 0);
            await using var bala = await GameClient.Connect(second.BaseUrl, session);
            await using var chitra = await server.Player(recharge: 100);

            await Search(asha);
            // Each count is awaited before the next player searches, which fixes the sequence 1,
            // 2, 3.
            await asha.Next("SEARCH_PROGRESS", Found(1));
            await Search(bala);
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(2)), bala.Next("SEARCH_PROGRESS", Found(2)));
            await Search(chitra);
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(3)), bala.Next("SEARCH_PROGRESS", Found(3)), chitra.Next("SEARCH_PROGRESS", Found(3)));

            // The player on the other node gives up: the count falls on this one too.
            await bala.EmitNone("LEAVE_MATCH");
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(2)), chitra.Next("SEARCH_PROGRESS", Found(2)));
            Assert.Equal(0, asha.Count("START_GAME"));
        }
        finally
        {
            await second.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_bad_count_from_a_node_is_logged_and_dropped()
    {
        await using var asha = await server.Player(recharge: 100);
        await asha.Emit("MATCH_MAKING", new { playerId = asha.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 3, roomAmount = 25 });
        await asha.Next("SEARCH_PROGRESS", p => (int?)p["found"] == 1 && (int?)p["playersCount"] == 3);
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server.Options.Redis!);
        var channel = StackExchange.Redis.RedisChannel.Literal(server.Options.RedisPrefix + "nodes");
        // players, size: a table size no queue has, and a count below nothing.
        foreach (var (players, size) in new[] { (9, 2), (3, -1) })
        {
            var message = new JsonObject
            {
                ["kind"] = "waiting", ["playerId"] = "", ["recordId"] = "", ["name"] = "", ["profile"] = 0, ["socketId"] = "",
                ["fromNode"] = "node-x", ["stakePaise"] = 2500, ["players"] = players, ["size"] = size,
            };
            await redis.GetSubscriber().PublishAsync(channel, message.ToJsonString());
            // Waiting for the log line proves the message was handled; without it the final count
            // could pass merely because nothing had arrived yet. The second message names asha's
            // own table (3 players, 2500 paise), so accepting it would concern her.
            await server.WaitForLog($"A count of {size} waiting for 2500 paise with {players} players from node-x was dropped");
        }
        await asha.Sync();
        // The one event is the answer to her own search.
        Assert.Equal(1, asha.Count("SEARCH_PROGRESS"));
    }
}
