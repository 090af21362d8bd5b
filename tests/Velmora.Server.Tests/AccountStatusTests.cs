/*
 * Checks over HTTP which status each account route gives for good and bad input: login, creation,
 * confirmation, automatic login, password reset and avatar choice. One server is shared by the
 * whole class, so tests register their own players or draw fresh mobile numbers instead of relying
 * on each other's data. Several tests are sequences in which each call depends on the state left
 * by the one before, so their order matters. The last ones look past the status, at the referral
 * chain and the server's log.
 */
using System.Net;

namespace Velmora.Server.Tests;

/// <summary>The statuses the client's message tables rely on: 444, 404, 409, 400, 401.</summary>
public sealed class AccountStatusTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task Login_answers_444_for_a_wrong_password_and_404_for_an_unknown_number()
    {
        var s = await server.Register();
        // 444 has no name in HttpStatusCode, hence the cast.
        Assert.Equal((HttpStatusCode)444, (await server.Login(s.Mobile, "wrong-password")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Login(TestServer.NextMobile())).StatusCode);
        // The right password still works after the failed attempt, so a single mistake does not
        // lock the account.
        Assert.Equal(HttpStatusCode.OK, (await server.Login(s.Mobile)).StatusCode);
    }

    /// <summary>
    /// In order: a number too short, no body, broken JSON, an empty password, and a body whose
    /// number differs from the one in the path.
    /// </summary>
    [Theory]
    [InlineData("/api/player/mobile/12345", """{"password":"secret12","mobileNumber":"12345","referedBy":""}""")]
    [InlineData("/api/player/mobile/9800000000", "")]
    [InlineData("/api/player/mobile/9800000000", "{not json")]
    [InlineData("/api/player/mobile/9800000000", """{"password":"","mobileNumber":"9800000000","referedBy":""}""")]
    [InlineData("/api/player/mobile/9800000000", """{"password":"secret12","mobileNumber":"9811111111","referedBy":""}""")]
    public async Task Login_answers_400_for_bad_input(string path, string body)
    {
        // An empty string in the data stands for a request without a body.
        var response = await server.Send(HttpMethod.Get, path, body.Length > 0 ? body : null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The first three rows vary the number, with a password that is accepted elsewhere. 1234567890
    /// has ten digits and is still refused, so length alone does not make a number valid.
    /// </summary>
    [Theory]
    [InlineData("98765", "secret12", "")]
    [InlineData("abcdefghij", "secret12", "")]
    [InlineData("1234567890", "secret12", "")]
    [InlineData("M", "short", "")]
    [InlineData("M", "secret12", "NOSUCHCODE")]
    public async Task Create_answers_400_for_bad_input(string mobile, string password, string referral)
    {
        // "M" asks for a fresh valid number, so that only the password or the referral code can be
        // the cause of the 400. Attributes take constants only, so the number must be made here.
        mobile = mobile == "M" ? TestServer.NextMobile() : mobile;
        var response = await server.Send(HttpMethod.Post, "/api/player/create", new { password, mobileNumber = mobile, referedBy = referral });
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Create_answers_409_only_for_a_confirmed_account()
    {
        var mobile = TestServer.NextMobile();
        var body = new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" };
        // Creating twice before confirming is allowed, so a player who never entered the code can
        // start over. Only the confirmation between the second and third create turns the answer
        // into 409.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/create", body)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/create", body)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/confirm", new { otp = TestServer.DevOtp, mobileNumber = mobile })).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await server.Send(HttpMethod.Post, "/api/player/create", body)).StatusCode);
    }

    [Fact]
    public async Task Confirm_answers_400_for_a_wrong_otp_and_404_without_registration()
    {
        var mobile = TestServer.NextMobile();
        // The same wrong code is sent twice: before registration the number is unknown and gives
        // 404, afterwards the code itself is judged and gives 400.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Send(HttpMethod.Post, "/api/player/confirm", new { otp = "111111", mobileNumber = mobile })).StatusCode);
        await server.Send(HttpMethod.Post, "/api/player/create", new { password = TestServer.Password, mobileNumber = mobile, referedBy = "" });
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Post, "/api/player/confirm", new { otp = "111111", mobileNumber = mobile })).StatusCode);
    }

    [Fact]
    public async Task Auto_login_needs_the_records_live_session_token()
    {
        var s = await server.Register();
        var path = "/api/player/autoLogin/" + s.RecordId;
        // An unknown record gives 404 even with a live session, while a known record without a
        // session, or with a made-up token of 64 characters, gives 401.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Send(HttpMethod.Get, "/api/player/autoLogin/0123456789abcdef01234567", session: s)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, path)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, path, session: s with { Token = new string('a', 64) })).StatusCode);

        // Must come after the refusals above: a successful automatic login issues a new token and
        // ends the old one, which the last call shows by getting 401 with the session that worked
        // a moment ago.
        var renewed = await TestServer.ToSession(await server.Send(HttpMethod.Get, path, session: s));
        Assert.NotEqual(s.Token, renewed.Token);
        Assert.Equal(s.PlayerId, renewed.PlayerId);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, path, session: s)).StatusCode);
    }

    [Fact]
    public async Task Password_reset_changes_the_password_and_ends_the_session()
    {
        var s = await server.Register();
        Assert.Equal(HttpStatusCode.NotFound, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = TestServer.NextMobile() })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = s.Mobile })).StatusCode);
        // The wrong code is tried first; it must neither change the password nor use up the
        // pending reset, since the right code is accepted next.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Put, "/api/player/forgotPassword/update",
            new { mobileNumber = s.Mobile, otp = "000000", newPassword = "another-pass" })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, "/api/player/forgotPassword/update",
            new { mobileNumber = s.Mobile, otp = TestServer.DevOtp, newPassword = "another-pass" })).StatusCode);

        // Three effects of the reset: the old token no longer opens the wallet, the old password
        // gives 444, and the new one logs in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, "/api/player/wallet/" + s.PlayerId, session: s)).StatusCode);
        Assert.Equal((HttpStatusCode)444, (await server.Login(s.Mobile)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Login(s.Mobile, "another-pass")).StatusCode);
    }

    /// <summary>
    /// Both edges of the range 0 to 11, with the nearest value outside each.
    /// </summary>
    [Theory]
    [InlineData(-1, HttpStatusCode.BadRequest)]
    [InlineData(12, HttpStatusCode.BadRequest)]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(11, HttpStatusCode.OK)]
    public async Task Profile_index_must_be_one_of_the_12_avatars(int index, HttpStatusCode expected)
    {
        var s = await server.Register();
        var response = await server.Send(HttpMethod.Put, "/api/player/updateProfileIndex/" + s.PlayerId, new { profileImageIndex = index }, s);
        Assert.Equal(expected, response.StatusCode);
        var login = await TestServer.Json(await server.Login(s.Mobile));
        // Read back through a new login to see what was stored. A refused index leaves the
        // starting value: sending 12 gives 400 and the login still shows 0, while 11 gives 200 and
        // shows 11.
        Assert.Equal(expected == HttpStatusCode.OK ? index : 0, (int)login["profileImageIndex"]!);
    }

    /// <summary>
    /// Truncated JSON, an array instead of an object, fields of the wrong type, and no body at all.
    /// </summary>
    [Theory]
    [InlineData("/api/player/create", "{\"password\":")]
    [InlineData("/api/player/create", "[1,2]")]
    [InlineData("/api/player/confirm", "{\"otp\":123456,\"mobileNumber\":[]}")]
    [InlineData("/api/player/forgotPassword/otp", "")]
    public async Task Unreadable_bodies_answer_400_with_a_reason(string path, string body)
    {
        var response = await server.Send(HttpMethod.Post, path, body.Length > 0 ? body : null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Only the prefix is fixed; the reason after it may differ from case to case.
        Assert.StartsWith("Invalid request: ", (string)(await TestServer.JsonAnyStatus(response))["message"]!);
    }

    [Fact]
    public async Task Profile_index_is_required()
    {
        var s = await server.Register();
        // A missing index must be refused, not read as 0, which is itself a valid avatar.
        var response = await server.Send(HttpMethod.Put, "/api/player/updateProfileIndex/" + s.PlayerId, "{}", s);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task A_referral_links_the_referrer_and_records_the_chain()
    {
        var grand = await server.Register();
        // The code is sent in lower case to show that matching ignores case; the child below uses
        // it as issued.
        var parent = await server.Register(referral: ((string)grand.Player["referalCode"]!).ToLowerInvariant());
        var child = await server.Register(referral: (string)parent.Player["referalCode"]!);
        Assert.Equal((string)parent.Player["referalCode"]!, (string)child.Player["referredBy"]!);
        // Nearest ancestor first: the child lists its parent, then the grandparent taken over from
        // the parent's own chain.
        Assert.Equal([parent.PlayerId, grand.PlayerId], child.Player["ancestors"]!.AsArray().Select(a => (string)a!));
    }

    [Fact]
    public async Task The_log_never_holds_a_password_or_a_token()
    {
        // Registration and login both handle the password, and registration yields the token, so
        // each had a chance to reach the log.
        var s = await server.Register();
        await server.Login(s.Mobile);
        var log = server.ServerLog();
        Assert.DoesNotContain(TestServer.Password, log);
        Assert.DoesNotContain(s.Token, log);
        // These lines show that the log did record this account's activity, so the absences above
        // are not just those of an empty log.
        Assert.Contains($"OTP for {s.Mobile}: {TestServer.DevOtp}", log);
        Assert.Contains("Development OTP is fixed", log);
    }
}
