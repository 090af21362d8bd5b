/*
 * Starts two server hosts inside the test process, puts the balancer in front of them and sends
 * each request of the tests through one client aimed at the balancer. xUnit creates the class anew
 * for each test, so InitializeAsync and DisposeAsync give every test its own nodes, data directory
 * and Redis prefix. Only Sessions looks behind the balancer, to show that both nodes really took
 * part.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// Two real server nodes (one database, one Redis) behind HAProxy running deploy/haproxy.cfg: the REST API
/// answers through it from either node, and a long-polling game session without cookies keeps to the node
/// that opened it, which named it in the "io" cookie.
/// </summary>
public sealed class LoadBalancedNodesTests : IAsyncLifetime
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
    private readonly string prefix = TestRedis.NewPrefix("balanced");
    private VelmoraServerHost a = null!;
    private VelmoraServerHost b = null!;
    private TestLoadBalancer balancer = null!;
    private HttpClient http = null!;

    /// <summary>
    /// Both nodes get the same directory, database and Redis prefix, which makes them one cluster;
    /// only NodeId may differ. Loopback is trusted as a proxy because the balancer reaches the
    /// nodes from this machine.
    /// </summary>
    private ServerOptions Options(string node) => new()
    {
        DataDir = dataDir,
        Database = TestDatabase.For(dataDir),
        DevOtp = TestServer.DevOtp,
        PasswordIterations = 1_000,
        LogToConsole = false,
        Redis = TestRedis.Address,
        RedisPrefix = prefix,
        NodeId = node,
        TrustedProxies = [IPAddress.Loopback],
    };

    public async Task InitializeAsync()
    {
        a = await VelmoraServerHost.StartAsync(Options("node-a"));
        b = await VelmoraServerHost.StartAsync(Options("node-b"));
        balancer = await TestLoadBalancer.StartAsync(a.BaseUrl.Authority, b.BaseUrl.Authority);
        // With cookies on, the handler would send "io" back by itself, and the polling test could
        // no longer show that the sid in the query is enough.
        http = new HttpClient(new SocketsHttpHandler { UseCookies = false }) { BaseAddress = balancer.Url, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>
    /// The nodes stop before the directory they share is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        balancer.Dispose();
        await a.StopAsync();
        await b.StopAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp cleaner.
        }
    }

    private static int Sessions(VelmoraServerHost host) =>
        host.Services.GetRequiredService<Velmora.SocketIO.SocketIOServer>().Engine.SessionCount;

    [Fact]
    public async Task Registration_and_logins_through_the_balancer_work_whichever_node_answers()
    {
        var mobile = TestServer.NextMobile();
        await PlayerRegistration.CreateAndConfirmAsync(http, mobile, TestServer.Password, TestServer.DevOtp);
        for (var i = 0; i < 4; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/mobile/" + mobile)
            {
                Content = JsonContent.Create(new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" }),
            };
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    [Fact]
    public async Task Polling_game_sessions_without_cookies_keep_to_their_node()
    {
        var sids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            using var open = await http.GetAsync("socket.io/?EIO=4&transport=polling");
            Assert.Equal(HttpStatusCode.OK, open.StatusCode);
            // The body is an Engine.IO open packet, type digit first: 0{"sid":"abc"} becomes
            // {"sid":"abc"} once [1..] drops the 0.
            var sid = JsonDocument.Parse((await open.Content.ReadAsStringAsync())[1..]).RootElement.GetProperty("sid").GetString()!;
            Assert.StartsWith($"io={sid};", open.Headers.GetValues("Set-Cookie").Single(), StringComparison.Ordinal);
            sids.Add(sid);
        }
        // Without a session on each node, the loop below could pass with no routing by sid at all.
        Assert.True(Sessions(a) > 0 && Sessions(b) > 0, $"sessions on the nodes: {Sessions(a)} and {Sessions(b)}");

        foreach (var sid in sids)
        {
            // A CONNECT without a session is refused by the game service: the answer comes from the node holding
            // the session (any other answers "Session ID unknown", 400).
            using var connect = await http.PostAsync($"socket.io/?EIO=4&transport=polling&sid={sid}", new StringContent("40"));
            // "40" is an Engine.IO message (4) holding a Socket.IO CONNECT (0). The POST only
            // acknowledges it; the refusal is collected by the next poll.
            Assert.Equal(HttpStatusCode.OK, connect.StatusCode);
            var answer = await http.GetStringAsync($"socket.io/?EIO=4&transport=polling&sid={sid}");
            // 44 is a message (4) holding CONNECT_ERROR (4).
            Assert.StartsWith("44{\"message\":\"unauthorized\"}", answer, StringComparison.Ordinal);
        }
    }
}
