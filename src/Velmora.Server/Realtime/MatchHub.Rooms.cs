using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Private rooms: create, join by code, start (the creator, with at least two), exit. A member whose connection
/// drops keeps their place (and the creator the role) for the drop grace; the others hear that they are away.
/// </summary>
public sealed partial class MatchHub
{
    /// <summary>Busy in a room, queue or match; <paramref name="joining"/> is the room a join names, which is no hindrance.</summary>
    private bool Busy(Member member, string eventName, string? joining = null)
    {
        if (member.Room is null && member.Queue is null && member.Match is null && (RoomElsewhere(member) is not { } r || r.Code == joining))
        {
            return false;
        }
        Refuse(member, eventName, Refusals.Busy, "Leave your room, queue or match first.");
        return true;
    }

    private void CreateRoom(Member member, int playersCount)
    {
        if (Busy(member, Events.CreateRoom))
        {
            return;
        }
        string code;
        do
        {
            code = PrivateRoom.NewCode();
        }
        while (rooms.ContainsKey(code) || sharedRooms is not null && !sharedRooms.Reserve(code));
        // The seats of the private table tapped; without them (roomLimit is always 4), or outside 2 to 4, a room of four.
        var room = new PrivateRoom(code, member, playersCount is >= 2 and <= PrivateRoom.MaxPlayers ? playersCount : PrivateRoom.MaxPlayers);
        rooms[code] = room;
        member.Room = room;
        sharedRooms?.Entered(member.PlayerId, code);
        logger.LogInformation("Player {Player} created room {Room} for {Players}", member.PlayerId, code, room.Limit);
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
            if (room.Away.Remove(member, out var timer))
            {
                Back(room, member, timer);
                return;
            }
            member.Emit(Events.RoomJoined, RoomJoinedPayload(room));
            return;
        }
        if (Busy(member, Events.JoinRoom, code))
        {
            return;
        }
        if (room.Members.Count >= room.Limit)
        {
            Refuse(member, Events.JoinRoom, Refusals.RoomFull, "This room is full.");
            return;
        }
        room.Members.Add(member);
        member.Room = room;
        sharedRooms?.Entered(member.PlayerId, code);
        member.Emit(Events.RoomJoined, RoomJoinedPayload(room));
        foreach (var other in room.Members.Where(m => m != member))
        {
            other.Emit(Events.PlayerJoined, new JsonObject
            {
                ["playerId"] = member.PlayerId,
                ["roomId"] = room.Code,
                ["profileImageIndex"] = member.Profile,
                ["playerName"] = member.Name,
            });
        }
    }

    /// <summary>Every member's avatar and name (from their records), who may start the room, its size and who is away.</summary>
    private static JsonObject RoomJoinedPayload(PrivateRoom room)
    {
        var profiles = new JsonObject();
        var names = new JsonObject();
        foreach (var m in room.Members)
        {
            profiles[m.PlayerId] = m.Profile;
            names[m.PlayerId] = m.Name;
        }
        return new JsonObject
        {
            ["profiles"] = profiles,
            ["roomId"] = room.Code,
            ["playerName"] = names,
            ["creatorId"] = room.Creator.PlayerId,
            ["playersCount"] = room.Limit,
            ["away"] = new JsonArray([.. room.Away.Keys.Select(m => (JsonNode)m.PlayerId)]),
        };
    }

    /// <summary>A member who was away joined again within the grace: the same place, and the creator the same role.</summary>
    private void Back(PrivateRoom room, Member member, GameClock.GameTimer timer)
    {
        timer.Dispose();
        logger.LogInformation("Player {Player} is back in room {Room}", member.PlayerId, room.Code);
        member.Emit(Events.RoomJoined, RoomJoinedPayload(room));
        foreach (var other in room.Members.Where(m => m != member))
        {
            other.Emit(Events.RoomPlayerBack, new JsonObject { ["roomId"] = room.Code, ["playerId"] = member.PlayerId });
        }
    }

    /// <summary>The member's connection is gone: the place is kept for the drop grace, then given up.</summary>
    private void RoomDropped(Member member)
    {
        if (member.Room is not { } room || room.Away.ContainsKey(member))
        {
            return;
        }
        var timer = clock.NewTimer();
        room.Away[member] = timer;
        timer.Set(options.DropGrace, () =>
        {
            if (member.Room == room && room.Away.ContainsKey(member))
            {
                logger.LogInformation("Player {Player} did not come back to room {Room}", member.PlayerId, room.Code);
                LeaveRoom(member);
                Forget(member);
            }
        });
        logger.LogInformation("Player {Player} is away from room {Room}", member.PlayerId, room.Code);
        foreach (var other in room.Members.Where(m => m != member))
        {
            other.Emit(Events.RoomPlayerAway, new JsonObject
            {
                ["roomId"] = room.Code,
                ["playerId"] = member.PlayerId,
                ["seconds"] = (int)options.DropGrace.TotalSeconds,
            });
        }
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
        // Those away are not seated: a seat nobody plays would only time out.
        var players = room.Present.ToList();
        if (players.Count < 2)
        {
            Refuse(member, Events.StartGameInRoom, Refusals.TooFewPlayers, "At least two players are needed.");
            return;
        }
        var stake = Storage.Amounts.Paise(options.PrivateRoomStake);
        var kind = stake > 0 ? MatchRecords.Staked : MatchRecords.Friendly;
        StartMatch(players, 0, stake, kind, (shortMember, sessionEnded) =>
        {
            if (shortMember is not null && sessionEnded)
            {
                // That player is away from the room as his connection closes; the others may start without him.
                StakeRefusedForSession(shortMember);
                if (shortMember != member)
                {
                    Refuse(member, Events.StartGameInRoom, Refusals.SessionEnded, "A player's session has ended.");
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
            foreach (var (away, timer) in room.Away)
            {
                timer.Dispose();
                away.Room = null;
                Forget(away);
            }
            room.Away.Clear();
            CloseRoom(room);
        });
    }

    private void CloseRoom(PrivateRoom room)
    {
        rooms.Remove(room.Code);
        if (sharedRooms is not null)
        {
            foreach (var m in room.Members)
            {
                sharedRooms.Left(m.PlayerId, room.Code);
            }
            sharedRooms.Close(room.Code);
        }
    }

    /// <summary>Leaves the room for good (EXIT_ROOM, or away past the grace); the next member present becomes its creator.</summary>
    private void LeaveRoom(Member member)
    {
        if (member.Room is not { } room)
        {
            return;
        }
        if (room.Away.Remove(member, out var timer))
        {
            timer.Dispose();
        }
        room.Members.Remove(member);
        member.Room = null;
        sharedRooms?.Left(member.PlayerId, room.Code);
        foreach (var other in room.Members)
        {
            other.Emit(Events.PlayerLeftRoom, new JsonObject { ["playerId"] = member.PlayerId });
        }
        if (room.Members.Count == 0)
        {
            CloseRoom(room);
            return;
        }
        if (room.Creator == member)
        {
            room.Creator = room.Present.FirstOrDefault() ?? room.Members[0];
            logger.LogInformation("Player {Player} is the creator of room {Room} now", room.Creator.PlayerId, room.Code);
            foreach (var m in room.Members)
            {
                m.Emit(Events.RoomCreator, new JsonObject { ["roomId"] = room.Code, ["creatorId"] = room.Creator.PlayerId });
            }
        }
    }
}
