using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>
/// A match the server calls off before its first throw, by every road to it: the one who stays is told, in the
/// lobby, and searches again where a queue found the match (a private room's room is gone, so he does not).
/// </summary>
public sealed class CalledOffTests
{
    public enum Road
    {
        /// <summary>The leaver gives up the search as the group forms, before his client says it is in.</summary>
        StakedTable,
        PracticeTable,
        /// <summary>The leaver had said he was in; the one who stays had not yet (his frames stand still).</summary>
        StakedTableLeaverWasIn,
        /// <summary>A room's guest leaves as the creator starts it, before his client says it is in.</summary>
        FriendlyRoom,
    }

    [Theory]
    [InlineData(Road.StakedTable, "Opponent left before the start. Searching again... Entry fee refunded.")]
    [InlineData(Road.PracticeTable, "Opponent left before the start. Searching again...")]
    [InlineData(Road.StakedTableLeaverWasIn, "Opponent left before the start. Searching again... Entry fee refunded.")]
    [InlineData(Road.FriendlyRoom, "Opponent left before the start.")]
    public async Task The_one_who_stays_is_told_in_the_lobby_and_searches_again_after_a_queue(Road road, string told)
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        Settle(asha, ravi);
        var raviSocket = ravi.Context.Realtime.Client!.Socket;
        if (road == Road.FriendlyRoom)
        {
            asha.Lobby.OnPrivateRoomPlayer(0, 2);
            asha.Tap(asha.Lobby.Rooms.Choice, "CreateRoom");
            Until(() => asha.Lobby.Rooms.Code.Content.Length == 6, "the room's code", asha);
            ravi.Lobby.OnPrivateRoomPlayer(0, 2);
            ravi.Tap(ravi.Lobby.Rooms.Choice, "JoinRoom");
            ravi.Lobby.Rooms.CodeInput.Text = asha.Lobby.Rooms.Code.Content;
            ravi.Tap(ravi.Lobby.Rooms.JoinPanel, "Join");
            Until(() => ravi.Lobby.Rooms.Details.ActiveInHierarchy && asha.Lobby.Rooms.StartButton.ActiveSelf && raviSocket.Flushed().IsCompleted,
                "the guest in the room", asha, ravi);
            asha.Tap(asha.Lobby.Rooms.Details, "StartGame");
            Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name, "asha's match", asha);
            // Ravi's frames stand still: his start is not read and he never says he is in.
            raviSocket.LeaveGame();
        }
        else
        {
            int stake = road == Road.PracticeTable ? 0 : 10;
            asha.Lobby.StartQuickMatchmaking(stake);
            Until(() => asha.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking, "asha searching", asha);
            ravi.Lobby.StartQuickMatchmaking(stake);
            Until(() => raviSocket.Place == WaitingPlace.Matchmaking && raviSocket.Flushed().IsCompleted, "ravi's request sent", ravi);
            if (road == Road.StakedTableLeaverWasIn)
            {
                // Now only Ravi's frames run: he is in the match and says so, then leaves before Asha has said it.
                Until(() => ravi.Game.Scenes.ActiveScene == MatchScene.Name && raviSocket.Flushed().IsCompleted, "ravi's match", ravi);
                ravi.Tap("LeaveMatch");
                ravi.Tap("ConfirmLeave");
            }
            else
            {
                Until(() => asha.Game.Scenes.ActiveScene == MatchScene.Name, "asha's match", asha);
                ravi.Lobby.CloseMatchmakingPanel();
            }
        }

        Until(() => asha.Game.Scenes.ActiveScene == LobbyScene.Name && asha.Client.Host.ShowsText(told), "asha told in the lobby", asha);
        bool searching = road != Road.FriendlyRoom;
        Assert.Equal(searching, asha.Find(MatchmakingScreen.Name).ActiveInHierarchy);
        Assert.Equal(searching ? WaitingPlace.Matchmaking : WaitingPlace.None, asha.Context.Realtime.Client!.Socket.Place);
        if (searching) Assert.Equal(told, asha.Lobby.MatchmakingNotice!.Content);
        Until(() => asha.Session.Wallet == Paise.FromRupees(100), "every stake back", asha);
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
