using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>Several nodes: what a message from another node (or from this one to every node) does here.</summary>
public sealed partial class MatchHub
{
    /// <summary>A message from another node (or from this one to every node), taken up as the service's work.</summary>
    private void Deliver(NodeMessage message) => clock.Run(() =>
    {
        if (stopping)
        {
            return;
        }
        if (message.Kind == KindReleased)
        {
            // A node stopped and let its matches go: they are taken over now, not at the next sweep.
            Sweep();
            return;
        }
        members.TryGetValue(message.PlayerId, out var member);
        switch (message.Kind)
        {
            case KindSessionEnded:
                if (message.Session is { Length: > 0 } session && message.Reason is { Length: > 0 } reason)
                {
                    SessionEnded(message.PlayerId, session, reason);
                }
                return;
            case KindDequeued:
                Dequeued(message, member);
                return;
            case KindQueued:
                QueuedAgain(message, member);
                return;
            case KindRoom or KindRoomDrop:
                DeliverRoom(message);
                return;
            case KindWaiting:
                DeliverWaiting(message);
                return;
            case KindLocate:
                Located(message, member);
                return;
            case KindOver:
                if (member is not null && IsLocal(member.Connection) && member.Match is null && message.Where is { } ended)
                {
                    member.Elsewhere = new MatchElsewhere(null, ended);
                }
                return;
        }
        ToMatch(message, member);
    });

    /// <summary>
    /// The player's entry was taken from the shared queue by another node (seated in a match there, or refused): no
    /// longer waiting here; a socket that closed here meanwhile is reported to the owner as dropped.
    /// </summary>
    private void Dequeued(NodeMessage message, Member? member)
    {
        if (message.MatchId is not null && !(member is not null && IsLocal(member.Connection) && member.Connection!.Id == message.SocketId))
        {
            // Seated by the owner on a socket that closed here as its entry was taken: the owner hears of the
            // drop now, not when the seat's start times out.
            _ = link!.Send(message.FromNode, new NodeMessage(KindDrop, message.PlayerId, message.RecordId, message.Name, message.Profile,
                message.SocketId, node));
            return;
        }
        if (member is not null && IsLocal(member.Connection) && member.Match is null && message.MatchId is { } seatedIn)
        {
            member.Elsewhere = new MatchElsewhere(message.FromNode, "in:" + seatedIn);
        }
        if (member is not null && IsLocal(member.Connection) && member.Queue is { } key)
        {
            // Taken into a group by another node (or refused there): no longer waiting here.
            member.Queue = null;
            sharedEntries.Remove(member);
            if (queues.TryGetValue(key, out var q))
            {
                q.Remove(member);
            }
        }
    }

    /// <summary>A match called off before play: this node's player goes back to the front of the queue they waited in.</summary>
    private void QueuedAgain(NodeMessage message, Member? member)
    {
        if (member is not null && IsLocal(member.Connection) && member.Queue is null && member.Match is null)
        {
            member.Elsewhere = null;
            var again = new QueueKey(message.StakePaise, message.Players, message.Tournament ?? "");
            if (!queues.TryGetValue(again, out var q))
            {
                queues[again] = q = [];
            }
            q.Insert(0, member);
            member.Queue = again;
            sharedEntries[member] = EntryOf(member);
            // The owner's count may have come before this player was back in the queue here.
            TellWaiting(again);
        }
    }

    /// <summary>A node took over the player's match (or asks where they are): a player connected here says so.</summary>
    private void Located(NodeMessage message, Member? member)
    {
        if (member is not null && IsLocal(member.Connection) && member.Match is null)
        {
            if (message.MatchId is { } takenOver)
            {
                member.Elsewhere = new MatchElsewhere(message.FromNode, "in:" + takenOver);
            }
            TellOwnerConnected(member);
        }
    }

    /// <summary>A message for the player's seat in a match this node owns: their socket came back, dropped, or sent an event.</summary>
    private void ToMatch(NodeMessage message, Member? member)
    {
        if (member?.Match is not { } match || match.SeatOf(member) is not (var seat and >= 0))
        {
            logger.LogInformation("A {Kind} for {Player} from {Node}, who is in no match here", message.Kind, message.PlayerId, message.FromNode);
            return;
        }
        switch (message.Kind)
        {
            case KindResume:
                if (!IsLocal(member.Connection))
                {
                    member.Connection = new RemoteConnection(this, message.SocketId, message.FromNode);
                    match.Resumed(seat);
                }
                return;
            case KindDrop:
                if (member.Connection is RemoteConnection r && r.Id == message.SocketId)
                {
                    member.Connection = null;
                    if (match.FromQueue && match.Phase == MatchPhase.Starting && !match.Seats[seat].Started)
                    {
                        // Gone before its client said it was in, as on the socket's own node: the match is called off now.
                        match.PutOut(seat, "dropped");
                        Forget(member);
                        return;
                    }
                    match.Dropped(seat, () => match.PutOut(seat, "dropped"));
                }
                return;
            case KindEvent when message.Event is { } eventName && EventShape.Known.ContainsKey(eventName):
                if (!IsLocal(member.Connection) && (member.Connection is not RemoteConnection r2 || r2.Id != message.SocketId))
                {
                    // The player came back on a socket the owner had not heard of yet.
                    member.Connection = new RemoteConnection(this, message.SocketId, message.FromNode);
                    match.Resumed(seat);
                }
                if (JsonNode.Parse(message.Args ?? "{}") is JsonObject payload)
                {
                    Handle(member, eventName, payload, message.ChatRefusal);
                }
                return;
        }
    }
}
