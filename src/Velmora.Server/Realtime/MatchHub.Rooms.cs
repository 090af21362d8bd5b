using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>Private rooms: create, join by code, start (the creator, with at least two), exit.</summary>
public sealed partial class MatchHub
{
    private bool Busy(Member member, string eventName)
    {
        if (member.Room is null && member.Queue is null && member.Match is null)
        {
            return false;
        }
        Refuse(member, eventName, Refusals.Busy, "Leave your room, queue or match first.");
        return true;
    }

    /// <summary>Rooms that play for a stake check the session at each step that leads to taking it.</summary>
    private bool StakedRoomSessionIsOver(Member member) => options.PrivateRoomStake > 0 && SessionIsOver(member);

    private void CreateRoom(Member member)
    {
        if (Busy(member, Events.CreateRoom) || StakedRoomSessionIsOver(member))
        {
            return;
        }
        string code;
        do
        {
            code = PrivateRoom.NewCode();
        }
        while (rooms.ContainsKey(code));
        var room = new PrivateRoom(code, member);
        rooms[code] = room;
        member.Room = room;
        logger.LogInformation("Player {Player} created room {Room}", member.PlayerId, code);
        member.Emit(Events.CustomRoomCreated, new JsonObject { ["roomId"] = code });
    }

    private void JoinRoom(Member member, string typed)
    {
        var code = PrivateRoom.Normalize(typed);
        if (!rooms.TryGetValue(code, out var room))
        {
            Refuse(member, Events.JoinRoom, Refusals.NoSuchRoom, "There is no room with this code.");
            return;
        }
        if (member.Room == room)
        {
            member.Emit(Events.RoomJoined, RoomJoinedPayload(room));
            return;
        }
        if (Busy(member, Events.JoinRoom) || StakedRoomSessionIsOver(member))
        {
            return;
        }
        if (room.Members.Count >= PrivateRoom.MaxPlayers)
        {
            Refuse(member, Events.JoinRoom, Refusals.RoomFull, "This room is full.");
            return;
        }
        room.Members.Add(member);
        member.Room = room;
        member.Emit(Events.RoomJoined, RoomJoinedPayload(room));
        foreach (var other in room.Members.Where(m => m != member))
        {
            other.Emit(Events.PlayerJoined, new JsonObject
            {
                ["playerId"] = member.PlayerId,
                ["roomId"] = room.Code,
                ["profileImageIndex"] = member.Profile,
            });
        }
    }

    private static JsonObject RoomJoinedPayload(PrivateRoom room)
    {
        var profiles = new JsonObject();
        foreach (var m in room.Members)
        {
            profiles[m.PlayerId] = m.Profile;
        }
        return new JsonObject { ["profiles"] = profiles, ["roomId"] = room.Code };
    }

    private void StartRoom(Member member, string roomName)
    {
        if (member.Room is not { } room || room.Code != PrivateRoom.Normalize(roomName))
        {
            Refuse(member, Events.StartGameInRoom, Refusals.NotInRoom, "You are not in this room.");
            return;
        }
        if (room.Creator != member)
        {
            Refuse(member, Events.StartGameInRoom, Refusals.NotCreator, "Only the room's creator can start it.");
            return;
        }
        if (room.Members.Count < 2)
        {
            Refuse(member, Events.StartGameInRoom, Refusals.TooFewPlayers, "At least two players are needed.");
            return;
        }
        if (StakedRoomSessionIsOver(member))
        {
            return;
        }
        var stake = Storage.Amounts.Paise(options.PrivateRoomStake);
        var kind = stake > 0 ? MatchRecords.Staked : MatchRecords.Friendly;
        var players = room.Members.ToList();
        StartMatch(players, 0, stake, kind, (shortMember, sessionEnded) =>
        {
            if (shortMember is not null && sessionEnded)
            {
                // That player leaves the room as his connection closes; the others may start again without him.
                StakeRefusedForSession(shortMember);
                if (shortMember != member)
                {
                    Refuse(member, Events.StartGameInRoom, Refusals.SessionEnded, "A player has left the room.");
                }
                return;
            }
            if (shortMember is not null)
            {
                Refuse(member, Events.StartGameInRoom, Refusals.WalletTooLow, "A player's wallet is too low for this room's stake.");
                if (shortMember != member)
                {
                    Refuse(shortMember, Events.StartGameInRoom, Refusals.WalletTooLow, "Your wallet is too low for this room's stake.");
                }
                return;
            }
            rooms.Remove(room.Code);
        });
    }

    /// <summary>Leaves the room the player is in (EXIT_ROOM or a disconnect); the next player becomes its creator.</summary>
    private void LeaveRoom(Member member)
    {
        if (member.Room is not { } room)
        {
            return;
        }
        room.Members.Remove(member);
        member.Room = null;
        foreach (var other in room.Members)
        {
            other.Emit(Events.PlayerLeftRoom, new JsonObject { ["playerId"] = member.PlayerId });
        }
        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Code);
        }
        else if (room.Creator == member)
        {
            room.Creator = room.Members[0];
        }
    }
}
