/*
 * Posts malformed form bodies to the daily task claim as a logged-in player, and checks both the
 * status and that the server log records no failure for that path.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Velmora.Server.Tests;

/// <summary>A claim whose form cannot be read is refused with 400, never answered with a server error.</summary>
public sealed class UnreadableFormTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// In order: a part cut off in its value, one cut off in its headers, a body without the
    /// boundary, a content type without the boundary parameter, and a last boundary without its
    /// closing dashes.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { "multipart/form-data; boundary=XYZ", "--XYZ\r\nContent-Disposition: form-data; name=\"userId\"\r\n\r\nabc" },
        { "multipart/form-data; boundary=XYZ", "--XYZ\r\nContent-Disposition: form-data; name=\"userId\"" },
        { "multipart/form-data; boundary=XYZ", "only a preamble, and no boundary after it" },
        { "multipart/form-data", "--XYZ\r\n\r\n" },
        { "multipart/form-data; boundary=XYZ", "--XYZ\r\nContent-Disposition: form-data; name=\"taskId\"\r\n\r\n1\r\n--XYZ" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Answers_400(string contentType, string body)
    {
        var s = await server.Register();
        // Sent as raw bytes, because MultipartFormDataContent would write a well-formed body.
        var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var response = await server.Send(HttpMethod.Post, "/api/dailyTasks/claim", session: s, content: content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain("/api/dailyTasks/claim failed", server.ServerLog());
    }
}
