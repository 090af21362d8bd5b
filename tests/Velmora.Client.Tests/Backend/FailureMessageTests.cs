/*
 * Runs login, registration and other REST operations against a local test server, or an address
 * that refuses connections, and checks the popup the player sees. A test prepares an answer for a
 * path, runs the operation to its end through ClientHarness, then reads the popup, session,
 * settings or log. Statuses with a message of their own show it; the rest show the operation's
 * prefix followed by a reason.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Backend;

/// <summary>Login and registration failures show the message of their status, against a real server.</summary>
public sealed class FailureMessageTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test case and awaits InitializeAsync before it, so
    /// prepared answers and recorded requests do not carry over between cases.
    /// </summary>
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// 418 and 409 have no login message of their own, so they show the prefix and the body's "no".
    /// The table belongs to login alone: 409 has its own message in registration, while 444 and 404
    /// have none there.
    /// </summary>
    [Theory]
    [InlineData(444, "Invalid password. Please try again.")]
    [InlineData(404, "Player not found. Please register first.")]
    [InlineData(400, "Invalid mobile number format.")]
    [InlineData(500, "Server error. Please try again later.")]
    [InlineData(401, "Unauthorized access. Please log in again.")]
    [InlineData(403, "Access forbidden. You do not have permission to view this resource.")]
    [InlineData(408, "Request timed out. Please check your internet connection.")]
    [InlineData(429, "Too many requests. Please wait before trying again.")]
    [InlineData(503, "Service unavailable. Please try again later.")]
    [InlineData(504, "Gateway timeout. Please check your internet connection.")]
    [InlineData(418, "Error fetching player: no")]
    [InlineData(409, "Error fetching player: no")]
    public void Login_failure_shows_the_message_of_its_status(int status, string message)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // The body carries a reason in every row, so a row with a fixed message also proves that
        // the status wins over the body.
        _server.Answer("/api/player/mobile/9876543210", status, "{\"message\":\"no\"}");

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        Assert.Equal(message, client.PopupMessage);
        // A refused login must leave no trace: no player in the session and no stored id that the
        // next start would use to log in.
        Assert.Equal("", client.Session.PlayerId);
        Assert.False(client.Settings.HasKey(ClientSession.AutoLoginKey));
    }

    [Theory]
    [InlineData(400, "Invalid input data. Please check your details.")]
    [InlineData(409, "Player already exists with this mobile number.")]
    [InlineData(500, "Server error. Please try again later.")]
    [InlineData(401, "Unauthorized access. Please log in again.")]
    [InlineData(403, "Access forbidden. You do not have permission to create a player.")]
    [InlineData(444, "Error creating player: no")]
    [InlineData(404, "Error creating player: no")]
    public void Registration_failure_shows_the_message_of_its_status(int status, string message)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/create", status, "{\"message\":\"no\"}");

        client.Run(client.Apis.CreatePlayer("9876543210", "secret1", "REF"));

        Assert.Equal(message, client.PopupMessage);
        // The log must name the full address of the request. BaseUrl already ends in a slash, so
        // the path is added without one.
        Assert.True(client.Game.Log.Contains("url: " + _server.BaseUrl + "api/player/create"));
    }

    /// <summary>
    /// A 201 counts as success just as a 200 does, and an empty JSON object is enough of an answer.
    /// </summary>
    [Fact]
    public void Registration_success_shows_the_otp_message()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/create", 201, "{}");

        client.Run(client.Apis.CreatePlayer("9876543210", "secret1", "REF"));

        Assert.Equal("OTP sent successfully.", client.PopupMessage);
        // Compared as text, so the order and the exact spelling of the fields, "referedBy"
        // included, are part of what is checked.
        Assert.Equal("{\"password\":\"secret1\",\"mobileNumber\":\"9876543210\",\"referedBy\":\"REF\"}", _server.Last("/api/player/create").Body);
    }

    /// <summary>
    /// With no connection there is no status or body to choose a message by, so the popup is the
    /// operation's prefix plus the transport error. The version check differs: it shows one fixed
    /// sentence.
    /// </summary>
    public static TheoryData<string, Func<RestClient, System.Collections.IEnumerator>, string> RefusedCases => new()
    {
        { "login", a => a.LogIn("9876543210", "x"), "Error fetching player: Cannot connect to destination host" },
        { "registration", a => a.CreatePlayer("9876543210", "x", ""), "Error creating player: Cannot connect to destination host" },
        { "automatic login", a => a.AutoLogin(), "Error fetching player: Cannot connect to destination host" },
        { "version", a => a.GameVersion(), "Connection Failed!" },
        { "confirmation", a => a.ConfirmPlayerWithOTP("9876543210", "1234"), "Error confirming player: Cannot connect to destination host" },
        { "stake check", a => a.CanPlayGame(10), "Error checking if player can play game: Cannot connect to destination host" },
        { "recharge", a => a.RechargeRequest_PayUPI(100), "Error during recharge: Cannot connect to destination host" },
        { "withdrawal", a => a.WithdrawalRequest(100), "Error submitting withdrawal request: Cannot connect to destination host" },
        { "join", a => a.JoinTournament("T1"), "Error joining tournament: Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_refused_connection_takes_the_last_row(string what, Func<RestClient, System.Collections.IEnumerator> operation, string message)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        // Automatic login builds its path from this stored id, so its row needs one.
        client.Settings.SetString(ClientSession.AutoLoginKey, "rec1");

        client.Run(operation(client.Apis));

        // Assert.True with a text, so that a failing row names its operation and the popup it got.
        Assert.True(message == client.PopupMessage, $"{what}: {client.PopupMessage}");
    }
}
