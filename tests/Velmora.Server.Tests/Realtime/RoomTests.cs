/*
 * Drives private rooms through several game clients on one shared server and checks what each
 * member is told. A room's code comes from CreateRoom, guests join with it, and the creator's
 * start is confirmed by Table.Started. The drop tests first wait until the server has logged the
 * absence and then advance its clock by hand, so a grace of 30 seconds is tested to the second
 * without waiting. Members keep their joining order, which also decides who inherits the room.
 */
using System.Text.Json.Nodes;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Private rooms: create, join by code, at most four (or the room's size), only the creator starts, exit, a drop.</summary>
public sealed class RoomTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// Several fields are decoys. The room takes its size from playersCount while roomLimit stays
    /// at 4, and the roomAmount of 99 does not become the stake, which the friendly match below
    /// finds to be 0.
    /// </summary>
    private static object Create(GameClient c, int limit = 4) => new
    {
        playerId = c.PlayerId, profile = 2, playerWallet = 0.0, playerName = "typed name", roomAmount = 99, roomLimit = 4, playersCount = limit,
    };

    private static object Join(GameClient c, string code) => new
    {
        roomId = code, playerId = c.PlayerId, profile = 3, playerWallet = 0.0, playerName = "typed name",
    };

    /// <summary>
    /// Consumes the creation reply, so the room exists on the server by the time the code is
    /// returned.
    /// </summary>
    private static async Task<string> CreateRoom(GameClient c, int limit = 4)
    {
        await c.Emit("createRoom", Create(c, limit));
        return (string)(await c.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
    }

    [Fact]
    public async Task Players_join_by_code_typed_with_blanks_in_lower_case_and_a_fifth_is_refused()
    {
        // Four clients fill the room and the fifth is there to be refused. The clients are made in
        // a loop, so the finally block disposes them instead of await using.
        var clients = new List<GameClient>();
        for (var i = 0; i < 5; i++)
        {
            clients.Add(await server.Player());
        }
        try
        {
            var code = await CreateRoom(clients[0]);
            // The alphabet leaves out I, O, 0 and 1, which are easily confused when a code is read
            // out or typed.
            Assert.Matches("^[ABCDEFGHJKLMNPQRSTUVWXYZ23456789]{6}$", code);
            for (var i = 1; i < 4; i++)
            {
                await clients[i].EmitText("joinRoom", Join(clients[i], "  " + code.ToLowerInvariant() + " "));
                var joined = await clients[i].NextPayload("RoomJoined");
                Assert.Equal(code, (string)joined["roomId"]!);
                // The joiner's payload lists the members in joining order and includes the joiner:
                // for i = 2 it holds the ids of clients 0, 1 and 2.
                Assert.Equal(clients.Take(i + 1).Select(c => c.PlayerId), TestServer.Keys(joined["profiles"]!));
                // Each member already present hears of each join once. Reading the message here
                // also empties the queues, which the last check of the test relies on.
                foreach (var earlier in clients.Take(i))
                {
                    var told = await earlier.NextPayload("playerJoined");
                    Assert.Equal(["playerId", "roomId", "profileImageIndex", "playerName"], TestServer.Keys(told));
                    // The name comes from the player's record, not from the payload's "typed name".
                    Assert.Equal((string)clients[i].Session!.Player["playerName"]!, (string)told["playerName"]!);
                    Assert.Equal(clients[i].PlayerId, (string)told["playerId"]!);
                    // The avatar comes from the player's record (0 for a new player), not from the payload's 3.
                    Assert.Equal(0, (int)told["profileImageIndex"]!);
                }
            }
            await clients[4].EmitText("joinRoom", Join(clients[4], code));
            Assert.Equal("room_full", (string)(await clients[4].NextPayload("REQUEST_REFUSED"))["reason"]!);
            // This has the form of a real code, so it is refused because no such room exists and
            // not for its shape.
            await clients[4].EmitText("joinRoom", Join(clients[4], "ZZZZZZ"));
            Assert.Equal("no_such_room", (string)(await clients[4].NextPayload("REQUEST_REFUSED"))["reason"]!);
            // An object where the client sends a JSON string is refused.
            await clients[4].Emit("joinRoom", Join(clients[4], code));
            Assert.Equal("malformed", (string)(await clients[4].NextPayload("REQUEST_REFUSED"))["reason"]!);
            // The three accepted joins were consumed in the loop, so anything left here would be a
            // refused join announced to the room.
            Assert.Empty(clients[0].Pending("playerJoined"));
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task Only_the_creator_starts_with_two_present_and_a_friendly_match_moves_no_money()
    {
        // Friendly matches are free, but the players get 10 each so that a stake taken by mistake
        // would show in the wallets.
        await using var a = await server.Player(recharge: 10);
        await using var b = await server.Player(recharge: 10);
        var code = await CreateRoom(a);
        await a.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal("too_few_players", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
        await b.EmitText("joinRoom", Join(b, code));
        await b.NextPayload("RoomJoined");
        // Two players are present now, so the only thing left to refuse is that b did not create
        // the room.
        await b.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal("not_creator", (string)(await b.NextPayload("REQUEST_REFUSED"))["reason"]!);
        await a.Emit("START_GAME_IN_ROOM", new { roomName = code });
        var table = await Table.Started(server, [a, b]);
        Assert.Equal(0m, (decimal)table.Start["stake"]!);
        Assert.Equal(0m, (decimal)table.Start["prize"]!);
        await table.PlayToWin();
        foreach (var c in table.Humans)
        {
            Assert.Equal(0m, (decimal)(await c.NextPayload("ON_PLAYER_WIN"))["prize"]!);
            Assert.Equal((10m, 0m), await server.Wallet(c.Session!));
        }
        // A friendly match does not count as played.
        var player = await TestServer.Json(await server.Login(a.Session!.Mobile));
        Assert.Equal(0, (int)player["matchesPlayed"]!);
    }

    [Fact]
    public async Task Exiting_tells_the_others_and_passes_the_room_on()
    {
        await using var a = await server.Player();
        await using var b = await server.Player();
        await using var c = await server.Player();
        var code = await CreateRoom(a);
        foreach (var x in new[] { b, c })
        {
            await x.EmitText("joinRoom", Join(x, code));
            await x.NextPayload("RoomJoined");
        }
        await c.Emit("EXIT_ROOM", new { roomId = code, playerId = c.PlayerId });
        foreach (var x in new[] { a, b })
        {
            Assert.Equal(c.PlayerId, (string)(await x.NextPayload("PLAYER_LEFT_ROOM"))["playerId"]!);
        }
        // A second exit is refused, which shows that the first one really removed c.
        await c.Emit("EXIT_ROOM", new { roomId = code, playerId = c.PlayerId });
        Assert.Equal("not_in_room", (string)(await c.NextPayload("REQUEST_REFUSED"))["reason"]!);
        // The creator leaves while b is the only other member, so b alone is told and the room
        // lives on with one player.
        await a.Emit("EXIT_ROOM", new { roomId = code, playerId = a.PlayerId });
        Assert.Equal(a.PlayerId, (string)(await b.NextPayload("PLAYER_LEFT_ROOM"))["playerId"]!);
        // b is now the room's creator and starts it with c, who joins again.
        await c.EmitText("joinRoom", Join(c, code));
        await c.NextPayload("RoomJoined");
        await b.Emit("START_GAME_IN_ROOM", new { roomName = code });
        await Table.Started(server, [b, c]);
    }

    /// <summary>
    /// The first number is the size asked for and the second the seats given. A request for 9 is
    /// cut to 4.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public async Task A_room_has_the_seats_of_its_table_and_its_join_payload_names_every_member(int asked, int seats)
    {
        var clients = new List<GameClient>();
        // The bound is inclusive to make one client more than there are seats: for 2 seats there
        // are 3 clients, and the last one must be refused.
        for (var i = 0; i <= seats; i++)
        {
            clients.Add(await server.Player());
        }
        try
        {
            var code = await CreateRoom(clients[0], asked);
            // Overwritten on each join, so after the loop it holds the last joiner's payload, the
            // one that can name a full room.
            JsonObject joined = [];
            for (var i = 1; i < seats; i++)
            {
                await clients[i].EmitText("joinRoom", Join(clients[i], code));
                joined = await clients[i].NextPayload("RoomJoined");
            }
            Assert.Equal(["profiles", "roomId", "playerName", "creatorId", "playersCount", "away"], TestServer.Keys(joined));
            Assert.Equal(seats, (int)joined["playersCount"]!);
            Assert.Equal(clients[0].PlayerId, (string)joined["creatorId"]!);
            Assert.Empty(joined["away"]!.AsArray());
            var names = joined["playerName"]!.AsObject();
            Assert.Equal(clients.Take(seats).Select(c => c.PlayerId), TestServer.Keys(names));
            // Names follow the same joining order as the ids and come from the players' records,
            // not from the "typed name" in the join payload.
            Assert.Equal(clients.Take(seats).Select(c => (string)c.Session!.Player["playerName"]!), names.Select(n => (string)n.Value!));
            await clients[seats].EmitText("joinRoom", Join(clients[seats], code));
            Assert.Equal("room_full", (string)(await clients[seats].NextPayload("REQUEST_REFUSED"))["reason"]!);
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }

    /// <summary>Drops the client's connection and waits until the server saw it.</summary>
    private async Task Drop(GameClient c)
    {
        // The wait matters for what follows: if the clock were advanced before the server noticed
        // the drop, the grace would start late and the timings in the tests would no longer hold.
        await c.DisposeAsync();
        await server.WaitForLog($"Player {c.PlayerId} is away from room");
    }

    /// <summary>
    /// Without a guest, the room has nobody connected during the absence and must survive all the
    /// same. With one, the guest must be told and must not be able to start the match.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_creator_who_drops_keeps_the_room_and_the_start_for_the_grace_and_the_others_hear_he_is_away(bool withGuest)
    {
        await using var b = await server.Player();
        // No await using here, since Drop disposes this client and the player returns on a new
        // connection.
        var a = await server.Player();
        var code = await CreateRoom(a);
        if (withGuest)
        {
            await b.EmitText("joinRoom", Join(b, code));
            await b.NextPayload("RoomJoined");
        }
        await Drop(a);
        if (withGuest)
        {
            var away = await b.NextPayload("ROOM_PLAYER_AWAY");
            Assert.Equal((code, a.PlayerId, 30), ((string)away["roomId"]!, (string)away["playerId"]!, (int)away["seconds"]!));
            await b.Emit("START_GAME_IN_ROOM", new { roomName = code });
            Assert.Equal("not_creator", (string)(await b.NextPayload("REQUEST_REFUSED"))["reason"]!);
        }
        // One second short of the 30 announced to the guest, so the return still falls within the
        // grace.
        server.Advance(TimeSpan.FromSeconds(29));
        await using var back = await GameClient.Connect(server.Host.BaseUrl, a.Session!);
        // Coming back uses the ordinary join with the same code; the server recognises the member
        // and keeps him as creator.
        await back.EmitText("joinRoom", Join(back, code));
        var joined = await back.NextPayload("RoomJoined");
        Assert.Equal(back.PlayerId, (string)joined["creatorId"]!);
        if (withGuest)
        {
            Assert.Equal(back.PlayerId, (string)(await b.NextPayload("ROOM_PLAYER_BACK"))["playerId"]!);
        }
        else
        {
            // The room needs two players to start, so in the case without a guest b joins only
            // now.
            await b.EmitText("joinRoom", Join(b, code));
            await b.NextPayload("RoomJoined");
        }
        // The grace ended meanwhile changes nothing: the creator is back.
        server.Advance(TimeSpan.FromSeconds(2));
        await back.Emit("START_GAME_IN_ROOM", new { roomName = code });
        await Table.Started(server, [back, b]);
        Assert.Empty(b.Pending("PLAYER_LEFT_ROOM"));
    }

    [Fact]
    public async Task A_creator_gone_past_the_grace_leaves_the_room_to_the_next_member_who_is_told_and_starts_it()
    {
        await using var b = await server.Player();
        await using var c = await server.Player();
        var a = await server.Player();
        var code = await CreateRoom(a);
        foreach (var x in new[] { b, c })
        {
            await x.EmitText("joinRoom", Join(x, code));
            await x.NextPayload("RoomJoined");
        }
        await Drop(a);
        server.Advance(TimeSpan.FromSeconds(29));
        // Sync comes before the check for absence, so that a removal sent too early would have
        // arrived.
        await b.Sync();
        Assert.Empty(b.Pending("PLAYER_LEFT_ROOM"));
        // The 30th second ends the grace: the clock has moved exactly 29 + 1 seconds since the
        // drop.
        server.Advance(TimeSpan.FromSeconds(1));
        foreach (var x in new[] { b, c })
        {
            Assert.Equal(a.PlayerId, (string)(await x.NextPayload("PLAYER_LEFT_ROOM"))["playerId"]!);
            // Both remaining members are told the same new creator: b, who joined before c.
            var creator = await x.NextPayload("ROOM_CREATOR");
            Assert.Equal((code, b.PlayerId), ((string)creator["roomId"]!, (string)creator["creatorId"]!));
        }
        // Back too late, the old creator is a guest.
        await using var late = await GameClient.Connect(server.Host.BaseUrl, a.Session!);
        await late.EmitText("joinRoom", Join(late, code));
        Assert.Equal(b.PlayerId, (string)(await late.NextPayload("RoomJoined"))["creatorId"]!);
        await late.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal("not_creator", (string)(await late.NextPayload("REQUEST_REFUSED"))["reason"]!);
        await b.Emit("START_GAME_IN_ROOM", new { roomName = code });
        // The returned player lost the creator's place but not access, so the match starts with
        // three, the late one seated last.
        await Table.Started(server, [b, c, late]);
    }
}
