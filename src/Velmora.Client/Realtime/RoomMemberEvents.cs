using System.Globalization;
using System.Text.Json;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// What the game server says about a private room's members beyond their coming and going: their names, the
/// room's size, who may start it, who is away after a dropped connection and who is back. Each is written into
/// the roster, then the lobby (while it shows) redraws the room and says what changed.
/// </summary>
public sealed class RoomMemberEvents(IRealtimeSession session, DeviceLog log)
{
    public const string PlayerAwayEvent = "ROOM_PLAYER_AWAY";
    public const string PlayerBackEvent = "ROOM_PLAYER_BACK";
    public const string CreatorEvent = "ROOM_CREATOR";
    public const string YouStartText = "You can start the room now.";

    public static string AwayText(string name, int seconds) =>
        name + " lost the connection. The room keeps the place for " + seconds.ToString(CultureInfo.InvariantCulture) + " s.";

    public static string BackText(string name) => name + " is back.";

    public static string CreatorText(string name) => name + " can start the room now.";

    private GameLiveData Roster => session.Roster;
    private string OwnId => session.Player.PlayerId;

    /// <summary>The name to show for a member: the server's, else the id.</summary>
    public string NameOf(string playerId) => Roster.RoomNames.TryGetValue(playerId, out var n) && n.Length > 0 ? n : playerId;

    /// <summary>The own new room: the creator is this player.</summary>
    public void Created()
    {
        Roster.RoomCreatorId = OwnId;
        Roster.RoomNames[OwnId] = session.Player.PlayerName;
    }

    /// <summary>The extra keys of "RoomJoined" (absent from an older server, which leaves the roster as it was).</summary>
    public void Joined(JsonElement o)
    {
        var roster = Roster;
        if (Payload.Has(o, "playerName"))
            foreach (var (id, name) in Payload.Map(o, "playerName", Payload.MaxPlayers, Payload.TextValue))
                roster.RoomNames[id] = name;
        roster.RoomCreatorId = Payload.TextOr(o, "creatorId", "");
        int limit = Payload.IntOr(o, "playersCount", 0);
        if (limit is >= 2 and <= Payload.MaxPlayers) roster.RoomLength = limit;
        if (Payload.Has(o, "away"))
            foreach (var id in Payload.TextArray(o, "away", Payload.MaxPlayers)) roster.RoomAway.Add(id);
    }

    /// <summary>The "playerName" of "playerJoined", when the server sends it.</summary>
    public void PlayerJoined(JsonElement o, string playerId)
    {
        var name = Payload.TextOr(o, "playerName", "", Payload.MaxIdLength);
        if (name.Length > 0) Roster.RoomNames[playerId] = name;
        Roster.RoomAway.Remove(playerId);
    }

    public void PlayerLeft(string playerId)
    {
        Roster.RoomNames.Remove(playerId);
        Roster.RoomAway.Remove(playerId);
    }

    public void PlayerAway(string text, ILobbyRoomView? lobby)
    {
        var o = Payload.First(text);
        var playerId = Payload.Text(o, "playerId");
        int seconds = Payload.IntOr(o, "seconds", 30);
        if (!Roster.PlayersIdList.Contains(playerId)) throw new PayloadException("no player " + playerId + " in this room");
        log.Info(ServerResponse.LogLabel, "player away from the room " + playerId);
        Roster.RoomAway.Add(playerId);
        Tell(lobby, AwayText(NameOf(playerId), Math.Clamp(seconds, 0, 3600)));
    }

    public void PlayerBack(string text, ILobbyRoomView? lobby)
    {
        var o = Payload.First(text);
        var playerId = Payload.Text(o, "playerId");
        if (!Roster.RoomAway.Remove(playerId)) throw new PayloadException("player " + playerId + " was not away");
        log.Info(ServerResponse.LogLabel, "player back in the room " + playerId);
        Tell(lobby, BackText(NameOf(playerId)));
    }

    public void CreatorChanged(string text, ILobbyRoomView? lobby)
    {
        var o = Payload.First(text);
        var creator = Payload.Text(o, "creatorId");
        if (creator != OwnId && !Roster.PlayersIdList.Contains(creator)) throw new PayloadException("no player " + creator + " in this room");
        log.Info(ServerResponse.LogLabel, "room creator now " + creator);
        Roster.RoomCreatorId = creator;
        if (lobby is null) return;
        lobby.RoomCreatorChanged();
        lobby.ShowWaitingNotice(creator == OwnId ? YouStartText : CreatorText(NameOf(creator)));
    }

    private static void Tell(ILobbyRoomView? lobby, string message)
    {
        if (lobby is null) return;
        lobby.UpdatePlayers();
        lobby.ShowWaitingNotice(message);
    }
}
