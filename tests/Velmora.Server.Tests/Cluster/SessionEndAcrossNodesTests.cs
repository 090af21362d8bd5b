/*
 * Runs two nodes on one database and one Redis prefix, and checks that what happens to a session
 * on node-a reaches a socket connected to node-b. SessionEndServer is node-a, shared by the tests
 * of the class as a fixture; node-b is started and stopped around each test case. HTTP calls go to
 * node-a through server, while the game client under test connects to other.BaseUrl. The second
 * test uses the same pair for a staked private room.
 */
using System.Net;
using Velmora.Server.Configuration;
using Velmora.Server.Tests.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>A node of two sharing Redis, where the account endpoints are asked.</summary>
public sealed class SessionEndServer : RealtimeServer
{
    public string Prefix { get; } = TestRedis.NewPrefix("session-end");

    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Redis = TestRedis.Address;
        options.RedisPrefix = Prefix;
        options.NodeId = "node-a";
        // Must equal the stake given to node-b below, since the staked room has members on both
        // nodes.
        options.Realtime.PrivateRoomStake = 5;
    }
}

/// <summary>A session ended through one node closes the connection made with it on the other, within a second.</summary>
public sealed class SessionEndAcrossNodesTests(SessionEndServer server) : IClassFixture<SessionEndServer>, IAsyncLifetime
{
    private VelmoraServerHost other = null!;

    /// <summary>
    /// Data directory, database and prefix are taken from the fixture, which xUnit has initialized
    /// before this runs. With another prefix the nodes would not share their Redis keys.
    /// </summary>
    public async Task InitializeAsync() => other = await VelmoraServerHost.StartAsync(new ServerOptions
    {
        DataDir = server.DataDir,
        Database = server.Options.Database,
        PasswordIterations = 1_000,
        LogToConsole = false,
        Redis = TestRedis.Address,
        RedisPrefix = server.Prefix,
        NodeId = "node-b",
        Realtime = { EventsPerSecond = 1000, PrivateRoomStake = 5 },
    });

    public async Task DisposeAsync() => await other.StopAsync();

    [Theory]
    [InlineData("password_reset")]
    [InlineData("other_login")]
    [InlineData("logout")]
    public async Task The_connection_on_the_other_node_is_told_and_closed(string reason)
    {
        var session = await server.Register();
        // Covers the room amount of 10 asked for in the matchmaking request below.
        server.Host.Admin.CreditWallet(session.Mobile, 10);
        await using var there = await GameClient.Connect(other.BaseUrl, session);
        await there.Emit("MATCH_MAKING", new { playerId = there.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 10 });
        await there.Sync();

        // The reason doubles as the choice of request and as the text expected in SESSION_ENDED.
        // For other_login, a second login on node-a is what ends the first session.
        var answer = reason switch
        {
            "password_reset" => await ResetPassword(session.Mobile),
            "other_login" => await server.Login(session.Mobile),
            _ => await server.Send(HttpMethod.Post, "/api/player/logout", session: session),
        };
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The client must be told before it is cut off: first the event with its reason, then the
        // disconnect started by the server, each waited for at most one second.
        var ended = await there.Next("SESSION_ENDED", cap: TimeSpan.FromSeconds(1));
        Assert.Equal(reason, (string?)ended.Payload["reason"]);
        Assert.Equal("io server disconnect", await there.Disconnected.WaitAsync(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task A_staked_room_with_a_member_on_the_other_node_starts_on_the_live_sessions_of_both()
    {
        await using var a = await server.Player(recharge: 10);
        var guest = await server.Register();
        server.Host.Admin.CreditWallet(guest.Mobile, 10);
        await using var b = await GameClient.Connect(other.BaseUrl, guest);
        // The room amount of 99 sent here does not set the stake: START_GAME reports the
        // configured 5, and both wallets go from 10 to 5.
        await a.Emit("createRoom", new { playerId = a.PlayerId, profile = 0, playerWallet = 10.0, playerName = "a", roomAmount = 99, roomLimit = 4 });
        var code = (string)(await a.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
        await b.EmitText("joinRoom", new { roomId = code, playerId = b.PlayerId, profile = 0, playerWallet = 10.0, playerName = "b" });
        await b.NextPayload("RoomJoined");
        await a.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal(5m, (decimal)(await b.NextPayload("START_GAME"))["stake"]!);
        Assert.Equal((5m, 0m), await server.Wallet(a.Session!));
        Assert.Equal((5m, 0m), await server.Wallet(guest));
    }

    private async Task<HttpResponseMessage> ResetPassword(string mobile)
    {
        // The code has to be requested first, as the update below confirms the new password with
        // it.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = mobile })).StatusCode);
        return await server.Send(HttpMethod.Put, "/api/player/forgotPassword/update",
            new { mobileNumber = mobile, otp = TestServer.DevOtp, newPassword = "changed12" });
    }
}
