/*
 * Checks that a mobile number waiting for its OTP belongs to the password that registered it
 * first, both when thirty requests race and when they come one after another. RaceServer supplies
 * random codes and a recording sender, so the tests can count the messages per number and confirm
 * with the last code sent. Logging in afterwards shows which password was stored.
 */
using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>Random OTPs caught by a recording sender, and send limits that let a whole burst through to the race.</summary>
public sealed class RaceServer : TestServer
{
    public RecordingSmsSender Sms { get; } = new();

    protected override void Configure(ServerOptions options)
    {
        options.DevOtp = null;
        options.SmsSender = Sms;
        // Both limits lie above the 30 requests of the race, so the registrations are decided by
        // the pending one and not by a send limit.
        options.OtpSendLimitPerMobile = 100;
        options.OtpSendLimitPerMobileAndAddress = 100;
    }
}

public sealed class RegistrationRaceTests(RaceServer server) : IClassFixture<RaceServer>
{
    [Fact]
    public async Task Of_thirty_concurrent_registrations_of_one_number_the_first_password_stands()
    {
        var mobile = TestServer.NextMobile();
        var passwords = Enumerable.Range(0, 30).Select(i => $"racer-pass-{i}").ToArray();
        // Without this option SetResult could run the waiting requests one after another on its
        // own thread, each up to its next await, which would weaken the race.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToList starts every request at once, and each stops at the gate. Select alone is lazy
        // and would start them only when WhenAll enumerates them, after the gate has opened.
        var requests = passwords.Select(async password =>
        {
            await start.Task;
            using var response = await server.Send(HttpMethod.Post, "/api/player/create",
                new { password, mobileNumber = mobile, referedBy = "" });
            return (Password: password, Status: response.StatusCode, Text: await response.Content.ReadAsStringAsync());
        }).ToList();
        start.SetResult();
        var answers = await Task.WhenAll(requests);

        var accepted = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // The passwords all differ, so comparing whole tuples leaves out just the winner. The text
        // is checked as well, to tie the 429 to the waiting registration.
        Assert.All(answers.Where(a => a != accepted), a =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, a.Status);
            Assert.Contains("waiting for its OTP", a.Text);
        });
        // One message in all: the refused requests must not send a code.
        Assert.Equal(1, server.Sms.Count(mobile));

        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/confirm",
            new { otp = server.Sms.Last(mobile), mobileNumber = mobile })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Login(mobile, accepted.Password)).StatusCode);
        // Three of the losers serve as a sample; a wrong password is answered with status 444.
        foreach (var (password, _, _) in answers.Where(a => a != accepted).Take(3))
        {
            Assert.Equal((HttpStatusCode)444, (await server.Login(mobile, password)).StatusCode);
        }
    }

    [Fact]
    public async Task The_waiting_registration_accepts_its_own_password_again_for_a_fresh_code()
    {
        var mobile = TestServer.NextMobile();
        Task<HttpResponseMessage> Create(string password) =>
            server.Send(HttpMethod.Post, "/api/player/create", new { password, mobileNumber = mobile, referedBy = "" });

        Assert.Equal(HttpStatusCode.OK, (await Create("first-pass")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Create("second-pass")).StatusCode);
        // The refused attempt in between must not have replaced the stored password, or this
        // repeat would be refused too.
        Assert.Equal(HttpStatusCode.OK, (await Create("first-pass")).StatusCode);
        // The two accepted requests each sent a code, the refused one none. The later code is the
        // one confirmed below.
        Assert.Equal(2, server.Sms.Count(mobile));
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/confirm",
            new { otp = server.Sms.Last(mobile), mobileNumber = mobile })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Login(mobile, "first-pass")).StatusCode);
    }
}
