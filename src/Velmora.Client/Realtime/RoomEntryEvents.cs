using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The comings and goings of a private room's members: the room created or joined (each starts the room's roster
/// afresh), a player joining it and one leaving it. Each is written into the roster and tells the connection where the
/// player waits; the lobby, while it shows, redraws the room.
/// </summary>
public sealed class RoomEntryEvents(IRealtimeSession session, SocketManager socket, RoomMemberEvents members, DeviceLog log)
{
    private const string LogLabel = ServerResponse.LogLabel;

    private GameLiveData Roster => session.Roster;
    private string OwnId => session.Player.PlayerId;

    public void Created(string text, ILobbyRoomView? lobby)
    {
        if (Payload.FirstObject(text) is not { } o)
        {
            log.Error(LogLabel, "Invalid response format: Missing 'somethingyyy'.");
            return;
        }
        var roomId = Payload.Text(o, "roomId");
        log.Info(LogLabel, "custom room created : " + text);
        NewRoomRoster();
        members.Created();
        socket.EnteredRoom(roomId);
        lobby?.OnRoomCreated(roomId);
    }

    public void Joined(string text, ILobbyRoomView? lobby)
    {
        var o = Payload.First(text);
        var profiles = Payload.Map(o, "profiles", Payload.MaxPlayers, Payload.IntValue);
        var roomId = Payload.Text(o, "roomId");
        log.Info(LogLabel, "new player joined in  " + roomId);
        // The server answers a rejoin with everyone present, so the room's roster starts afresh.
        NewRoomRoster();
        members.Joined(o);
        socket.EnteredRoom(roomId);
        if (lobby is not null) lobby.RoomJoined(roomId, profiles);
        else AddRoomMembers(profiles);
    }

    /// <summary>Without a lobby the roster still learns who is in the room.</summary>
    private void AddRoomMembers(List<KeyValuePair<string, int>> profiles)
    {
        foreach (var (id, index) in profiles)
        {
            if (id == OwnId) continue;
            Roster.PlayersIdList.Add(id);
            Roster.PlayersProfileIndexList.Add(index);
        }
    }

    private void NewRoomRoster()
    {
        int size = Roster.RoomLength;
        string socketId = Roster.MySocketId;
        var fresh = session.NewRoster();
        fresh.RoomLength = size;
        fresh.MySocketId = socketId;
    }

    public void PlayerJoined(string text, ILobbyRoomView? lobby)
    {
        var o = Payload.First(text);
        var playerId = Payload.Text(o, "playerId");
        Payload.TextOr(o, "roomId", "");
        int index = Payload.Int(o, "profileImageIndex");
        log.Info(LogLabel, "new player joined " + playerId + " with profile " + index);
        if (Roster.PlayersIdList.Contains(playerId)) throw new PayloadException("player " + playerId + " is already in the room");
        if (Roster.PlayersIdList.Count >= Payload.MaxPlayers) throw new PayloadException("the room is full");
        Roster.PlayersIdList.Add(playerId);
        Roster.PlayersProfileIndexList.Add(index);
        members.PlayerJoined(o, playerId);
        if (playerId != OwnId) lobby?.UpdatePlayers();
    }

    public void PlayerLeft(string text, ILobbyRoomView? lobby)
    {
        if (Payload.FirstObject(text) is not { } o)
        {
            log.Error(LogLabel, "Invalid response format: Missing 'somethingyyy'.");
            return;
        }
        var playerId = Payload.Text(o, "playerId");
        log.Info(LogLabel, "player left room : ");
        log.Info(LogLabel, "Received Game Result: " + text);
        log.Info(LogLabel, "player left room " + playerId);
        var roster = Roster;
        // The avatar list holds one entry per other player, in the id list's order without the own id.
        int others = 0;
        foreach (var id in roster.PlayersIdList)
        {
            if (id == playerId) break;
            if (id != OwnId) others++;
        }
        if (roster.PlayersIdList.Remove(playerId) && playerId != OwnId && others < roster.PlayersProfileIndexList.Count)
            roster.PlayersProfileIndexList.RemoveAt(others);
        members.PlayerLeft(playerId);
        lobby?.UpdatePlayers();
    }

    public void Exited(string text)
    {
        log.Info(LogLabel, "exit room triger");
        log.Info(LogLabel, "ExitRoom response : " + text);
    }
}
