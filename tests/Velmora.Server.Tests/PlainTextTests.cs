using System.Net;

namespace Velmora.Server.Tests;

/// <summary>Payout details refuse text that shows as something other than what it is.</summary>
public sealed class PlainTextTests(TestServer server) : IClassFixture<TestServer>
{
    public static TheoryData<string, string, bool> Names => new()
    {
        { "bankName", "State Bank of India", true },
        { "bankName", "भारतीय स्टेट बैंक", true },
        { "holderName", "क्\u200Dष Rao", true },
        { "bankName", "Axis \u202Eknab", false },
        { "bankName", "Axis \u2066Bank\u2069", false },
        { "holderName", "Asha\u200FRao", false },
        { "bankName", "<b>Axis Bank</b>", false },
        { "bankName", "<color=red>HDFC</color>", false },
        { "holderName", "Asha\u0007Rao", false },
        { "holderName", "Asha\u200BRao", false },
        { "holderName", "\uFEFFAsha Rao", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Bank_fields_refuse_control_bidi_and_markup(string field, string value, bool accepted)
    {
        var s = await server.Register();
        var body = new Dictionary<string, string>
        {
            ["bankName"] = "Canara Bank",
            ["holderName"] = "Asha Rao",
            ["accountNumber"] = "123456789012",
            ["ifscCode"] = "CNRB0001234",
        };
        body[field] = value;
        using var response = await server.Send(HttpMethod.Put, "/api/player/addBank/" + s.PlayerId, body, s);
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, response.StatusCode);
        var login = await TestServer.Json(await server.Login(s.Mobile));
        Assert.Equal(accepted ? value : "", (string)login["bankDetails"]![field]!);
    }

    [Theory]
    [InlineData("asha\u202E@okaxis")]
    [InlineData("asha@ok\u200Baxis")]
    [InlineData("<b>asha</b>@okaxis")]
    [InlineData("asha@okaxis\n")]
    public async Task Upi_ids_refuse_them_too(string upi)
    {
        var s = await server.Register();
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Put, "/api/player/addUPI/" + s.PlayerId, new { upiId = upi }, s)).StatusCode);
    }
}
