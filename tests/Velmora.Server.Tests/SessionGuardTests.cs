/*
 * Checks that each listed player endpoint answers 401 to a caller without a valid session for that
 * player. PlayerEndpoints holds the requests, Cases crosses them with the Caller values, and
 * Answers_401 runs each pair against a newly registered victim on the server shared through the
 * class fixture. Two further tests show the opposite side: the player's own session is let in, and
 * a second login ends the first token while the new one works.
 */
using System.Net;

namespace Velmora.Server.Tests;

/// <summary>Every endpoint that reads or changes one player's data refuses a missing, wrong or foreign session.</summary>
public sealed class SessionGuardTests(TestServer server) : IClassFixture<TestServer>
{
    public enum Caller
    {
        NoHeaders,
        WrongToken,
        OtherPlayer,
    }

    /// <summary>
    /// P, M and R are placeholders, passed on as written to WireShapeTests.Call together with the
    /// victim. One more row here tests an endpoint with each kind of caller.
    /// </summary>
    public static readonly (string Method, string Path, string Body)[] PlayerEndpoints =
    [
        ("GET", "/api/player/canPlay/10", ""),
        ("GET", "/api/player/wallet/P", ""),
        ("POST", "/api/payment/payupi/create", """{"amount":300,"playerId":"P","mobileNumber":"M"}"""),
        ("POST", "/api/payment/zoxpay/create", """{"amount":300,"playerId":"P","mobileNumber":"M"}"""),
        ("POST", "/api/payment/lgpay/create", """{"amount":300,"playerId":"P","type":"INRUPI"}"""),
        ("POST", "/api/withdrawals/createWithdrawalRequest", """{"mobileNumber":"M","amountRequested":300}"""),
        ("GET", "/api/player/withdrawal-requests/P", ""),
        ("PUT", "/api/player/addUPI/P", """{"upiId":"player@okaxis"}"""),
        ("PUT", "/api/player/addBank/P", """{"bankName":"State Bank of India","holderName":"Asha Rao","accountNumber":"123456789012","ifscCode":"SBIN0001234"}"""),
        ("PUT", "/api/player/updateProfileIndex/P", """{"profileImageIndex":3}"""),
        ("POST", "/api/tournaments/join", """{"playerId":"P","tournamentId":"x"}"""),
        ("GET", "/api/dailyTasks/status/R", ""),
        ("POST", "/api/dailyTasks/claim", "form:userId=R&taskId=1"),
        ("GET", "//api/dailytasks/status/R", ""),
        ("POST", "//api/dailytasks/claim", """{"userId":"R","taskType":"PLAY_10"}"""),
        ("GET", "/api/player/referral/transactions/P", ""),
        ("POST", "/api/player/logout", ""),
    ];

    public static TheoryData<string, string, string, Caller> Cases()
    {
        var data = new TheoryData<string, string, string, Caller>();
        foreach (var (method, path, body) in PlayerEndpoints)
        {
            // 17 endpoints times 3 callers make 51 pairs; the two skipped below leave 49.
            foreach (var caller in Enum.GetValues<Caller>())
            {
                // The stake check and the logout name no player: another player's session asks about (or ends) that player's own.
                if (!(caller == Caller.OtherPlayer && (path.StartsWith("/api/player/canPlay/", StringComparison.Ordinal) || path == "/api/player/logout")))
                {
                    data.Add(method, path, body, caller);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Answers_401(string method, string path, string body, Caller caller)
    {
        var victim = await server.Register();
        server.Host.Admin.CreditWallet(victim.Mobile, recharge: 1000, win: 1000);
        // WrongToken keeps the victim's PlayerId and swaps only the token; the last arm brings a
        // valid session that belongs to someone else.
        var headers = caller switch
        {
            Caller.NoHeaders => null,
            Caller.WrongToken => victim with { Token = new string('0', 64) },
            _ => await server.Register(),
        };
        // A blank Session stands for no headers: TestServer.Send leaves both out when the token is
        // empty.
        var response = await WireShapeTests.Call(server, victim, method, path, body,
            headers ?? new Session("", "", "", "", []));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The wallet is read with the victim's own session, so this shows that the balances stayed
        // at 1000 and also that the refused call, logout included, did not end that session.
        Assert.Equal((1000, 1000), await server.Wallet(victim));
    }

    /// <summary>
    /// Without this counterpart, Answers_401 would also pass on a server that refuses everybody.
    /// </summary>
    [Theory]
    [InlineData("GET", "/api/player/wallet/P", "")]
    [InlineData("GET", "/api/dailyTasks/status/R", "")]
    public async Task The_same_calls_pass_with_the_players_own_session(string method, string path, string body)
    {
        var s = await server.Register();
        Assert.Equal(HttpStatusCode.OK, (await WireShapeTests.Call(server, s, method, path, body)).StatusCode);
    }

    [Fact]
    public async Task A_new_login_ends_the_previous_session()
    {
        var first = await server.Register();
        var second = await TestServer.ToSession(await server.Login(first.Mobile));
        // Both requests name the same player, so the token alone decides between 401 and 200.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, "/api/player/wallet/" + first.PlayerId, session: first)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Get, "/api/player/wallet/" + first.PlayerId, session: second)).StatusCode);
    }
}
