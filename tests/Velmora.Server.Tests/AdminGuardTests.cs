/*
 * Sends admin requests with missing, wrong and right tokens and checks both the answer and the
 * state the server is left in. Admin builds each request; the tests compare its result with what
 * the server's host object reports directly. The server is shared by the class, so tests that
 * change maintenance or the tables put the former state back in a finally block. Most theories
 * pass raw JSON text, because the exact spelling of a number or the absence of a field is what is
 * being checked.
 */
using System.Net;
using System.Text;

namespace Velmora.Server.Tests;

/// <summary>The admin token is checked before anything of the body is read; the values it carries are checked strictly.</summary>
public sealed class AdminGuardTests(TestServer server) : IClassFixture<TestServer>
{
    public static readonly (string Method, string Path)[] AdminBodies =
    [
        ("PUT", "api/admin/game-version"),
        ("PUT", "api/admin/maintenance"),
        ("POST", "api/admin/wallet/credit"),
        ("POST", "api/admin/withdrawals/abc/reject"),
        ("PUT", "api/admin/tableData"),
        ("PUT", "api/admin/links"),
        ("PUT", "api/admin/notice"),
        ("PUT", "api/admin/tournaments"),
    ];

    /// <summary>
    /// Crosses 8 routes with 3 bodies and 2 bad tokens, which makes 48 cases. A null token means
    /// that no header is sent.
    /// </summary>
    public static TheoryData<string, string, string, string?> Malformed()
    {
        var data = new TheoryData<string, string, string, string?>();
        foreach (var (method, path) in AdminBodies)
        {
            // Broken JSON, a root of the wrong kind, and an object whose fields have the wrong
            // types.
            foreach (var body in new[] { "{", "[1,2]", """{"enabled":"yes","wallet":"x","tables":7}""" })
            {
                data.Add(method, path, body, null);
                data.Add(method, path, body, "wrong-token");
            }
        }
        return data;
    }

    /// <summary>
    /// A null body or token leaves that part out of the request entirely, which is different from
    /// sending it empty.
    /// </summary>
    private Task<HttpResponseMessage> Admin(string method, string path, string? body, string? token)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        if (token is not null)
        {
            request.Headers.Add("x-admin-token", token);
        }
        return server.Http.SendAsync(request);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Without_the_token_a_malformed_body_gets_401_that_says_nothing_of_it(string method, string path, string body, string? token)
    {
        using var response = await Admin(method, path, body, token);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // Compared as a whole, so any detail about the body that slipped into the answer would
        // fail here.
        Assert.Equal("""{"message":"Unauthorized."}""", await response.Content.ReadAsStringAsync());

        // The same body with the right token gives 400. This proves that the body is bad, and so
        // that the 401 above was decided without regard to it.
        using var withToken = await Admin(method, path, body, server.Options.AdminToken);
        Assert.Equal(HttpStatusCode.BadRequest, withToken.StatusCode);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"enabeld":true}""")]
    [InlineData("""{"enabled":null}""")]
    public async Task Maintenance_without_its_field_is_refused_and_changes_nothing(string body)
    {
        // Maintenance starts switched on, so a missing, misspelled or null field wrongly read as
        // false would show as a change.
        server.Host.Admin.SetMaintenance(true);
        try
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Admin("PUT", "api/admin/maintenance", body, server.Options.AdminToken)).StatusCode);
            Assert.True(server.Host.Admin.IsInMaintenance());
            // A proper body then works, so the refusal was due to the field and not to the route
            // or token.
            Assert.Equal(HttpStatusCode.OK, (await Admin("PUT", "api/admin/maintenance", """{"enabled":false}""", server.Options.AdminToken)).StatusCode);
            Assert.False(server.Host.Admin.IsInMaintenance());
        }
        finally
        {
            server.Host.Admin.SetMaintenance(false);
        }
    }

    /// <summary>
    /// One paisa is 0.01: 0.001 and 0.015 are not whole paise, and two zeros credit nothing. The
    /// pair -1 and 2 adds up to 1 but is refused, so each amount is judged, not only the sum.
    /// </summary>
    [Theory]
    [InlineData("0.001", "0", false)]
    [InlineData("0", "0.015", false)]
    [InlineData("0.0", "0.0", false)]
    [InlineData("0.01", "0", true)]
    [InlineData("0", "49.9", true)]
    [InlineData("-1", "2", false)]
    public async Task Credits_are_whole_paise_of_at_least_one_paisa(string wallet, string winWallet, bool accepted)
    {
        var s = await server.Register();
        // With two dollar signs, double braces insert values and single braces are plain JSON. The
        // amounts go in unquoted, as numbers spelled exactly as in the data.
        using var response = await Admin("POST", "api/admin/wallet/credit",
            $$"""{"mobileNumber":"{{s.Mobile}}","wallet":{{wallet}},"winWallet":{{winWallet}}}""", server.Options.AdminToken);
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, response.StatusCode);
        // A new player starts with nothing, so a refused credit must leave both amounts at zero,
        // including the half that was valid.
        var expected = accepted ? (decimal.Parse(wallet, System.Globalization.CultureInfo.InvariantCulture), decimal.Parse(winWallet, System.Globalization.CultureInfo.InvariantCulture)) : (0m, 0m);
        Assert.Equal(expected, await server.Wallet(s));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    /// <summary>
    /// The first body lacks winWallet, the second mobileNumber. A missing amount is not taken as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"mobileNumber":"9800000000","wallet":1}""")]
    [InlineData("""{"wallet":1,"winWallet":0}""")]
    public async Task Credits_with_a_field_missing_are_refused(string body) =>
        Assert.Equal(HttpStatusCode.BadRequest, (await Admin("POST", "api/admin/wallet/credit", body, server.Options.AdminToken)).StatusCode);

    /// <summary>
    /// Zero is allowed, then 1 to 100000 in steps of 0.01. So 0.5 falls in the gap, 10.001 is not
    /// whole paise, and 100000.01 is one paisa too high.
    /// </summary>
    [Theory]
    [InlineData("1e-308", false)]
    [InlineData("0.5", false)]
    [InlineData("10.001", false)]
    [InlineData("100000.01", false)]
    [InlineData("-10", false)]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("49.9", true)]
    [InlineData("100000", true)]
    public async Task A_table_fee_is_zero_or_one_to_a_lakh_in_whole_paise(string fee, bool accepted)
    {
        var before = server.Host.Admin.GetTables();
        try
        {
            var body = $$"""{"tables":[{"tableId":70,"entryFee":{{fee}},"commission":10,"prizePool":18,"onlinePlayers":0}]}""";
            Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest,
                (await Admin("PUT", "api/admin/tableData", body, server.Options.AdminToken)).StatusCode);
            var after = server.Host.Admin.GetTables();
            if (accepted)
            {
                // Single also shows that an accepted body replaces the whole list: only the table
                // just sent remains.
                Assert.Equal(double.Parse(fee, System.Globalization.CultureInfo.InvariantCulture), Assert.Single(after).EntryFee);
            }
            else
            {
                Assert.Equal(before, after);
            }
        }
        finally
        {
            server.Host.Admin.SetTables(before);
        }
    }

    [Theory]
    [InlineData("""{"tables":[{"tableId":70,"commission":10,"prizePool":18,"onlinePlayers":0}]}""")]
    [InlineData("""{"tables":[{"tableId":70,"entryFee":10,"prizePool":1e-308,"commission":10,"onlinePlayers":0}]}""")]
    [InlineData("""{"tables":[null]}""")]
    [InlineData("""{}""")]
    [InlineData("""{"name":"Night Cup","startDate":"2026-12-24T18:00:00Z","endDate":"2026-12-25T00:00:00Z","prizePool":900,"maxPlayers":64,"status":"upcoming"}""")]
    public async Task Tables_and_tournaments_with_a_field_missing_or_a_fraction_of_a_paisa_are_refused(string body)
    {
        // Only the tournament body has a "name" key, so that decides the route.
        var path = body.Contains("\"name\"", StringComparison.Ordinal) ? "api/admin/tournaments" : "api/admin/tableData";
        var tables = server.Host.Admin.GetTables();
        var tournaments = server.Host.Admin.GetTournaments();
        Assert.Equal(HttpStatusCode.BadRequest, (await Admin("PUT", path, body, server.Options.AdminToken)).StatusCode);
        // Both lists are compared whichever route was used, so a refused body must not have
        // touched either.
        Assert.Equal(tables, server.Host.Admin.GetTables());
        Assert.Equal(tournaments, server.Host.Admin.GetTournaments());
    }
}
