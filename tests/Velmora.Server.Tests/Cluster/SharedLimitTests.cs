using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Accounts;
using Velmora.Server.Cluster;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// Two nodes on one database and one Redis server, as behind a load balancer: what one node counts, the
/// other sees, so a client alternating between them gets no more than from one; and they make one OTP key.
/// </summary>
public sealed class SharedLimitTests : IAsyncLifetime
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingSmsSender sms = new();
    private readonly string prefix = TestRedis.NewPrefix("limits");
    private VelmoraServerHost a = null!;
    private VelmoraServerHost b = null!;
    private HttpClient httpA = null!;
    private HttpClient httpB = null!;

    private ServerOptions Options(string node) => new()
    {
        DataDir = dataDir,
        Database = TestDatabase.For(dataDir),
        PasswordIterations = 1_000,
        LogToConsole = false,
        SmsSender = sms,
        Redis = TestRedis.Address,
        RedisPrefix = prefix,
        NodeId = node,
        LoginLimitPerAddress = 4,
        LoginLimitPerMobile = 2,
        LoginDelayStep = TimeSpan.FromSeconds(1),
        LoginDelayMax = TimeSpan.FromSeconds(2),
        OtpSendLimitPerMobile = 3,
        Realtime = { ChatLimit = 3, EventsPerSecond = 1 },
    };

    public async Task InitializeAsync()
    {
        a = await VelmoraServerHost.StartAsync(Options("node-a"));
        b = await VelmoraServerHost.StartAsync(Options("node-b"));
        httpA = new HttpClient { BaseAddress = a.BaseUrl };
        httpB = new HttpClient { BaseAddress = b.BaseUrl };
    }

    public async Task DisposeAsync()
    {
        httpA.Dispose();
        httpB.Dispose();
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

    private HttpClient Node(int i) => i % 2 == 0 ? httpA : httpB;

    [Fact]
    public async Task Logins_from_one_address_alternating_between_the_nodes_meet_one_limit()
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            var mobile = TestServer.NextMobile();
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/mobile/" + mobile)
            {
                Content = JsonContent.Create(new { password = "wrong-pass", mobileNumber = mobile, referedBy = "" }),
            };
            using var response = await Node(i).SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        // Four logins per address, counted once for both nodes (each alone would admit four).
        Assert.All(statuses.Take(4), s => Assert.NotEqual(HttpStatusCode.TooManyRequests, s));
        Assert.All(statuses.Skip(4), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
    }

    [Fact]
    public async Task Otp_sends_to_one_number_over_both_nodes_meet_one_limit_and_a_code_from_one_node_confirms_on_the_other()
    {
        var mobile = TestServer.NextMobile();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var response = await Node(i).PostAsJsonAsync("api/player/create",
                new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" });
            statuses.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            statuses);
        Assert.Equal(3, sms.Count(mobile));

        // The last code was sent by node A (the third send); node B checks it with the same key.
        using var confirmed = await httpB.PostAsJsonAsync("api/player/confirm", new { otp = sms.Last(mobile), mobileNumber = mobile });
        Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
        // The key is kept in Redis, not in a file of either node.
        Assert.False(File.Exists(Path.Combine(dataDir, OtpKey.FileName)));
    }

    [Fact]
    public async Task Delayed_logins_to_a_guessed_number_wait_in_one_queue_over_both_nodes()
    {
        var mobile = TestServer.NextMobile();
        using (var confirmed = await httpA.PostAsJsonAsync("api/player/confirm", new { otp = await NextOtp(mobile), mobileNumber = mobile }))
        {
            confirmed.EnsureSuccessStatusCode();
        }
        // Two wrong guesses from one address use up the number's failures (limit 2).
        using var guesser = From("127.0.0.2", a);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal((HttpStatusCode)444, (await Login(guesser, mobile, "wrong-pass")).StatusCode);
        }

        // Logins from five fresh addresses at once, alternating between the nodes: steps of 1 s, and no
        // queue longer than twice the 2 s maximum, so the one queue takes four and refuses the fifth
        // (each node alone would have taken all of its own).
        var owners = Enumerable.Range(3, 5).Select(i => From($"127.0.0.{i}", i % 2 == 0 ? a : b)).ToList();
        var statuses = await Task.WhenAll(owners.Select(async o => (await Login(o, mobile, TestServer.Password)).StatusCode));
        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        foreach (var owner in owners)
        {
            owner.Dispose();
        }
    }

    private async Task<string> NextOtp(string mobile)
    {
        using var created = await httpA.PostAsJsonAsync("api/player/create", new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" });
        created.EnsureSuccessStatusCode();
        return sms.Last(mobile);
    }

    private static async Task<HttpResponseMessage> Login(HttpClient http, string mobile, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/mobile/" + mobile)
        {
            Content = JsonContent.Create(new { password, mobileNumber = mobile, referedBy = "" }),
        };
        return await http.SendAsync(request);
    }

    /// <summary>A client of <paramref name="node"/> whose connections leave from <paramref name="address"/> (in 127.0.0.0/8).</summary>
    private static HttpClient From(string address, VelmoraServerHost node) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = node.BaseUrl,
        Timeout = TimeSpan.FromSeconds(20),
    };

    [Fact]
    public void Chat_messages_and_events_of_a_player_count_on_all_nodes_together()
    {
        var onA = a.Services.GetRequiredService<SharedLimits>();
        var onB = b.Services.GetRequiredService<SharedLimits>();
        var player = "P" + Guid.NewGuid().ToString("N")[..8];

        var chats = Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? onA : onB).AllowChat(player)).ToList();
        // Three messages per ten seconds for the player, wherever they arrive.
        Assert.Equal([true, true, true, false, false, false], chats);

        // One event a second with a burst of two: the burst is spent across both nodes.
        var events = Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? onA : onB).TakeEventToken(player)).ToList();
        Assert.Equal(2, events.TakeWhile(x => x).Count());
        Assert.True(events.Count(x => x) <= 3, string.Join(",", events));

        // Another player's allowance is untouched.
        Assert.True(onB.AllowChat(player + "x"));
    }
}
