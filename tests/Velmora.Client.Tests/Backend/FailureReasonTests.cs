/*
 * Sends one failing request, adding a UPI id, with different bodies and checks which reason
 * follows the prefix in the popup. A last test shows that a login status with its own message
 * ignores the body's reason.
 */
using Velmora.Client.Backend;

namespace Velmora.Client.Tests.Backend;

/// <summary>A failed request shows the backend's reason after its prefix, cleaned, or the status line when the body has none.</summary>
public sealed class FailureReasonTests : IAsyncLifetime
{
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Has to stay longer than FailureReason.MaxLength, or the last row of the table would no
    /// longer test the cut.
    /// </summary>
    private static readonly string Long = new('x', 200);

    /// <summary>
    /// The reason is used only if the body is a JSON object whose message is a string with
    /// something visible in it. In the 409 row the direction marks and the null character vanish,
    /// while newline and tab together become one space: "to\n\tme" gives "to me", and "now" follows
    /// directly.
    /// </summary>
    public static TheoryData<int, string, string> Cases => new()
    {
        { 400, "{\"message\":\"Invalid UPI id.\"}", "Error adding UPI: Invalid UPI id." },
        { 400, "{\"success\":false}", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 400, "", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 400, "not json", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 400, "[\"message\"]", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 400, "{\"message\":42}", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 400, "{\"message\":\"  \\u0007\\u202e \"}", "Error adding UPI: HTTP/1.1 400 Bad Request" },
        { 409, "{\"message\":\"Pay\\u202eevil\\u202c to\\n\\tme\\u0000\\u2066now\\u2069\"}", "Error adding UPI: Payevil to menow" },
        { 500, "{\"message\":\"" + Long + "\"}", "Error adding UPI: " + new string('x', FailureReason.MaxLength) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Failure_shows_the_backends_reason_cleaned_or_the_status_line(int status, string body, string expected)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // The player id is the last segment of the request path, so it must match the path
        // answered below.
        client.Session.PlayerId = "VL1";
        _server.Answer("/api/player/addUPI/VL1", status, body);

        client.Run(client.Apis.AddUPI("me@upi"));

        Assert.Equal(expected, client.PopupMessage);
    }

    [Fact]
    public void A_mapped_login_status_keeps_its_message_over_the_backends()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/mobile/9876543210", 404, "{\"message\":\"Player not found.\"}");

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        Assert.Equal("Player not found. Please register first.", client.PopupMessage);
    }
}
