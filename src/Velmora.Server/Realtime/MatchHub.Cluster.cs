using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Several nodes: a player's socket sits on one node, their match may be owned by another. The socket's node
/// checks each event (size, rate, shape, sender) and passes a match event on to the owner, which decides it
/// against its board, stores it and announces it to the players' sockets wherever they are (through the
/// Socket.IO adapter). Matchmaking queues are shared, so players on different nodes are matched together.
/// </summary>
public sealed partial class MatchHub
{
    private const string KindEvent = "event";
    private const string KindResume = "resume";
    private const string KindDrop = "drop";
    private const string KindDequeued = "dequeued";
    private const string KindQueued = "queued";
    private const string KindLocate = "locate";

    private readonly ClusterLink? link;
    private readonly Dictionary<Member, QueueEntry> sharedEntries = [];
    private Action<string, string, object?[]>? toSocket;

    /// <summary>The transport's way to reach one socket on any node (its id is a room every node's adapter knows).</summary>
    public void UseSocketRoute(Action<string, string, object?[]> emitToSocket) => toSocket = emitToSocket;

    /// <summary>A player whose socket is on another node: events go to that socket through the adapter.</summary>
    private sealed class RemoteConnection(MatchHub hub, string socketId, string node) : IPlayerConnection
    {
        public string Id => socketId;
        public string Node => node;

        public void Emit(string eventName, params JsonNode?[] args)
        {
            var copy = args.Cast<object?>().ToArray();
            hub.Send(() => hub.toSocket?.Invoke(socketId, eventName, copy));
        }

        /// <summary>The socket's own node ends it; the owner only stops writing to it.</summary>
        public void Disconnect()
        {
        }
    }

    private static bool IsLocal(IPlayerConnection? c) => c is not null and not RemoteConnection;

    private NodeMessage MessageOf(string kind, Member m, string socketId) =>
        new(kind, m.PlayerId, m.RecordId, m.Name, m.Profile, socketId, node) { Session = m.Session };

    private QueueEntry EntryOf(Member m) => m.Connection is RemoteConnection r
        ? new QueueEntry(m.PlayerId, m.RecordId, m.Name, m.Profile, r.Node, r.Id) { Session = m.Session }
        : new QueueEntry(m.PlayerId, m.RecordId, m.Name, m.Profile, node, m.Connection?.Id ?? "") { Session = m.Session };

    /// <summary>The owner of the match the player is in elsewhere, and the match's state there: (owner, "in:ID" / "won:ID" / "lost:ID").</summary>
    private (string? Owner, string? Where) RemoteMatch(Member member)
    {
        if (link is null || leases is null || member.Match is not null)
        {
            return (null, null);
        }
        var where = link.MatchOf(member.PlayerId);
        if (where is null || !where.StartsWith("in:", StringComparison.Ordinal))
        {
            return (null, where);
        }
        var owner = leases.Holder(where[3..]);
        return (owner == node ? null : owner, where);
    }

    /// <summary>
    /// A checked event of a player whose match this node does not hold: passed on to its owner, or, for a match that
    /// has ended, answered as the owner would. False when the player is in no match anywhere.
    /// </summary>
    private bool ForwardToOwner(Member member, string eventName, JsonObject payload)
    {
        var (owner, where) = RemoteMatch(member);
        if (owner is not null && member.Connection is { } c)
        {
            link!.Send(owner, MessageOf(KindEvent, member, c.Id) with { Event = eventName, Args = payload.ToJsonString() });
            return true;
        }
        if (where is null || where.StartsWith("in:", StringComparison.Ordinal))
        {
            return false;
        }
        switch (eventName)
        {
            case Events.OnPlayerWin when where.StartsWith("won:", StringComparison.Ordinal):
            case Events.AvoidSwitchingPlayer or Events.PlayerFinishedMoving or Events.SwitchPlayer:
                // A true claim, or the clients' own reports of the last move, arriving after the match ended.
                return true;
            case Events.OnPlayerWin:
                Refuse(member, eventName, Refusals.FalseWin, "Only the board decides who wins.");
                return true;
        }
        return false;
    }

    /// <summary>The player's socket came to this node while their match is owned by another: the owner hears where they are.</summary>
    private void TellOwnerConnected(Member member)
    {
        if (RemoteMatch(member).Owner is { } owner && member.Connection is { } c)
        {
            link!.Send(owner, MessageOf(KindResume, member, c.Id));
        }
    }

    private void TellOwnerDropped(Member member, IPlayerConnection connection)
    {
        if (RemoteMatch(member).Owner is { } owner)
        {
            link!.Send(owner, MessageOf(KindDrop, member, connection.Id));
        }
    }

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
                return;
            case KindQueued:
                if (member is not null && IsLocal(member.Connection) && member.Queue is null && member.Match is null)
                {
                    var again = new QueueKey(message.StakePaise, message.Players, message.Tournament ?? "");
                    if (!queues.TryGetValue(again, out var q))
                    {
                        queues[again] = q = [];
                    }
                    q.Insert(0, member);
                    member.Queue = again;
                    sharedEntries[member] = EntryOf(member);
                }
                return;
            case KindRoom or KindRoomDrop:
                DeliverRoom(message);
                return;
            case KindLocate:
                if (member is not null && IsLocal(member.Connection) && member.Match is null)
                {
                    TellOwnerConnected(member);
                }
                return;
        }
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
                    Handle(member, eventName, payload);
                }
                return;
        }
    });

    /// <summary>The member for a queue entry: this node's own player, or one whose socket is on the entry's node.</summary>
    private Member MemberFor(QueueEntry entry)
    {
        if (members.TryGetValue(entry.PlayerId, out var member))
        {
            if (!IsLocal(member.Connection) || entry.Node != node)
            {
                member.Connection = entry.Node == node && member.Connection is not null ? member.Connection : new RemoteConnection(this, entry.SocketId, entry.Node);
                member.Session = entry.Session;
            }
            return member;
        }
        member = new Member(entry.RecordId, entry.PlayerId, entry.Name, entry.Profile)
        {
            Connection = new RemoteConnection(this, entry.SocketId, entry.Node),
            Session = entry.Session,
        };
        members[entry.PlayerId] = member;
        return member;
    }

    /// <summary>Starts a match for the first full group of the shared queue, and then for the next, until none is full.</summary>
    private void FormSharedGroups(QueueKey key)
    {
        var entries = link!.TakeGroup(key);
        if (entries.Count == 0)
        {
            return;
        }
        var gone = entries.Where(e => e.Node != node && !link.IsAlive(e.Node)).ToList();
        if (gone.Count > 0)
        {
            // Their node stopped with their sockets: nobody would play those seats, and their stakes would be lost.
            foreach (var e in gone)
            {
                logger.LogWarning("Player {Player} left the queue with node {Node}, which has stopped", e.PlayerId, e.Node);
            }
            link.PutBack(key, entries.Except(gone).ToList());
            FormSharedGroups(key);
            return;
        }
        var group = entries.Select(MemberFor).ToList();
        foreach (var m in group)
        {
            if (m.Queue == key && queues.TryGetValue(key, out var q))
            {
                q.Remove(m);
            }
            m.Queue = null;
            sharedEntries.Remove(m);
        }
        StartMatch(group, 0, key, (shortMember, sessionEnded) =>
        {
            if (shortMember is not null)
            {
                if (!sessionEnded)
                {
                    Refuse(shortMember, Events.MatchMaking, Refusals.WalletTooLow, "Not enough Wallet.");
                }
                TellDequeued(shortMember);
                var back = group.Where(m => m != shortMember).ToList();
                link.PutBack(key, back.Select(EntryOf).ToList());
                foreach (var m in back.Where(m => IsLocal(m.Connection)))
                {
                    m.Queue = key;
                    sharedEntries[m] = EntryOf(m);
                    if (!queues.TryGetValue(key, out var q))
                    {
                        queues[key] = q = [];
                    }
                    q.Insert(0, m);
                }
                if (sessionEnded)
                {
                    StakeRefusedForSession(shortMember);
                }
                else
                {
                    Forget(shortMember);
                }
            }
            FormSharedGroups(key);
        });
    }

    private void TellDequeued(Member m)
    {
        if (m.Connection is RemoteConnection r)
        {
            link!.Send(r.Node, MessageOf(KindDequeued, m, r.Id));
        }
    }

    /// <summary>The players of a match called off before play go back to the front of the shared queue, wherever their sockets are.</summary>
    private void PutBackShared(QueueKey key, List<Member> back)
    {
        link!.PutBack(key, back.Select(EntryOf).ToList());
        foreach (var m in back)
        {
            if (m.Connection is RemoteConnection r)
            {
                link.Send(r.Node, MessageOf(KindQueued, m, r.Id) with { StakePaise = key.StakePaise, Players = key.Players, Tournament = key.Tournament });
                continue;
            }
            if (!queues.TryGetValue(key, out var q))
            {
                queues[key] = q = [];
            }
            q.Insert(0, m);
            m.Queue = key;
            sharedEntries[m] = EntryOf(m);
        }
        FormSharedGroups(key);
    }
}
