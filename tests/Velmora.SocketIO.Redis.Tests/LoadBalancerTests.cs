using System.Net;
using System.Text.Json;
using SocketIOClient.Transport;
using Velmora.TestSupport;

namespace Velmora.SocketIO.Redis.Tests;

/// <summary>
/// Two nodes sharing Redis behind HAProxy running deploy/haproxy.cfg as the README gives it: sessions are
/// spread over both nodes, every request of a long-polling session reaches its node (by the id in the URL,
/// without cookies), WebSockets pass through, and a room broadcast reaches clients of every transport.
/// </summary>
public sealed class LoadBalancerTests : IAsyncLifetime
{
    private readonly Members members = new();
    private RedisNode a = null!;
    private RedisNode b = null!;
    private TestLoadBalancer balancer = null!;

    public async Task InitializeAsync()
    {
        var prefix = TestRedis.NewPrefix("balancer");
        a = await RedisNode.StartAsync(TestRedis.Address, prefix);
        b = await RedisNode.StartAsync(TestRedis.Address, prefix);
        balancer = await TestLoadBalancer.StartAsync(a.Url.Authority, b.Url.Authority);
    }

    public async Task DisposeAsync()
    {
        await members.DisposeAsync();
        balancer.Dispose();
        await a.DisposeAsync();
        await b.DisposeAsync();
    }

    [Fact]
    public async Task Polling_sessions_without_cookies_keep_to_their_node_and_are_spread_over_both()
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false }) { BaseAddress = balancer.Url, Timeout = Members.Cap };
        var sids = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            using var open = await http.GetAsync("socket.io/?EIO=4&transport=polling");
            Assert.Equal(HttpStatusCode.OK, open.StatusCode);
            var body = await open.Content.ReadAsStringAsync();
            var sid = JsonDocument.Parse(body[1..]).RootElement.GetProperty("sid").GetString()!;
            // The node names the session in the cookie the balancer learns it from.
            Assert.Contains($"io={sid}; Path=/", open.Headers.GetValues("Set-Cookie").Single(), StringComparison.Ordinal);
            sids.Add(sid);
        }
        Assert.True(a.Server.Engine.SessionCount > 0 && b.Server.Engine.SessionCount > 0,
            $"sessions on the nodes: {a.Server.Engine.SessionCount} and {b.Server.Engine.SessionCount}");

        foreach (var sid in sids)
        {
            // Connect to the namespace, then a few rounds of poll and post: each would be
            // "Session ID unknown" (400) on the other node.
            using var connect = await http.PostAsync($"socket.io/?EIO=4&transport=polling&sid={sid}", new StringContent("40"));
            Assert.Equal(HttpStatusCode.OK, connect.StatusCode);
            var connected = await http.GetStringAsync($"socket.io/?EIO=4&transport=polling&sid={sid}");
            Assert.StartsWith("40{\"sid\":", connected, StringComparison.Ordinal);
            for (var round = 0; round < 3; round++)
            {
                using var post = await http.PostAsync($"socket.io/?EIO=4&transport=polling&sid={sid}", new StringContent("42[\"join\",\"table\"]"));
                Assert.Equal(HttpStatusCode.OK, post.StatusCode);
            }
        }
        Assert.Equal(6, a.Server.Main.SocketCount + b.Server.Main.SocketCount);
        Assert.Equal(6, a.Server.Main.Adapter.SocketsIn("table").Count + b.Server.Main.Adapter.SocketsIn("table").Count);
    }

    [Fact]
    public async Task Clients_of_every_transport_through_the_balancer_get_a_room_broadcast_once()
    {
        var all = new List<Members.Member>();
        foreach (var (transport, upgrade) in new[]
                 {
                     (TransportProtocol.WebSocket, false), (TransportProtocol.WebSocket, false), (TransportProtocol.WebSocket, false),
                     (TransportProtocol.Polling, false), (TransportProtocol.Polling, false), (TransportProtocol.Polling, false),
                     (TransportProtocol.Polling, true), (TransportProtocol.Polling, true),
                 })
        {
            all.Add(await members.Connect(balancer.Url, transport, upgrade, "table"));
        }
        Assert.True(a.Server.Main.SocketCount > 0 && b.Server.Main.SocketCount > 0,
            $"sockets on the nodes: {a.Server.Main.SocketCount} and {b.Server.Main.SocketCount}");

        // A few rounds from senders on both nodes, so that polling clients make many requests through the
        // balancer. Each node's rounds arrive in order; rounds of different nodes may cross.
        for (var round = 0; round < 6; round++)
        {
            await Members.Send(all[round], "table", [], new { round });
        }
        await Members.Drain(all, [.. all]);

        var expected = Enumerable.Range(0, 6).Select(r => $"{{\"round\":{r}}}").ToArray();
        Assert.All(all, m => Assert.Equal(expected, m.Said.Select(s => s.Text).Order(StringComparer.Ordinal)));
    }
}
