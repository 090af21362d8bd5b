using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Cluster;
using Velmora.Server.Configuration;
using Velmora.Server.Tests.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>A game server sharing Redis with another node: what a player spent there counts here.</summary>
public sealed class SharedGameServer : RealtimeServer
{
    public string Prefix { get; } = TestRedis.NewPrefix("game-limits");

    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Redis = TestRedis.Address;
        options.RedisPrefix = Prefix;
        options.NodeId = "node-a";
        options.Realtime.MissedTurnsLimit = 1000;
        options.Realtime.EventsPerSecond = 5;
    }
}

public sealed class SharedGameLimitTests(SharedGameServer server) : IClassFixture<SharedGameServer>, IAsyncLifetime
{
    private VelmoraServerHost other = null!;

    public async Task InitializeAsync() => other = await VelmoraServerHost.StartAsync(new ServerOptions
    {
        DataDir = server.DataDir,
        Database = server.Options.Database,
        PasswordIterations = 1_000,
        LogToConsole = false,
        Redis = TestRedis.Address,
        RedisPrefix = server.Prefix,
        NodeId = "node-b",
        Realtime = { EventsPerSecond = 5 },
    });

    public async Task DisposeAsync() => await other.StopAsync();

    private SharedLimits OtherNode => other.Services.GetRequiredService<SharedLimits>();

    private static object Line(GameClient c, string text) => new { text, playerId = c.PlayerId, playerName = c.PlayerId };

    [Fact]
    public async Task Chat_spent_on_another_node_is_refused_here_and_another_player_still_chats()
    {
        var t = await Table.Queue(server, [await server.Player(recharge: 10), await server.Player(recharge: 10)], 10);
        var (a, b) = (t.Seats[0]!, t.Seats[1]!);
        for (var i = 0; i < server.Options.Realtime.ChatLimit; i++)
        {
            Assert.True(OtherNode.AllowChat(a.PlayerId));
        }

        await a.Emit("send_message", Line(a, "one too many"));
        Assert.Equal("chat_limit", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
        await b.Emit("send_message", Line(b, "hello"));
        Assert.Equal("hello", (string)(await a.NextPayload("new_chat_message"))["content"]!);
    }

    [Fact]
    public async Task Events_spent_on_another_node_are_dropped_here()
    {
        var t = await Table.Queue(server, [await server.Player(recharge: 10), await server.Player(recharge: 10)], 10);
        var (a, b) = (t.Seats[0]!, t.Seats[1]!);
        // The burst (twice the rate) spent elsewhere: this node's own bucket for the connection is full.
        // The shared bucket refills in real time (an event every 200 ms here), so on a slow machine the
        // event may find a fresh token between the draining and its arrival: drain and send again, a
        // few times (fewer than the chat limit's five lines), until this node drops one.
        var dropped = $"Dropped send_message from {a.PlayerId}: too many events";
        for (var attempt = 0; attempt < 4 && !server.ServerLog().Contains(dropped, StringComparison.Ordinal); attempt++)
        {
            var taken = 0;
            while (taken < 100 && OtherNode.TakeEventToken(a.PlayerId))
            {
                taken++;
            }
            Assert.InRange(taken, 1, 20);
            await a.Emit("send_message", Line(a, "flooding"));
            for (var wait = 0; wait < 100 && !server.ServerLog().Contains(dropped, StringComparison.Ordinal); wait++)
            {
                await Task.Delay(20);
            }
        }
        await server.WaitForLog(dropped);
        await b.Emit("send_message", Line(b, "still heard"));
        var heard = await a.NextPayload("new_chat_message", m => (string?)m["content"] == "still heard");
        Assert.Equal("still heard", (string)heard["content"]!);
    }
}
