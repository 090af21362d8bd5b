/*
 * Connects real Socket.IO clients to one server shared by the class and checks which handshakes it
 * accepts and what ends a connection later. Refusals go through GameClient.TryConnect, which hands
 * back the client whatever happened, so the test can read Error; accepted connections go through
 * Connect, which itself fails the test when the socket is not connected. Each test registers its
 * own players, so taking over or ending one session does not touch another test's.
 */
namespace Velmora.Server.Tests.Realtime;

/// <summary>Who may connect to the game service, and one connection per player.</summary>
public sealed class ConnectionTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// The last two columns are keywords, not values: ids and tokens exist only once the test has
    /// registered its players, so the test translates them.
    /// </summary>
    public static TheoryData<string, string?, string, string> Refused => new()
    {
        { "wrong handshake token", "NOPE", "player", "session" },
        { "no handshake token", null, "player", "session" },
        { "wrong session token", "QARVO", "player", "bad" },
        { "another player's id", "QARVO", "other", "session" },
        { "no auth payload", "QARVO", "none", "none" },
        // PostgreSQL cannot even look these up: they are refused before the query.
        { "a NUL in the player id", "QARVO", "nul", "session" },
        { "a NUL in the session token", "QARVO", "player", "nul" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_connection_without_a_live_session_is_refused_as_unauthorized(string what, string? token, string id, string secret)
    {
        var s = await server.Register();
        var other = await server.Register();
        // Any id keyword but "player" and "nul" gives the second player's real id, so the "other"
        // row pairs an existing id with somebody else's live token.
        object? auth = id == "none" ? null : new
        {
            playerId = id switch { "player" => s.PlayerId, "nul" => s.PlayerId + "\0", _ => other.PlayerId },
            sessionToken = secret switch { "session" => s.Token, "nul" => s.Token + "\0", _ => "0123456789abcdef" },
        };
        await using var client = await GameClient.TryConnect(server.Host.BaseUrl, token, auth);
        Assert.False(client.Socket.Connected, what);
        Assert.Contains("unauthorized", await client.Error.WaitAsync(GameClient.Cap));
        Assert.DoesNotContain("Socket.IO middleware of", server.ServerLog());
    }

    [Fact]
    public async Task A_session_ended_by_a_new_login_no_longer_connects()
    {
        var s = await server.Register();
        // This login ends the session in s, whose old token is the one tried next.
        await TestServer.ToSession(await server.Login(s.Mobile));
        await using var client = await GameClient.TryConnect(server.Host.BaseUrl, "QARVO", new { playerId = s.PlayerId, sessionToken = s.Token });
        Assert.Contains("unauthorized", await client.Error.WaitAsync(GameClient.Cap));
    }

    [Fact]
    public async Task A_connection_outlives_minutes_of_the_game_clock_passing_at_once()
    {
        var s = await server.Register();
        await using var client = await GameClient.Connect(server.Host.BaseUrl, s);
        // Several heartbeat periods pass on the server's clock before the client could answer any ping.
        server.Advance(TimeSpan.FromMinutes(2));
        // The round trip proves the connection still works and gives a disconnection caused by the
        // jump time to show before the checks below.
        await client.Sync();
        Assert.False(client.Disconnected.IsCompleted);
        Assert.DoesNotContain("ping timeout", server.ServerLog());
    }

    [Fact]
    public async Task A_second_connection_of_a_player_takes_over_and_the_first_is_disconnected_for_good()
    {
        var s = await server.Register();
        await using var first = await GameClient.Connect(server.Host.BaseUrl, s);
        await using var second = await GameClient.Connect(server.Host.BaseUrl, s);
        // The server closes the first connection in its own time, so wait for it. GameClient turns
        // reconnection off, so the first cannot return and take over in its turn.
        await first.Disconnected.WaitAsync(GameClient.Cap);
        Assert.False(first.Socket.Connected);
        // The new connection is the player's: it is answered.
        await second.Emit("createRoom", new { playerId = s.PlayerId, profile = 0, playerWallet = 0, playerName = "A", roomAmount = 99, roomLimit = 4 });
        Assert.Equal(6, ((string)(await second.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!).Length);
    }
}
