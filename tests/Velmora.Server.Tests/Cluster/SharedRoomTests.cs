/*
 * Follows private rooms whose members sit on two nodes, through joining, absence, change of
 * creator and start. The fixture's server is the first node and makes the rooms; each test starts
 * a second node of its own, and On registers a player at the first node and connects that player's
 * socket to the second. Create, Join and CreateRoom send the client events, and the tests then
 * wait for the replies and broadcasts in the order the room produces them.
 */
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// Private rooms on two nodes sharing one Redis: a room is kept by the node it was made on and found from the other,
/// so players whose sockets are on either node join it by code, are away and back, take over its start and play its match.
/// </summary>
public sealed class SharedRoomTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    /// <summary>
    /// The size that counts is playersCount: with limit 2 a third player is refused as room_full
    /// although roomLimit says 4.
    /// </summary>
    private static object Create(GameClient c, int limit) => new
    {
        playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", roomAmount = 99, roomLimit = 4, playersCount = limit,
    };

    private static Task Join(GameClient c, string code) =>
        c.EmitText("joinRoom", new { roomId = code, playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x" });

    private static async Task<string> CreateRoom(GameClient c, int limit)
    {
        await c.Emit("createRoom", Create(c, limit));
        return (string)(await c.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
    }

    private async Task<GameClient> On(VelmoraServerHost node) => await GameClient.Connect(node.BaseUrl, await server.Register());

    [Fact]
    public async Task A_friend_on_the_other_node_joins_by_code_and_the_creator_back_through_that_node_starts_and_they_play()
    {
        await using var second = await server.StartSecondNode();
        // Not held by await using, because the socket is dropped by hand halfway through the test.
        var a = await server.Player();
        await using var b = await On(second);
        await using var third = await On(second);
        var code = await CreateRoom(a, 2);

        await Join(b, code);
        var joined = await b.NextPayload("RoomJoined");
        Assert.Equal([a.PlayerId, b.PlayerId], TestServer.Keys(joined["profiles"]!));
        Assert.Equal((string)b.Session!.Player["playerName"]!, (string)joined["playerName"]![b.PlayerId]!);
        Assert.Equal((a.PlayerId, 2), ((string)joined["creatorId"]!, (int)joined["playersCount"]!));
        Assert.Equal((string)b.Session.Player["playerName"]!, (string)(await a.NextPayload("playerJoined"))["playerName"]!);
        // The keeping node decides: the two-player room is full.
        await Join(third, code.ToLowerInvariant());
        Assert.Equal("room_full", (string)(await third.NextPayload("REQUEST_REFUSED"))["reason"]!);
        // A member of a room elsewhere is busy here too.
        await b.Emit("MATCH_MAKING", new { playerId = b.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 0 });
        Assert.Equal("busy", (string)(await b.NextPayload("REQUEST_REFUSED"))["reason"]!);

        await a.DisposeAsync();
        Assert.Equal(a.PlayerId, (string)(await b.NextPayload("ROOM_PLAYER_AWAY"))["playerId"]!);
        // Connecting with the same session keeps the player id, so the room takes the join as a
        // return: b gets ROOM_PLAYER_BACK, and the creator is unchanged.
        await using var back = await GameClient.Connect(second.BaseUrl, a.Session!);
        await Join(back, code);
        Assert.Equal(back.PlayerId, (string)(await back.NextPayload("RoomJoined"))["creatorId"]!);
        Assert.Equal(back.PlayerId, (string)(await b.NextPayload("ROOM_PLAYER_BACK"))["playerId"]!);
        // Being back through the other node leaves a's rights in place: b is refused as
        // not_creator, then a's start is accepted.
        await b.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal("not_creator", (string)(await b.NextPayload("REQUEST_REFUSED"))["reason"]!);
        await back.Emit("START_GAME_IN_ROOM", new { roomName = code });
        var t = await Table.Started(server, [back, b]);
        await t.Play(6, 1);
        await t.Play(2, 1);
    }

    [Fact]
    public async Task A_member_on_the_other_node_takes_the_room_over_and_when_his_socket_drops_there_he_is_away_then_gone()
    {
        await using var second = await server.StartSecondNode();
        await using var a = await server.Player();
        await using var c = await server.Player();
        var b = await On(second);
        var code = await CreateRoom(a, 4);
        await Join(b, code);
        // Wait until b is in before a leaves; otherwise the exit could be handled while a is
        // alone, with nobody to take the room over.
        await b.NextPayload("RoomJoined");
        await a.Emit("EXIT_ROOM", new { roomId = code, playerId = a.PlayerId });
        Assert.Equal(b.PlayerId, (string)(await b.NextPayload("ROOM_CREATOR"))["creatorId"]!);
        await Join(c, code);
        // A newcomer is told of the creator as it now stands, b, and not of the player who made
        // the room.
        Assert.Equal(b.PlayerId, (string)(await c.NextPayload("RoomJoined"))["creatorId"]!);

        await b.DisposeAsync();
        Assert.Equal(b.PlayerId, (string)(await c.NextPayload("ROOM_PLAYER_AWAY"))["playerId"]!);
        // The clock is moved by hand instead of waiting. After these 30 seconds an absent member
        // is taken out, and since b was the creator, the role passes to c, the one member left.
        server.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(b.PlayerId, (string)(await c.NextPayload("PLAYER_LEFT_ROOM"))["playerId"]!);
        Assert.Equal(c.PlayerId, (string)(await c.NextPayload("ROOM_CREATOR"))["creatorId"]!);
        // The room is still found from the other node, with c as its creator.
        await using var d = await On(second);
        await Join(d, code);
        Assert.Equal(c.PlayerId, (string)(await d.NextPayload("RoomJoined"))["creatorId"]!);
        // The start by c succeeds with two players in a room for four, so a room need not be full
        // to start.
        await c.Emit("START_GAME_IN_ROOM", new { roomName = code });
        await Table.Started(server, [c, d]);
    }
}
