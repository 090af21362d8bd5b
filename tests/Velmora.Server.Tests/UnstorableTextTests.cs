/*
 * Sends requests whose path, query, body or session headers hold text the server must refuse, and
 * checks that each gets a 400 and leaves nothing behind. Each row of Requests runs once through
 * Answer_400_before_any_query, which registers a player, fills the placeholders, adds the headers
 * the caller column asks for and then inspects the answer, the server log, an unused number and
 * the ledger. The second test guards the other side of the rule: line breaks and tabs are control
 * characters too, yet must be accepted. The cases share one TestServer through the class fixture.
 */
using System.Net;
using System.Text;

namespace Velmora.Server.Tests;

/// <summary>
/// A NUL (which PostgreSQL refuses in a text), another control character or half a surrogate pair, in any
/// text a request carries, answers 400 on either database before any query: never a server error, and
/// nothing is stored. {mobile} and {player} stand for a registered player's, {new} for an unused number.
/// </summary>
public sealed class UnstorableTextTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// The doubled backslash makes this six plain characters, a backslash and u0000, so the body
    /// stays valid JSON and the NUL only appears when the server parses the string.
    /// </summary>
    private const string Nul = "\\u0000";

    public static TheoryData<string, string, string?, string> Requests => new()
    {
        // Without a login.
        { "POST", "/api/player/create", $$"""{"password":"secret12","mobileNumber":"{new}","referedBy":"{{Nul}}"}""", "" },
        { "POST", "/api/player/create", $$"""{"password":"secret12","mobileNumber":"{new}","referedBy":"VL\u0001"}""", "" },
        { "POST", "/api/player/create", $$"""{"password":"secret12","mobileNumber":"{new}","referedBy":"\ud800"}""", "" },
        { "POST", "/api/player/create", $$"""{"password":"secret{{Nul}}12","mobileNumber":"{new}","referedBy":""}""", "" },
        { "POST", "/api/player/confirm", $$"""{"otp":"123456","mobileNumber":"{new}{{Nul}}"}""", "" },
        { "GET", "/api/player/mobile/{mobile}%00", """{"password":"secret12","mobileNumber":"{mobile}","referedBy":""}""", "" },
        { "GET", "/api/player/autoLogin/%00", null, "" },
        { "POST", "/api/player/forgotPassword/otp", $$"""{"mobileNumber":"{{Nul}}"}""", "" },
        { "PUT", "/api/player/forgotPassword/update", $$"""{"mobileNumber":"{mobile}","otp":"123456","newPassword":"secret{{Nul}}"}""", "" },
        { "GET", "/api/player/mobile/{mobile}?x=%00", """{"password":"secret12","mobileNumber":"{mobile}","referedBy":""}""", "" },
        { "POST", "/pay/%00/pay", null, "" },
        { "POST", "/pay/%00/cancel", null, "" },
        // As the player.
        { "PUT", "/api/player/addUPI/{player}", $$"""{"upiId":"asha{{Nul}}@okaxis"}""", "player" },
        { "POST", "/api/tournaments/join", $$"""{"playerId":"{player}","tournamentId":"{{Nul}}"}""", "player" },
        { "POST", "/api/payment/payupi/create", $$"""{"amount":100,"playerId":"{player}","mobileNumber":"{mobile}{{Nul}}"}""", "player" },
        { "POST", "/api/withdrawals/createWithdrawalRequest", $$"""{"mobileNumber":"{mobile}{{Nul}}","amountRequested":300}""", "player" },
        // With a control character in the session headers, which the session check would look up.
        { "GET", "/api/player/wallet/{player}", null, "player\u0001" },
        // As the administrator.
        { "POST", "/api/admin/wallet/credit", $$"""{"mobileNumber":"{{Nul}}","wallet":1}""", "admin" },
        { "GET", "/api/admin/withdrawals?status=%00", null, "admin" },
        { "POST", "/api/admin/withdrawals/%00/approve", null, "admin" },
        { "POST", "/api/admin/withdrawals/%00/reject", """{"reason":"Checked."}""", "admin" },
        { "POST", "/api/admin/withdrawals/abc/reject", $$"""{"reason":"Checked.{{Nul}}"}""", "admin" },
        { "DELETE", "/api/admin/links/%00", null, "admin" },
        { "PUT", "/api/admin/links", $$"""{"name":"{{Nul}}","url":"https://example.org/"}""", "admin" },
        { "PUT", "/api/admin/notice", $$"""{"title":"Notice","content":"Line one{{Nul}}"}""", "admin" },
        { "DELETE", "/api/admin/tournaments/%00", null, "admin" },
        { "PUT", "/api/admin/game-version", $$"""{"gameVersion":"1.0.8{{Nul}}"}""", "admin" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Answer_400_before_any_query(string method, string path, string? body, string caller)
    {
        // Registering a new player for each case gives the placeholders real values, so the odd
        // character is what sets the request apart. The unused number is only reserved here, never
        // registered, which the login check below relies on.
        var player = await server.Register();
        var unused = TestServer.NextMobile();
        string Fill(string text) => text.Replace("{new}", unused).Replace("{mobile}", player.Mobile).Replace("{player}", player.PlayerId);
        using var request = new HttpRequestMessage(new HttpMethod(method), Fill(path));
        if (body is not null)
        {
            request.Content = new StringContent(Fill(body), Encoding.UTF8, "application/json");
        }
        if (caller.StartsWith("player", StringComparison.Ordinal))
        {
            var odd = caller["player".Length..];
            request.Headers.TryAddWithoutValidation("x-player-id", player.PlayerId + odd);
            request.Headers.TryAddWithoutValidation("x-session-token", player.Token + odd);
        }
        else if (caller == "admin")
        {
            request.Headers.Add("x-admin-token", server.Options.AdminToken);
        }

        using var response = await server.Http.SendAsync(request);

        var answer = await response.Content.ReadAsStringAsync();
        // Assert.True is used for its message, which shows the actual status and body when a case
        // fails.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{(int)response.StatusCode}: {answer}");
        Assert.DoesNotContain(" failed: ", server.ServerLog());
        // A 404 shows that no account exists for the number, which matters for the create rows,
        // where a refusal after storing would leave one behind.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Login(unused)).StatusCode);
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task Line_breaks_and_tabs_stay_storable()
    {
        // The raw string keeps \n, \t and \r as JSON escapes, so the server sees the real
        // characters only after parsing, just as with the refused ones.
        using var request = new HttpRequestMessage(HttpMethod.Put, "/api/admin/notice")
        {
            Content = new StringContent("""{"title":"Notice","content":"Line one\nLine\ttwo\r\n"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("x-admin-token", server.Options.AdminToken);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}
