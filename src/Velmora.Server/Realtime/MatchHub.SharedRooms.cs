using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Private rooms across nodes: a room is kept by the node it was made on, which decides every join, start and exit
/// (and owns the match it starts). A player whose socket is on another node reaches it through that node, which
/// passes the room's events on and says when the socket has gone, as it does for a match owned elsewhere.
/// </summary>
public sealed partial class MatchHub
{
    private const string KindRoom = "room";
    private const string KindRoomDrop = "roomdrop";

    private readonly SharedRooms? sharedRooms;

    /// <summary>The node keeping a room, when that is another node still running.</summary>
    private string? KeeperElsewhere(string code)
    {
        var keeper = sharedRooms?.KeeperOf(code);
        return keeper is null || keeper == node || !link!.IsAlive(keeper) ? null : keeper;
    }

    /// <summary>The room the player is in on another node, with that node.</summary>
    private (string Code, string Keeper)? RoomElsewhere(Member member)
    {
        if (sharedRooms is null || member.Room is not null || sharedRooms.RoomOf(member.PlayerId) is not { } code)
        {
            return null;
        }
        return KeeperElsewhere(code) is { } keeper ? (code, keeper) : null;
    }

    /// <summary>A room event naming a room another node keeps: passed on to that node. False when this node decides it.</summary>
    private bool ForwardRoomEvent(Member member, string eventName, JsonObject payload, string typed)
    {
        if (sharedRooms is null || member.Room is not null || member.Connection is not { } c)
        {
            return false;
        }
        var code = PrivateRoom.Normalize(typed);
        if (KeeperElsewhere(code) is not { } keeper)
        {
            return false;
        }
        if (eventName == Events.JoinRoom && Busy(member, eventName, code))
        {
            return true;
        }
        link!.Send(keeper, MessageOf(KindRoom, member, c.Id) with { Event = eventName, Args = payload.ToJsonString() });
        return true;
    }

    /// <summary><see cref="RoomElsewhere"/> asked off the service's work.</summary>
    private async Task<(string Code, string Keeper)?> RoomElsewhereAsync(string playerId)
    {
        if (await sharedRooms!.RoomOfAsync(playerId).ConfigureAwait(false) is not { } code)
        {
            return null;
        }
        var keeper = await sharedRooms.KeeperOfAsync(code).ConfigureAwait(false);
        return keeper is null || keeper == node || !await link!.IsAliveAsync(keeper).ConfigureAwait(false) ? null : (code, keeper);
    }

    private void TellRoomKeeperDropped(Member member, IPlayerConnection connection)
    {
        if (sharedRooms is null || member.Room is not null)
        {
            return;
        }
        // Asked and told off the service's work: every departure would otherwise wait for Redis.
        var dropped = MessageOf(KindRoomDrop, member, connection.Id);
        _ = Task.Run(async () =>
        {
            try
            {
                if (await RoomElsewhereAsync(dropped.PlayerId).ConfigureAwait(false) is { } r)
                {
                    await link!.Send(r.Keeper, dropped).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
            {
                logger.LogWarning("The keeper of the room of {Player} could not be told of the drop: Redis did not answer ({Reason})",
                    dropped.PlayerId, e.GetType().Name);
            }
        });
    }

    /// <summary>On the keeping node: a room event or a drop of a player whose socket is on the sending node.</summary>
    private void DeliverRoom(NodeMessage message)
    {
        members.TryGetValue(message.PlayerId, out var member);
        if (message.Kind == KindRoomDrop)
        {
            if (member?.Connection is RemoteConnection r && r.Id == message.SocketId)
            {
                member.Connection = null;
                RoomDropped(member);
            }
            return;
        }
        if (message.Event is not { } eventName || JsonNode.Parse(message.Args ?? "{}") is not JsonObject payload)
        {
            return;
        }
        if (member is null)
        {
            member = new Member(message.RecordId, message.PlayerId, message.Name, message.Profile);
            members[message.PlayerId] = member;
        }
        if (member.Connection is not RemoteConnection known || known.Id != message.SocketId)
        {
            // The newest socket is the player's, wherever it is.
            var old = member.Connection;
            member.Connection = new RemoteConnection(this, message.SocketId, message.FromNode);
            member.Session = message.Session ?? "";
            if (IsLocal(old))
            {
                connections.Remove(old!);
                old!.Disconnect();
            }
        }
        Handle(member, eventName, payload);
        Forget(member);
    }
}
