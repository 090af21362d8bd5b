using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>Small limits per address and per number; the callers come from several loopback addresses.</summary>
public sealed class ProbingLimitedServer : TestServer
{
    public const int Limit = 5;
    public const string Proxy = "127.0.0.9";

    protected override void Configure(ServerOptions options)
    {
        options.OtpSendLimitPerAddress = Limit;
        options.OtpCheckLimitPerAddress = Limit;
        options.OtpCheckLimitPerMobile = Limit;
        options.TrustedProxies = [IPAddress.Parse(Proxy)];
    }

    private int nextAddress;

    /// <summary>A loopback address no other caller of this server has used.</summary>
    public string FreshAddress()
    {
        var n = Interlocked.Increment(ref nextAddress);
        return $"127.0.{1 + n / 250}.{1 + n % 250}";
    }

    /// <summary>Registers a player from an address of its own, leaving the test's addresses untouched.</summary>
    public async Task<Session> RegisterElsewhere()
    {
        var from = FreshAddress();
        var mobile = NextMobile();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, "/api/player/create",
            new { password = Password, mobileNumber = mobile, referedBy = "" }, from: from)).StatusCode);
        var confirmed = await Send(HttpMethod.Post, "/api/player/confirm", new { otp = DevOtp, mobileNumber = mobile }, from: from);
        Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
        return await ToSession(confirmed);
    }
}

/// <summary>
/// The answers that tell a registered number from an unregistered one stay as they are, but an
/// address (and a number) gets only a few of them per window.
/// </summary>
public sealed class NumberProbingLimitTests(ProbingLimitedServer server) : IClassFixture<ProbingLimitedServer>
{
    public enum Probe
    {
        CreateRegistered,
        ConfirmUnregistered,
        ResetUnregistered,
    }

    private static Task<HttpResponseMessage> Ask(TestServer server, Probe probe, string mobile, string from, string? forwardedFor = null)
    {
        var (method, path, body) = probe switch
        {
            Probe.CreateRegistered => (HttpMethod.Post, "/api/player/create", (object)new { password = "other-pass", mobileNumber = mobile, referedBy = "" }),
            Probe.ConfirmUnregistered => (HttpMethod.Post, "/api/player/confirm", new { otp = "000000", mobileNumber = mobile }),
            _ => (HttpMethod.Put, "/api/player/forgotPassword/update", new { mobileNumber = mobile, otp = "000000", newPassword = "new-pass-1" }),
        };
        var request = new HttpRequestMessage(method, path) { Content = JsonContent(body) };
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        return server.From(from).SendAsync(request);
    }

    private static StringContent JsonContent(object body) =>
        new(System.Text.Json.JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");

    [Theory]
    [InlineData(Probe.CreateRegistered, HttpStatusCode.Conflict)]
    [InlineData(Probe.ConfirmUnregistered, HttpStatusCode.NotFound)]
    [InlineData(Probe.ResetUnregistered, HttpStatusCode.NotFound)]
    public async Task One_address_gets_a_few_answers_then_429(Probe probe, HttpStatusCode answer)
    {
        var numbers = new List<string>();
        for (var i = 0; i <= ProbingLimitedServer.Limit; i++)
        {
            numbers.Add(probe == Probe.CreateRegistered ? (await server.RegisterElsewhere()).Mobile : TestServer.NextMobile());
        }
        var prober = server.FreshAddress();
        var statuses = new List<HttpStatusCode>();
        foreach (var mobile in numbers)
        {
            statuses.Add((await Ask(server, probe, mobile, prober)).StatusCode);
        }
        Assert.Equal([.. Enumerable.Repeat(answer, ProbingLimitedServer.Limit), HttpStatusCode.TooManyRequests], statuses);

        // Another address still gets the same answer.
        Assert.Equal(answer, (await Ask(server, probe, numbers[^1], server.FreshAddress())).StatusCode);
    }

    [Theory]
    [InlineData(Probe.ConfirmUnregistered, HttpStatusCode.NotFound)]
    [InlineData(Probe.ResetUnregistered, HttpStatusCode.NotFound)]
    public async Task One_number_gets_a_few_answers_from_all_addresses_together(Probe probe, HttpStatusCode answer)
    {
        var mobile = TestServer.NextMobile();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i <= ProbingLimitedServer.Limit; i++)
        {
            statuses.Add((await Ask(server, probe, mobile, server.FreshAddress())).StatusCode);
        }
        Assert.Equal([.. Enumerable.Repeat(answer, ProbingLimitedServer.Limit), HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task A_forwarded_for_header_counts_only_from_the_configured_proxy()
    {
        var prober = server.FreshAddress();
        var direct = new List<HttpStatusCode>();
        var proxied = new List<HttpStatusCode>();
        for (var i = 0; i <= ProbingLimitedServer.Limit; i++)
        {
            var client = $"203.0.113.{i + 1}";
            direct.Add((await Ask(server, Probe.ConfirmUnregistered, TestServer.NextMobile(), prober, client)).StatusCode);
            proxied.Add((await Ask(server, Probe.ConfirmUnregistered, TestServer.NextMobile(), ProbingLimitedServer.Proxy, "10.1.1.1, " + client)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, direct[^1]);
        Assert.All(proxied, s => Assert.Equal(HttpStatusCode.NotFound, s));
    }
}
