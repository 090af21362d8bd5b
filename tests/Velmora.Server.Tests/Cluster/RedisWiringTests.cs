/*
 * Starts real hosts with and without a Redis address and looks at what their service containers
 * hold: the shared connection, the multiplexer and the Socket.IO adapter that goes with them.
 * Options builds the settings for every host here, varying just the data directory, address,
 * prefix and node id. The remaining tests cover start-up against a dead port and the parsing of
 * malformed addresses, where the error text must not contain the password.
 */
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;
using Velmora.Server.Cluster;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>The server's connection to a shared Redis: made once per node, absent without an address.</summary>
public sealed class RedisWiringTests
{
    private static ServerOptions Options(string dataDir, string? redis, string prefix, string nodeId) => new()
    {
        DataDir = dataDir,
        Database = TestDatabase.For(dataDir),
        PasswordIterations = 1_000,
        LogToConsole = false,
        Redis = redis,
        RedisPrefix = prefix,
        NodeId = nodeId,
    };

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Two_nodes_with_one_address_and_prefix_share_keys_under_that_prefix_only()
    {
        // Both nodes get this one prefix and one data directory, so they differ in node id alone.
        var prefix = TestRedis.NewPrefix("wiring");
        var dir = NewDataDir();
        await using var a = await VelmoraServerHost.StartAsync(Options(dir, TestRedis.Address, prefix, "node-a"));
        await using var b = await VelmoraServerHost.StartAsync(Options(dir, TestRedis.Address, prefix, "node-b"));
        var redisA = a.Services.GetRequiredService<SharedRedis>();
        var redisB = b.Services.GetRequiredService<SharedRedis>();
        Assert.Equal(("node-a", "node-b"), (redisA.NodeId, redisB.NodeId));
        // The container must hand out the same connection object under both types, or a node would
        // hold two connections to Redis.
        Assert.Same(redisA.Connection, a.Services.GetRequiredService<IConnectionMultiplexer>());
        Assert.IsType<Velmora.SocketIO.Redis.RedisAdapter>(a.Services.GetRequiredService<Velmora.SocketIO.SocketIOServer>().Main.Adapter);

        await redisA.Database.StringSetAsync("probe", "from a");
        Assert.Equal("from a", (string?)await redisB.Database.StringGetAsync("probe"));
        // The raw key carries the prefix: another service on the same server does not see it.
        var raw = redisA.Connection.GetDatabase();
        // SharedRedis.Database adds the prefix by itself, so "probe" written through it is stored
        // as prefix + "probe", and the bare name does not exist.
        Assert.Equal("from a", (string?)await raw.StringGetAsync(prefix + "probe"));
        Assert.False(await raw.KeyExistsAsync("probe"));
        await raw.KeyDeleteAsync(prefix + "probe");
    }

    [Fact]
    public async Task Without_an_address_no_connection_is_made()
    {
        await using var host = await VelmoraServerHost.StartAsync(Options(NewDataDir(), null, "velmora:", "solo"));
        Assert.Null(host.Services.GetService<SharedRedis>());
        Assert.Null(host.Services.GetService<IConnectionMultiplexer>());
        Assert.IsType<Velmora.SocketIO.Adapter.InMemoryAdapter>(host.Services.GetRequiredService<Velmora.SocketIO.SocketIOServer>().Main.Adapter);
    }

    [Fact]
    public async Task An_unreachable_server_stops_the_start_without_showing_the_password()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var e = await Assert.ThrowsAsync<RedisConnectionException>(() => VelmoraServerHost.StartAsync(
            Options(NewDataDir(), $"127.0.0.1:{port},password=hunter2secret,connectTimeout=500,connectRetry=1", "velmora:", "x")));
        // ToString also covers inner exceptions and the stack trace, which is what a log would
        // print, so it checks more than Message does.
        Assert.DoesNotContain("hunter2secret", e.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(",password=hunter2secret")]
    [InlineData("127.0.0.1:6379,nosuchoption=hunter2secret")]
    public void A_malformed_address_is_refused_without_repeating_it(string address)
    {
        // The cases are an empty address, blanks, options without an endpoint, and an unknown
        // option whose value is the secret.
        var e = Assert.Throws<FormatException>(() => SharedRedis.Parse(address));
        Assert.DoesNotContain("hunter2secret", e.Message, StringComparison.Ordinal);
    }
}
