/*
 * Runs two or three complete clients against a real server and follows them from the lobby into a
 * match and, in some tests, back. A client advances only while it is stepped, which happens for
 * the programs passed to Until or Settle and during a tap on a popup; one left out stands still
 * although the server goes on. Every test registers its players, settles the lobbies so that no
 * popup covers the controls, and then alternates taps or lobby calls with waits. The waits carry
 * the order of events between clients, so dropping one can let a later step overtake an earlier
 * one.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>Two whole clients (game, lobby, match scene) in one process against the reference
/// server, driven by taps: private rooms, matchmaking from the lobby, the match scene and its chat.</summary>
public sealed class LobbyMatchTests
{
    [Fact]
    public async Task A_private_room_is_created_joined_and_started_and_the_players_chat_in_the_match_scene()
    {
        await using var server = await GameServer.StartAsync();
        // The profiles differ, 4 and 7, so that each avatar seen on the other side can be traced
        // to its owner.
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", profile: 4), 0);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", profile: 7), 0);
        Settle(asha, ravi);

        asha.Lobby.OnPrivateRoomPlayer(0, 2);
        asha.Tap(asha.Lobby.Rooms.Choice, "CreateRoom");
        // The code comes from the server, so the panel being open is not enough: the text must
        // have reached its six characters before it is read.
        Until(() => asha.Lobby.Rooms.Details.ActiveInHierarchy && asha.Lobby.Rooms.Code.Content.Length == 6, "the room's code", asha);
        var code = asha.Lobby.Rooms.Code.Content;

        ravi.Lobby.OnPrivateRoomPlayer(0, 2);
        ravi.Tap(ravi.Lobby.Rooms.Choice, "JoinRoom");
        // Typed in lower case on purpose: joining has to work however the code's letters are
        // written, and the panel must then show the code as the creator has it.
        ravi.Lobby.Rooms.CodeInput.Text = code.ToLowerInvariant();
        ravi.Tap(ravi.Lobby.Rooms.JoinPanel, "Join");
        // Both sides are awaited together, because the joiner's own panel and his avatar on the
        // creator's panel depend on separate messages.
        Until(() => ravi.Lobby.Rooms.Details.ActiveInHierarchy && asha.Lobby.Rooms.Opponents[0].Sprite == Avatars.Get(7),
            "the joiner on the creator's room panel", asha, ravi);
        Assert.Same(Avatars.Get(4), ravi.Lobby.Rooms.Opponents[0].Sprite);
        Assert.Equal(code, ravi.Lobby.Rooms.Code.Content);
        // Only the creator may start the room, so the joiner sees no start button.
        Assert.False(ravi.Lobby.Rooms.StartButton.ActiveSelf);

        asha.Tap(asha.Lobby.Rooms.Details, "StartGame");
        Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name && ravi.Game.Scenes.ActiveScene == MatchScene.Name, "the match scene", asha, ravi);
        Assert.Contains(ravi.Player.PlayerName, Texts(asha.Find("GameBoard")));
        // The own card: the name, and "You" (or "Your turn") under it.
        var own = Texts(asha.Find("PlayerPanel0"));
        // Each client draws itself in PlayerPanel0 and its opponent in PlayerPanel2, whatever the
        // order in the match. That is why ravi's screen is searched for asha in panel 2 as well.
        Assert.Contains(asha.Player.PlayerName, own);
        // Who begins is not fixed by this test, so either label is accepted.
        Assert.True(own.Contains(TestTexts.English()[PlayerPanel.You]) || own.Contains(TestTexts.English()[PlayerPanel.YourTurn]), string.Join(", ", own));
        Assert.Contains(asha.Player.PlayerName, Texts(ravi.Find("PlayerPanel2")));
        Assert.Same(Avatars.Get(7), asha.Find("PlayerPanel2").FindDeep("Avatar")!.Get<Image>()!.Sprite);

        asha.Tap("ChatButton");
        Assert.True(asha.Find(MatchScene.ChatPanelName).ActiveSelf);
        asha.Tap("Phrase1");
        // The line starts with a part that names no fixed text, so only its end is compared.
        Until(() => Texts(ravi.Find("Lines")).Any(t => t.EndsWith(": Good luck!", StringComparison.Ordinal)), "the phrase on the other side", asha, ravi);
        var content = ravi.Find("Lines").Find("Content")!;
        // The newest line has to be the last child, at the bottom of the chat.
        Assert.EndsWith(": Good luck!", content.GetChild(content.ChildCount - 1).GetInChildren<Text>()!.Content, StringComparison.Ordinal);

        asha.Tap("LeaveMatch");
        asha.Tap("ConfirmLeave");
        Until(() => asha.Game.Scenes.ActiveScene == LobbyScene.Name, "back in the lobby", asha, ravi);
        // Room, match and return to the lobby all ran over a single connection; a reconnect
        // anywhere on the way would make this 2.
        Assert.Equal(1, asha.Context.Realtime.Client!.Socket.ConnectionsMade);
    }

    [Fact]
    public async Task A_table_queues_both_players_into_one_match_and_a_lost_connection_says_so_on_the_panel()
    {
        await using var server = await GameServer.StartAsync();
        // Only asha goes through the relay, so her connection can be cut while the server and
        // ravi's link stay up.
        using var relay = new TcpRelay(server.Url);
        using var asha = new LobbyProgram(relay.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        Settle(asha, ravi);

        asha.Lobby.StartQuickMatchmaking(10);
        // The place must be Matchmaking before the cut, or there would be no search for the
        // reconnect to resume.
        Until(() => asha.Find(MatchmakingScreen.Name).ActiveInHierarchy && asha.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking,
            "searching", asha);
        relay.DropAll();
        // The notice may come and go within one frame when the connection is back at once.
        Until(() => asha.Game.Log.Contains("waiting notice: " + ConnectionNotice.Lost), "the lost connection on the panel", asha);
        // The first handshake was the original connection and the second is the reconnect. The
        // notice must also have been cleared.
        Until(() => asha.Lobby.MatchmakingNotice!.Content == "" && asha.Context.Realtime.Client!.Socket.Handshakes == 2, "connected again", asha);

        // Asha does not search again herself, so a match with ravi shows that her search outlived
        // the lost connection.
        ravi.Lobby.StartQuickMatchmaking(10);
        Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name && ravi.Game.Scenes.ActiveScene == MatchScene.Name, "matched", asha, ravi);
        Assert.Contains(asha.Player.PlayerName, Texts(ravi.Find("GameBoard")));
    }

    [Fact]
    public async Task Stopping_the_search_leaves_the_queue_so_no_later_player_is_matched_with_the_one_who_gave_up()
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        using var meera = new LobbyProgram(server.Url, await server.Register("Meera", recharge: 100), 100);
        Settle(asha, ravi, meera);

        asha.Lobby.StartQuickMatchmaking(10);
        Until(() => asha.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking, "searching", asha);
        asha.Tap("StopSearching");
        Assert.False(asha.Find(MatchmakingScreen.Name).ActiveInHierarchy);
        // Both conditions count: the leave message must have been written out and the socket
        // closed after it.
        Until(() => asha.Context.Realtime.Client!.Socket.Flushed().IsCompleted && !asha.Context.Realtime.Client!.Socket.IsConnected, "closed", asha);
        // Her leave has been written; the server reads each connection on its own, so the others
        // queue only once it has let go of her place (no one queued or playing at that stake).
        var hub = (Velmora.Server.Realtime.MatchHub)server.Host.Services.GetService(typeof(Velmora.Server.Realtime.MatchHub))!;
        // The hub counts in paise, so the ₹10 table is 1000. Without this wait ravi could queue
        // while asha still held her place and be matched with her.
        Until(() => hub.OnlineAt(1000).GetAwaiter().GetResult() == 0, "the server let go of her place", asha);

        ravi.Lobby.StartQuickMatchmaking(10);
        meera.Lobby.StartQuickMatchmaking(10);
        // Asha is stepped along with the others. If she stood still, her staying in the lobby
        // would prove nothing, as she could not have read a match start.
        Until(() => ravi.Game.Scenes.ActiveScene == MatchScene.Name && meera.Game.Scenes.ActiveScene == MatchScene.Name, "matched", asha, ravi, meera);
        Assert.Equal(LobbyScene.Name, asha.Game.Scenes.ActiveScene);
        Assert.DoesNotContain(asha.Player.PlayerId, ravi.Session.Roster.PlayersIdList);
    }

    [Fact]
    public async Task A_match_called_off_before_it_began_takes_the_other_back_to_the_search_and_the_next_player_completes_it()
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        using var meera = new LobbyProgram(server.Url, await server.Register("Meera", recharge: 100), 100);
        Settle(asha, ravi, meera);

        asha.Lobby.StartQuickMatchmaking(10);
        Until(() => asha.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking, "asha searching", asha);
        ravi.Lobby.StartQuickMatchmaking(10);
        // Flushed makes sure the request has left ravi's client, since he is not stepped again and
        // nothing later would push it out.
        Until(() => ravi.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking && ravi.Context.Realtime.Client!.Socket.Flushed().IsCompleted,
            "ravi's request sent", ravi);
        // The group forms; asha takes the start, ravi (whose frames stand still, so his start is not
        // read and he never says he is in) gives up the search at that very moment.
        Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name, "asha's match", asha);
        ravi.Lobby.CloseMatchmakingPanel();

        // The scene alone is not enough: she must land on the open search panel, not on the plain
        // lobby.
        Until(() => asha.Game.Scenes.ActiveScene == LobbyScene.Name && asha.Find(MatchmakingScreen.Name).ActiveInHierarchy, "asha back at the search", asha);
        Assert.Equal("Opponent left before the start. Searching again... Entry fee refunded.", asha.Lobby.MatchmakingNotice!.Content);
        Assert.Equal(WaitingPlace.Matchmaking, asha.Context.Realtime.Client!.Socket.Place);
        // The panel is built anew after the match scene, so the stake has to be carried over to
        // it.
        Assert.Equal("₹10", asha.Find(MatchmakingScreen.Name).FindDeep("Stake")!.Get<Text>()!.Content);
        // The refund reaches the wallet separately from the notice, so it is awaited: ₹100 less
        // the ₹10 stake, plus the ₹10 returned, is ₹100 again.
        Until(() => asha.Session.Wallet == Paise.FromRupees(100), "the stake back in the wallet", asha);

        // She is still in the server's queue: the next player at that stake makes the match with her.
        meera.Lobby.StartQuickMatchmaking(10);
        Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name && meera.Game.Scenes.ActiveScene == MatchScene.Name, "asha and meera matched", asha, meera);
        // Asha made no new request, so meera in her roster confirms that the earlier search was
        // still standing.
        Assert.Contains(meera.Player.PlayerId, asha.Session.Roster.PlayersIdList);
    }
}
