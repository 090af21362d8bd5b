/*
 * Cuts the network between a client and a real GameServer and checks what the client does when it
 * is back. The client under test connects through a TcpRelay, while the other player connects
 * straight to the server and stays online. DropAll breaks the current connections and lets the
 * client return, whereas GoDown keeps the way closed until Restore. The outcome is read from
 * Handshakes, Place, the log, the roster and the scenes loaded, after stepping the frames of the
 * rigs involved.
 */
using Velmora.Client.Realtime;

namespace Velmora.Client.Tests.Realtime;

/// <summary>A transport drop (the network, not the server, cuts the connection) while the player
/// waits: the client reconnects and takes up its place, never replaying the connect continuation;
/// a request made while the connection is down goes out once it is back.</summary>
public sealed class ReconnectionTests
{
    /// <summary>
    /// Used for waits that span a reconnection, in place of the longer default cap in Frames.
    /// </summary>
    private static readonly TimeSpan ReconnectCap = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Queued_a_reconnection_asks_again_and_the_server_keeps_one_place()
    {
        await using var server = await GameServer.StartAsync();
        using var relay = new TcpRelay(server.Url);
        using var a = new Rig(relay.Url, await server.Register("Asha", recharge: 100));
        using var b = new Rig(server.Url, await server.Register("Ravi", recharge: 100));
        int continuations = 0;
        a.Connect(() => { continuations++; a.Socket.Start_Matchmaking(10); });
        // The first matchmaking request must have left the client before the cut, or the drop
        // would test an unsent request instead of a held place.
        Frames.Settle(a);

        relay.DropAll();
        // The first connection is handshake 1, so 2 means the client is back.
        Frames.Until(() => a.Socket.Handshakes == 2, ReconnectCap, a);
        Frames.Settle(a);
        Assert.Equal(1, continuations);
        Assert.Equal(WaitingPlace.Matchmaking, a.Socket.Place);
        // The continuation ran once and logged one line, so the second line comes from the
        // reconnection asking again.
        Assert.Equal(2, a.Log.Recent().Count(l => l.Contains("sent join Req to server " + a.Id)));

        b.Connect(() => b.Socket.Start_Matchmaking(10));
        Frames.Until(() => a.Scenes.Count == 1 && b.Scenes.Count == 1, a, b);
        Assert.Equal(["Game"], a.Scenes);
        // Two places held for the same player could fill a two-player match without Ravi. Both
        // rosters must hold the same two ids in the same order.
        Assert.Equal(2, a.Session.Roster.PlayersIdList.Count);
        Assert.Equal(a.Session.Roster.PlayersIdList, b.Session.Roster.PlayersIdList);
    }

    [Fact]
    public async Task In_a_room_a_reconnection_rejoins_it()
    {
        await using var server = await GameServer.StartAsync();
        using var relay = new TcpRelay(server.Url);
        using var host = new Rig(server.Url, await server.Register("Meera"));
        using var guest = new Rig(relay.Url, await server.Register("Ravi"));
        host.Connect(host.Socket.CreateAndJoinRoom);
        Frames.Until(() => host.Lobby.Created.Count == 1, host);
        var code = host.Lobby.Created[0];
        guest.Connect(() => guest.Socket.JoinRoom(code));
        Frames.Until(() => guest.Lobby.Joined.Count == 1 && host.Session.Roster.PlayersIdList.Contains(guest.Id), guest, host);

        relay.DropAll();
        // The guest does nothing here, so the second Joined entry can only come from the client
        // rejoining by itself.
        Frames.Until(() => guest.Lobby.Joined.Count == 2, ReconnectCap, guest, host);
        Assert.Equal(WaitingPlace.Room, guest.Socket.Place);
        Assert.Equal(code, guest.Socket.PlaceRoom);
        // RecordingLobby.RoomJoined appends to the roster. A single host id after two joins shows
        // that the first join's entries were gone before the second was added.
        Assert.Equal([host.Id], guest.Session.Roster.PlayersIdList);
        Frames.Until(() => host.Session.Roster.PlayersIdList.Count(id => id == guest.Id) == 1, host, guest);

        host.Client.Request.StartGameInRoom(code);
        Frames.Until(() => host.Scenes.Count == 1 && guest.Scenes.Count == 1, host, guest);
    }

    [Fact]
    public async Task In_a_match_a_reconnection_sends_nothing_and_the_servers_match_state_reaches_the_board()
    {
        await using var server = await GameServer.StartAsync();
        using var relay = new TcpRelay(server.Url);
        using var a = new Rig(relay.Url, await server.Register("Asha"));
        using var b = new Rig(server.Url, await server.Register("Ravi"));
        a.Connect(a.Socket.CreateAndJoinRoom);
        Frames.Until(() => a.Lobby.Created.Count == 1, a);
        b.Connect(() => b.Socket.JoinRoom(a.Lobby.Created[0]));
        Frames.Until(() => a.Session.Roster.PlayersIdList.Count == 2, a, b);
        a.Client.Request.StartGameInRoom(a.Lobby.Created[0]);
        Frames.Until(() => a.Scenes.Count == 1 && b.Scenes.Count == 1, a, b);
        Frames.Settle(a, b);
        // Taken after Settle, so that requests still on their way are not mistaken for ones sent
        // by the reconnection.
        int sentBefore = a.Log.Recent().Count(l => l.Contains("sent join Req"));

        relay.DropAll();
        Frames.Until(() => a.Board.Of<MatchState>().Any(), ReconnectCap, a, b);
        var state = a.Board.Of<MatchState>().Single();
        Assert.Equal(a.Client.Response.CurrentMatch!.MatchId, state.MatchId);
        Assert.Equal(a.Session.Roster.PlayersIdList, state.Players.Select(p => p.PlayerId));
        Assert.Equal(sentBefore, a.Log.Recent().Count(l => l.Contains("sent join Req")));
        Assert.Equal(WaitingPlace.Match, a.Socket.Place);
        // ConnectionsMade stays at 1 across a drop, unlike Handshakes: a reconnection revives the
        // same connection instead of making a new one.
        Assert.Equal(1, a.Socket.ConnectionsMade);
    }

    [Theory]
    [InlineData("MATCH_MAKING")]
    [InlineData("createRoom")]
    [InlineData("joinRoom")]
    public async Task A_request_made_while_the_connection_is_down_goes_out_once_it_is_back(string request)
    {
        await using var server = await GameServer.StartAsync();
        using var relay = new TcpRelay(server.Url);
        using var a = new Rig(relay.Url, await server.Register("Asha", recharge: 100));
        using var b = new Rig(server.Url, await server.Register("Ravi", recharge: 100));
        a.Connect();
        string code = "";
        // Only joining needs a room to exist beforehand, so Ravi opens one over his direct
        // connection.
        if (request == "joinRoom")
        {
            b.Connect(b.Socket.CreateAndJoinRoom);
            Frames.Until(() => b.Lobby.Created.Count == 1, b);
            code = b.Lobby.Created[0];
        }
        relay.GoDown();
        // The client has to notice the loss first, or the request below would be made on a
        // connection it still believes in.
        Frames.Until(() => !a.Socket.IsConnected, a);

        // The player taps while the client tries to reconnect.
        int ran = 0;
        a.Socket.ConnectToServer(() =>
        {
            ran++;
            if (request == "MATCH_MAKING") a.Socket.Start_Matchmaking(10);
            else if (request == "createRoom") a.Socket.CreateAndJoinRoom();
            else a.Socket.JoinRoom(code);
        });
        Frames.Settle(a);
        // The continuation must wait: with the relay down there is no connection to send on.
        Assert.Equal(0, ran);
        relay.Restore();
        Frames.Until(() => a.Socket.Handshakes == 2 && ran == 1, ReconnectCap, a);

        // Each request is proved by its effect on the server: a match with Ravi, a created room,
        // or Asha's id in the host's roster.
        if (request == "MATCH_MAKING")
        {
            b.Connect(() => b.Socket.Start_Matchmaking(10));
            Frames.Until(() => a.Scenes.Count == 1 && b.Scenes.Count == 1, a, b);
            Assert.Equal(a.Session.Roster.PlayersIdList, b.Session.Roster.PlayersIdList);
        }
        else if (request == "createRoom")
        {
            Frames.Until(() => a.Lobby.Created.Count == 1, a);
        }
        else
        {
            Frames.Until(() => a.Lobby.Joined.Count == 1 && b.Session.Roster.PlayersIdList.Contains(a.Id), a, b);
        }
        Assert.Equal(1, ran);
        Assert.Equal(1, a.Socket.ConnectionsMade);
    }
}
