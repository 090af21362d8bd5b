/*
 * Plays the private-room panel with two or three whole clients against one GameServer and checks
 * what each panel shows. Every test registers its players, settles the clients, lets asha create a
 * room, then types her code into the other clients so that they join. Until waits on the clients
 * passed to it, because a change made by one player reaches the others only through the server.
 * SeatName reads the opponents' seats, and the tests end by having the room's current creator
 * start the match.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>The private-room panel of whole clients against the reference server: the room's seats with their
/// players' names, a member away and back after a dropped connection, and the Start button following the creator.</summary>
public sealed class RoomPanelTests
{
    /// <summary>The name under an opponent's seat on the room panel, or null when that seat is not shown.</summary>
    private static string? SeatName(LobbyProgram p, int opponent) =>
        p.Find("Opponent" + opponent).ActiveSelf ? p.Find("OpponentName" + opponent).Get<Text>()!.Content : null;

    [Fact]
    public async Task A_two_player_room_shows_one_named_opponent_and_its_creator_back_from_a_dropped_connection_still_starts_it()
    {
        await using var server = await GameServer.StartAsync();
        // Only asha connects through the relay, so DropAll cuts her connection and leaves ravi's
        // open to receive the notices about her.
        using var relay = new TcpRelay(server.Url);
        using var asha = new LobbyProgram(relay.Url, await server.Register("Asha", profile: 4), 0);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", profile: 7), 0);
        Settle(asha, ravi);

        asha.Lobby.OnPrivateRoomPlayer(0, 2);
        asha.Tap(asha.Lobby.Rooms.Choice, "CreateRoom");
        // The code arrives from the server after the tap; six characters mean that it is there and
        // can be copied to the other client.
        Until(() => asha.Lobby.Rooms.Code.Content.Length == 6, "the room's code", asha);
        // In a room for two, only the first opponent seat is shown, still unnamed; null stands for
        // the two hidden seats.
        Assert.Equal(["", null, null], Enumerable.Range(0, 3).Select(i => SeatName(asha, i)));
        var code = asha.Lobby.Rooms.Code.Content;
        ravi.Lobby.OnPrivateRoomPlayer(0, 2);
        ravi.Tap(ravi.Lobby.Rooms.Choice, "JoinRoom");
        ravi.Lobby.Rooms.CodeInput.Text = code;
        ravi.Tap(ravi.Lobby.Rooms.JoinPanel, "Join");
        Until(() => SeatName(asha, 0) == ravi.Player.PlayerName && SeatName(ravi, 0) == asha.Player.PlayerName, "each other's names", asha, ravi);
        Assert.Null(SeatName(ravi, 1));

        relay.DropAll();
        // Waiting for the later notice first lets the earlier one be checked without a second
        // wait, since the log keeps both.
        Until(() => ravi.Game.Log.Contains("waiting notice: " + RoomMemberEvents.BackText(asha.Player.PlayerName)), "the creator back", asha, ravi);
        Assert.True(ravi.Game.Log.Contains("waiting notice: " + RoomMemberEvents.AwayText(asha.Player.PlayerName, 30)));
        // One handshake from the first connection and one after the drop, so asha really did
        // reconnect once.
        Assert.Equal(2, asha.Context.Realtime.Client!.Socket.Handshakes);
        Assert.True(asha.Lobby.Rooms.StartButton.ActiveSelf);
        Assert.False(ravi.Lobby.Rooms.StartButton.ActiveSelf);
        asha.Tap(asha.Lobby.Rooms.Details, "StartGame");
        Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name && ravi.Game.Scenes.ActiveScene == MatchScene.Name, "the match scene", asha, ravi);
    }

    [Fact]
    public async Task When_the_creator_leaves_the_next_member_is_told_gets_the_start_button_and_starts()
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha"), 0);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi"), 0);
        using var meera = new LobbyProgram(server.Url, await server.Register("Meera"), 0);
        Settle(asha, ravi, meera);

        asha.Lobby.OnPrivateRoomPlayer(0, 4);
        asha.Tap(asha.Lobby.Rooms.Choice, "CreateRoom");
        Until(() => asha.Lobby.Rooms.Code.Content.Length == 6, "the room's code", asha);
        var code = asha.Lobby.Rooms.Code.Content;
        // The order of the guests matters: the seat checks below expect ravi before meera, and
        // ravi becomes the creator when asha leaves.
        foreach (var guest in new[] { ravi, meera })
        {
            guest.Lobby.OnPrivateRoomPlayer(0, 4);
            guest.Tap(guest.Lobby.Rooms.Choice, "JoinRoom");
            guest.Lobby.Rooms.CodeInput.Text = code;
            guest.Tap(guest.Lobby.Rooms.JoinPanel, "Join");
        }
        // Opponents are listed in joining order without the viewer, so seat 1 is meera for asha
        // but ravi for meera. Both must hold before all three count as in.
        Until(() => SeatName(asha, 1) == meera.Player.PlayerName && SeatName(meera, 1) == ravi.Player.PlayerName, "all three in", asha, ravi, meera);
        // Four players leave three opponent seats, all shown; the last is empty because nobody has
        // taken it.
        Assert.Equal([ravi.Player.PlayerName, meera.Player.PlayerName, ""], Enumerable.Range(0, 3).Select(i => SeatName(asha, i)));
        Assert.False(ravi.Lobby.Rooms.StartButton.ActiveSelf);

        asha.Tap(asha.Lobby.Rooms.Details, "Leave");
        // The change of creator reaches each remaining client separately, so the wait covers
        // ravi's button as well as meera's notice.
        Until(() => ravi.Lobby.Rooms.StartButton.ActiveSelf && meera.Lobby.Rooms.Notice!.Content == RoomMemberEvents.CreatorText(ravi.Player.PlayerName),
            "ravi the creator", asha, ravi, meera);
        Assert.Equal(RoomMemberEvents.YouStartText, ravi.Lobby.Rooms.Notice!.Content);
        Assert.False(meera.Lobby.Rooms.StartButton.ActiveSelf);
        // With asha gone, meera moves up from ravi's seat 1 to seat 0, and the two free seats stay
        // visible.
        Assert.Equal([meera.Player.PlayerName, "", ""], Enumerable.Range(0, 3).Select(i => SeatName(ravi, i)));
        ravi.Tap(ravi.Lobby.Rooms.Details, "StartGame");
        Until(() => ravi.Game.Scenes.ActiveScene == MatchScene.Name && meera.Game.Scenes.ActiveScene == MatchScene.Name, "the match scene", ravi, meera);
        // Having left the room, asha is not taken along when ravi starts the match.
        Assert.Equal(LobbyScene.Name, asha.Game.Scenes.ActiveScene);
    }
}
