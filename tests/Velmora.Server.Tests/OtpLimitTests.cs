using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>A server with random OTPs caught by a recording sender, a manual clock and small limits.</summary>
public sealed class LimitedServer : TestServer
{
    public RecordingSmsSender Sms { get; } = new();
    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));

    protected override void Configure(ServerOptions options)
    {
        options.DevOtp = null;
        options.SmsSender = Sms;
        options.Clock = Clock;
        options.OtpMaxAttempts = 3;
        options.OtpSendLimitPerMobile = 3;
        options.OtpLifetime = TimeSpan.FromMinutes(5);
        options.LoginLimitPerMobile = 4;
    }
}

public sealed class OtpLimitTests(LimitedServer server) : IClassFixture<LimitedServer>
{
    private Task<HttpResponseMessage> Create(string mobile) =>
        server.Send(HttpMethod.Post, "/api/player/create", new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" });

    private Task<HttpResponseMessage> Confirm(string mobile, string otp) =>
        server.Send(HttpMethod.Post, "/api/player/confirm", new { otp, mobileNumber = mobile });

    [Fact]
    public async Task Otps_are_random_six_digit_codes_and_a_new_one_replaces_the_old()
    {
        var mobile = TestServer.NextMobile();
        await Create(mobile);
        var first = server.Sms.Last(mobile);
        await Create(mobile);
        var second = server.Sms.Last(mobile);
        Assert.Matches("^[0-9]{6}$", first);
        Assert.Matches("^[0-9]{6}$", second);
        if (first != second)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Confirm(mobile, first)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.OK, (await Confirm(mobile, second)).StatusCode);
        Assert.DoesNotContain("OTP for", server.ServerLog());
    }

    [Fact]
    public async Task A_pending_registration_keeps_its_password_until_its_code_expires()
    {
        var mobile = TestServer.NextMobile();
        Task<HttpResponseMessage> CreateWith(string password) =>
            server.Send(HttpMethod.Post, "/api/player/create", new { password, mobileNumber = mobile, referedBy = "" });

        Assert.Equal(HttpStatusCode.OK, (await CreateWith("owner-pass")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await CreateWith("intruder-pass")).StatusCode);
        Assert.Equal(1, server.Sms.Count(mobile));

        Assert.Equal(HttpStatusCode.OK, (await Confirm(mobile, server.Sms.Last(mobile))).StatusCode);
        var asOwner = await server.Send(HttpMethod.Get, "/api/player/mobile/" + mobile, new { password = "owner-pass", mobileNumber = mobile, referedBy = "" });
        var asIntruder = await server.Send(HttpMethod.Get, "/api/player/mobile/" + mobile, new { password = "intruder-pass", mobileNumber = mobile, referedBy = "" });
        Assert.Equal(HttpStatusCode.OK, asOwner.StatusCode);
        Assert.Equal((HttpStatusCode)444, asIntruder.StatusCode);
    }

    [Fact]
    public async Task An_expired_registration_may_be_started_again_with_another_password()
    {
        var mobile = TestServer.NextMobile();
        Task<HttpResponseMessage> CreateWith(string password) =>
            server.Send(HttpMethod.Post, "/api/player/create", new { password, mobileNumber = mobile, referedBy = "" });

        Assert.Equal(HttpStatusCode.OK, (await CreateWith("first-pass")).StatusCode);
        server.Clock.Advance(server.Options.OtpLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await CreateWith("second-pass")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Confirm(mobile, server.Sms.Last(mobile))).StatusCode);
        var login = await server.Send(HttpMethod.Get, "/api/player/mobile/" + mobile, new { password = "second-pass", mobileNumber = mobile, referedBy = "" });
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
    }

    [Fact]
    public async Task Sending_is_limited_per_mobile_number()
    {
        var mobile = TestServer.NextMobile();
        for (var i = 0; i < server.Options.OtpSendLimitPerMobile; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await Create(mobile)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Create(mobile)).StatusCode);
        Assert.Equal(server.Options.OtpSendLimitPerMobile, server.Sms.Count(mobile));
        Assert.Equal(HttpStatusCode.OK, (await Create(TestServer.NextMobile())).StatusCode);
    }

    [Fact]
    public async Task A_code_allows_a_few_tries_then_is_void()
    {
        var mobile = TestServer.NextMobile();
        await Create(mobile);
        var code = server.Sms.Last(mobile);
        var wrong = code == "000000" ? "111111" : "000000";
        for (var i = 0; i < server.Options.OtpMaxAttempts; i++)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Confirm(mobile, wrong)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await Confirm(mobile, code)).StatusCode);
    }

    [Fact]
    public async Task A_code_expires()
    {
        var mobile = TestServer.NextMobile();
        await Create(mobile);
        server.Clock.Advance(server.Options.OtpLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.BadRequest, (await Confirm(mobile, server.Sms.Last(mobile))).StatusCode);
    }

    [Fact]
    public async Task Logins_are_limited_per_mobile_number_until_the_window_passes()
    {
        var mobile = TestServer.NextMobile();
        await Create(mobile);
        await Confirm(mobile, server.Sms.Last(mobile));
        for (var i = 0; i < server.Options.LoginLimitPerMobile; i++)
        {
            Assert.Equal((HttpStatusCode)444, (await server.Login(mobile, "not-the-password")).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Login(mobile)).StatusCode);
        server.Clock.Advance(server.Options.LoginWindow);
        Assert.Equal(HttpStatusCode.OK, (await server.Login(mobile)).StatusCode);
    }
}

public sealed class AddressLimitedServer : TestServer
{
    protected override void Configure(ServerOptions options)
    {
        options.OtpSendLimitPerAddress = 4;
        options.LoginLimitPerAddress = 3;
    }
}

public sealed class AddressLimitTests(AddressLimitedServer server) : IClassFixture<AddressLimitedServer>
{
    [Fact]
    public async Task Otp_requests_and_logins_are_limited_per_client_address()
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            var response = await server.Send(HttpMethod.Post, "/api/player/create",
                new { password = TestServer.Password, mobileNumber = TestServer.NextMobile(), referedBy = "" });
            statuses.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);

        var logins = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            logins.Add((await server.Login(TestServer.NextMobile())).StatusCode);
        }
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests], logins);
    }
}

/// <summary>Its own server (a fixture per class): these calls use up the address's OTP allowance.</summary>
public sealed class OtpAddressLimitTests(AddressLimitedServer server) : IClassFixture<AddressLimitedServer>
{
    [Fact]
    public async Task Reset_codes_for_unknown_numbers_count_against_the_address_limit()
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i <= server.Options.OtpSendLimitPerAddress; i++)
        {
            var response = await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = TestServer.NextMobile() });
            statuses.Add(response.StatusCode);
        }
        Assert.All(statuses.Take(server.Options.OtpSendLimitPerAddress), s => Assert.Equal(HttpStatusCode.NotFound, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
    }
}
