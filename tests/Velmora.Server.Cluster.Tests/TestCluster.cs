using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Velmora.TestSupport;

namespace Velmora.Server.Cluster.Tests;

/// <summary>
/// Two Velmora.Server processes on one PostgreSQL database (a schema of its own) and one Redis server (a key
/// prefix of its own), behind HAProxy running the repository's deploy/haproxy.cfg; players reach them only through it.
/// </summary>
public sealed class TestCluster : IAsyncDisposable
{
    public const string DevOtp = "123456";
    public const string AdminToken = "cluster-admin-token";
    private const string Password = "secret12";
    private static int nextMobile = 300_000;

    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-cluster-" + Guid.NewGuid().ToString("N"));
    private readonly List<Player> players = [];
    private ConnectionMultiplexer? redis;
    private string prefix = "";

    public List<ServerNode> Nodes { get; } = [];
    public TestLoadBalancer Balancer { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    /// <param name="leaseSeconds">How long a node's matches wait for it once it stops renewing their leases.</param>
    public static async Task<TestCluster> StartAsync(int leaseSeconds = 2)
    {
        if (ClusterServices.Missing() is { } why)
        {
            throw new Xunit.Sdk.XunitException(why);
        }
        var cluster = new TestCluster();
        try
        {
            await cluster.Start(leaseSeconds);
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    private async Task Start(int leaseSeconds)
    {
        prefix = TestRedis.NewPrefix("cluster");
        var url = ClusterServices.PostgresUrl!;
        var database = url + (url.Contains('?') ? "&" : "?") + "schema=c_" + Guid.NewGuid().ToString("N")[..20];
        var environment = new Dictionary<string, string>
        {
            ["VELMORA_DATABASE"] = database,
            ["VELMORA_REDIS"] = TestRedis.Address,
            ["VELMORA_OTP_KEY"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["VELMORA_ADMIN_TOKEN"] = AdminToken,
            ["VELMORA_DEV_OTP"] = DevOtp,
        };
        foreach (var id in new[] { "node-a", "node-b" })
        {
            Nodes.Add(await ServerNode.StartAsync(id, Path.Combine(root, id), environment,
                "--redis-prefix", prefix, "--trusted-proxies", "127.0.0.1", "--password-iterations", "1000", "--match-lease", leaseSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                // The players here act at once, without the animations that pace a real client.
                "--event-rate", "1000"));
        }
        Balancer = await TestLoadBalancer.StartAsync(Nodes[0].HostPort, Nodes[1].HostPort);
        Http = new HttpClient { BaseAddress = Balancer.Url, Timeout = TimeSpan.FromSeconds(30) };
        redis = await ConnectionMultiplexer.ConnectAsync(TestRedis.Address);
        // Both nodes pass the balancer's health checks (two in a row, one a second) before players come.
        await Task.Delay(TestLoadBalancer.TimeForNodesToRise);
    }

    /// <summary>A new player registered and credited through the balancer (not connected to the game service yet).</summary>
    public async Task<Player> Player(decimal recharge)
    {
        var mobile = "97" + Interlocked.Increment(ref nextMobile).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        var json = JsonNode.Parse(await PlayerRegistration.CreateAndConfirmAsync(Http, mobile, Password, DevOtp))!;
        var player = new Player((string)json["playerId"]!, mobile, (string)json["activeSessionToken"]!);
        using var credit = new HttpRequestMessage(HttpMethod.Post, "api/admin/wallet/credit")
        {
            Content = JsonContent.Create(new { mobileNumber = mobile, wallet = recharge, winWallet = 0m }),
        };
        credit.Headers.Add("x-admin-token", AdminToken);
        using var credited = await Http.SendAsync(credit);
        Assert.True(credited.IsSuccessStatusCode, "credit: " + (int)credited.StatusCode);
        players.Add(player);
        return player;
    }

    /// <summary>Recharge plus winnings, in rupees, read through the balancer.</summary>
    public async Task<decimal> Balance(Player p)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + p.PlayerId);
        request.Headers.Add(Accounts.Sessions.PlayerHeader, p.PlayerId);
        request.Headers.Add(Accounts.Sessions.TokenHeader, p.Token);
        using var response = await Http.SendAsync(request);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.True(response.IsSuccessStatusCode, json.ToJsonString());
        return (decimal)json["wallet"]! + (decimal)json["winWallet"]!;
    }

    /// <summary>The node whose log last saw the player's game connection.</summary>
    public ServerNode NodeOf(Player p) =>
        Nodes.OrderByDescending(n => n.Log().LastIndexOf($"Player {p.PlayerId} connected", StringComparison.Ordinal)).First();

    /// <summary>The node holding a match's lease now, or null while nobody does.</summary>
    public ServerNode? Owner(string matchId) =>
        (string?)redis!.GetDatabase().StringGet(prefix + "lease:" + matchId) is { } id ? Nodes.Single(n => n.NodeId == id) : null;

    /// <summary>Waits (with a cap, 30 s unless given) until the match's owner is a node still running.</summary>
    public async Task<ServerNode> WaitForLiveOwner(string matchId, TimeSpan? cap = null)
    {
        var deadline = DateTime.UtcNow + (cap ?? TimeSpan.FromSeconds(30));
        while (true)
        {
            if (Owner(matchId) is { Exited: false } owner)
            {
                return owner;
            }
            Assert.True(DateTime.UtcNow < deadline, "No live node took the match over");
            await Task.Delay(50);
        }
    }

    /// <summary>Connects the player again through the balancer, as many times as it takes while the balancer learns that a node is gone.</summary>
    public async Task Reconnect(Player p)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                await p.Connect(Balancer.Url);
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException && DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in players)
        {
            await p.DisposeAsync();
        }
        Http?.Dispose();
        Balancer?.Dispose();
        foreach (var n in Nodes)
        {
            n.Dispose();
        }
        if (redis is not null)
        {
            await redis.DisposeAsync();
        }
        if (Environment.GetEnvironmentVariable("VELMORA_CLUSTER_KEEP") == "1")
        {
            // For a look at the nodes' logs after a failure.
            return;
        }
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open is left for the temp cleaner.
        }
    }
}
