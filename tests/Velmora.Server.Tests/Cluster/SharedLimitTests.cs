using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Accounts;
using Velmora.Server.Cluster;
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
