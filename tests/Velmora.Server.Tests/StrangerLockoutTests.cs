/*
 * Checks that guess and send limits tell addresses apart, so that one address using up its share
 * does not shut out the owner of the number. LockoutServer changes the options before the server
 * starts and records each code in Sms. The tests share that one server, so each registers its own
 * player and uses its own 127.0.x range, which keeps their counts separate.
 */
using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>The default guess and send limits, with short login delays so the slow lane is quick to test.</summary>
public sealed class LockoutServer : TestServer
{
    /// <summary>
    /// Called after the base class has filled in its defaults and before the host starts. With no
    /// development OTP, the codes differ from the known constant and can be read only from Sms, so
    /// the base class's Register does not fit this server.
    /// </summary>
    protected override void Configure(ServerOptions options)
    {
        options.DevOtp = null;
        options.SmsSender = Sms;
        options.LoginLimitPerMobile = 10;
        options.LoginDelayStep = TimeSpan.FromMilliseconds(20);
        options.LoginDelayMax = TimeSpan.FromMilliseconds(300);
    }

    public RecordingSmsSender Sms { get; } = new();

    /// <summary>
    /// The confirmation needs the code just sent to this number. Registering therefore already uses
    /// one send, which the tests below take into account.
    /// </summary>
    public async Task<Session> RegisterWithSentCode(string from)
    {
        var mobile = NextMobile();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, "/api/player/create",
            new { password = Password, mobileNumber = mobile, referedBy = "" }, from: from)).StatusCode);
        var confirmed = await Send(HttpMethod.Post, "/api/player/confirm", new { otp = Sms.Last(mobile), mobileNumber = mobile }, from: from);
        Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
        return await ToSession(confirmed);
    }
}

/// <summary>A stranger who guesses a number's password or asks for its codes does not lock its owner out.</summary>
public sealed class StrangerLockoutTests(LockoutServer server) : IClassFixture<LockoutServer>
{
    [Fact]
    public async Task The_owner_logs_in_from_another_address_after_a_stranger_used_up_the_guesses()
    {
        var owner = await server.RegisterWithSentCode("127.0.2.1");
        // Guesses 1 to 10 are answered 444 as wrong passwords; the next attempt from the same
        // address gets 429.
        for (var i = 0; i < server.Options.LoginLimitPerMobile; i++)
        {
            Assert.Equal((HttpStatusCode)444, (await server.Login(owner.Mobile, "guess-" + i, from: "127.0.2.2")).StatusCode);
        }
        // The guessing address is refused, even with the right password.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Login(owner.Mobile, from: "127.0.2.2")).StatusCode);

        // The number has used up its guesses by now, yet an address that has not failed before
        // gets through with the right password.
        Assert.Equal(HttpStatusCode.OK, (await server.Login(owner.Mobile, from: "127.0.2.3")).StatusCode);

        // A second stranger gets one (slowed) guess, then is refused like the first.
        Assert.Equal((HttpStatusCode)444, (await server.Login(owner.Mobile, "another-guess", from: "127.0.2.4")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Login(owner.Mobile, "third-guess", from: "127.0.2.4")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Login(owner.Mobile, from: "127.0.2.5")).StatusCode);
    }

    [Fact]
    public async Task A_stranger_cannot_spend_the_owners_reset_codes()
    {
        var owner = await server.RegisterWithSentCode("127.0.3.1");
        var before = server.Sms.Count(owner.Mobile);
        var stranger = new List<HttpStatusCode>();
        // The loop runs once more than the limit, so the last answer must be the refusal checked
        // below.
        for (var i = 0; i <= server.Options.OtpSendLimitPerMobileAndAddress; i++)
        {
            stranger.Add((await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = owner.Mobile }, from: "127.0.3.2")).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, stranger[^1]);

        var own = await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = owner.Mobile }, from: "127.0.3.3");
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // Counts what was really sent: the stranger's allowed codes plus one for the owner. The
        // refused request must add nothing.
        Assert.Equal(before + server.Options.OtpSendLimitPerMobileAndAddress + 1, server.Sms.Count(owner.Mobile));
        var reset = await server.Send(HttpMethod.Put, "/api/player/forgotPassword/update",
            new { mobileNumber = owner.Mobile, otp = server.Sms.Last(owner.Mobile), newPassword = "owner-new-pass" }, from: "127.0.3.3");
        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
    }

    [Fact]
    public async Task A_number_gets_no_more_codes_than_its_limit_from_many_addresses()
    {
        var owner = await server.RegisterWithSentCode("127.0.4.1");
        // Registration has already used part of the limit: with a limit of 5 and one code sent, 4
        // would remain.
        var remaining = server.Options.OtpSendLimitPerMobile - server.Sms.Count(owner.Mobile);
        // A new address for each request keeps the limit per number and address out of play, so
        // only the total for the number can cause the refusal at the end.
        for (var i = 0; i < remaining; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp",
                new { mobileNumber = owner.Mobile }, from: $"127.0.4.{10 + i}")).StatusCode);
        }
        Assert.Equal(server.Options.OtpSendLimitPerMobile, server.Sms.Count(owner.Mobile));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp",
            new { mobileNumber = owner.Mobile }, from: "127.0.4.200")).StatusCode);
    }
}
