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
    private const string KindOver = "over";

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

    private static readonly MatchElsewhere NotElsewhere = new(null, null);

    /// <summary>
    /// The player's match owned by another node, as this node last heard (from the owner's messages) or else asks
    /// Redis: true with the answer, or false while the question is on its way, <paramref name="retry"/> then running
    /// with the answer as the service's work. Asking never holds up the work of the other players.
    /// </summary>
    private bool Elsewhere(Member member, MatchElsewhere? fresh, Action<MatchElsewhere> retry, out MatchElsewhere found)
    {
        found = NotElsewhere;
        if (link is null || leases is null || member.Match is not null)
        {
            return true;
        }
        if ((fresh ?? member.Elsewhere) is { } known)
        {
            found = known;
            return true;
        }
        AfterAsking(member, () => LookUpElsewhere(member.PlayerId), NotElsewhere, found =>
        {
            // Kept only when it names an owner or an ending: "in no match" is asked again next time, as the answer
            // about a match just started on another node may be on its way.
            if (found.Owner is not null || found.Where is not null && !found.Where.StartsWith("in:", StringComparison.Ordinal))
            {
                member.Elsewhere ??= found;
            }
            retry(found);
        });
        return false;
    }

    private async Task<MatchElsewhere> LookUpElsewhere(string playerId)
    {
        var where = await link!.MatchOf(playerId).ConfigureAwait(false);
        var owner = where is not null && where.StartsWith("in:", StringComparison.Ordinal) ? await leases!.HolderAsync(where[3..]).ConfigureAwait(false) : null;
        return new MatchElsewhere(owner == node ? null : owner, where);
    }

    /// <summary>
    /// Asks Redis a question for the player off the service's work, then runs <paramref name="then"/> with the answer
    /// (<paramref name="unanswered"/> when Redis does not answer) as the service's work. The player's work that comes
    /// meanwhile waits behind it, in order; the other players' work goes on.
    /// </summary>
    private void AfterAsking<T>(Member member, Func<Task<T>> question, T unanswered, Action<T> then)
    {
        if (member.Awaiting is { } waiting)
        {
            waiting.Enqueue(() => AfterAsking(member, question, unanswered, then));
            return;
        }
        member.Awaiting = new Queue<Action>();
        _ = Answer(member, question, unanswered, then);
    }

    private async Task Answer<T>(Member member, Func<Task<T>> question, T unanswered, Action<T> then)
    {
        T answer;
        try
        {
            answer = await question().ConfigureAwait(false);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            logger.LogWarning("A question about {Player} went unanswered: Redis did not answer ({Reason})", member.PlayerId, e.GetType().Name);
            answer = unanswered;
        }
        clock.Run(() =>
        {
            var waiting = member.Awaiting!;
            member.Awaiting = null;
            then(answer);
            while (waiting.Count > 0)
            {
                if (member.Awaiting is { } again)
                {
                    // The work asked again: the rest waits behind that question too.
                    while (waiting.Count > 0)
                    {
                        again.Enqueue(waiting.Dequeue());
                    }
                    return;
                }
                waiting.Dequeue()();
            }
        });
    }

    /// <summary>
    /// A checked event of a player whose match this node does not hold: passed on to its owner, or, for a match that
    /// has ended, answered as the owner would. False when the player is in no match anywhere.
    /// </summary>
    private bool ForwardToOwner(Member member, string eventName, JsonObject payload, string? chatRefusal, MatchElsewhere? fresh = null)
    {
        var retry = (MatchElsewhere f) =>
        {
            if (member.Match is not null || !ForwardToOwner(member, eventName, payload, chatRefusal, f))
            {
                Handle(member, eventName, payload, chatRefusal, routed: true);
            }
        };
        if (!Elsewhere(member, fresh, retry, out var elsewhere))
        {
            return true;
        }
        var (owner, where) = (elsewhere.Owner, elsewhere.Where);
        if (owner is not null && member.Connection is { } c)
        {
            var heard = link!.Send(owner, MessageOf(KindEvent, member, c.Id) with { Event = eventName, Args = payload.ToJsonString(), ChatRefusal = chatRefusal });
            _ = ForgetOwnerIfGone(member, elsewhere, heard);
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

    /// <summary>Nobody heard the event (the owner has stopped): the next one asks again where the match is played.</summary>
    private async Task ForgetOwnerIfGone(Member member, MatchElsewhere told, Task<long> heard)
    {
        try
        {
            if (await heard.ConfigureAwait(false) > 0)
            {
                return;
            }
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            // Not sent: asked again as well.
        }
        clock.Run(() =>
        {
            if (member.Elsewhere == told)
            {
                member.Elsewhere = null;
            }
        });
    }

    /// <summary>The player's socket came to this node while their match is owned by another: the owner hears where they are.</summary>
    private void TellOwnerConnected(Member member, MatchElsewhere? fresh = null)
    {
        if (Elsewhere(member, fresh, f => TellOwnerConnected(member, f), out var elsewhere) && elsewhere.Owner is { } owner &&
            member.Connection is { } c)
        {
            _ = link!.Send(owner, MessageOf(KindResume, member, c.Id));
        }
    }

    private void TellOwnerDropped(Member member, IPlayerConnection connection, MatchElsewhere? fresh = null)
    {
        if (Elsewhere(member, fresh, f => TellOwnerDropped(member, connection, f), out var elsewhere) && elsewhere.Owner is { } owner)
        {
            _ = link!.Send(owner, MessageOf(KindDrop, member, connection.Id));
        }
    }

    /// <summary>The owner ended the player's match (or put the player out): their node answers late reports of it as the owner would.</summary>
    private void TellOver(Member m, string matchId, bool won)
    {
        if (m.Connection is RemoteConnection r)
        {
            _ = link!.Send(r.Node, MessageOf(KindOver, m, r.Id) with { Where = ClusterLink.Ended(matchId, won) });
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
                return;
            case KindQueued:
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
                return;
            case KindRoom or KindRoomDrop:
                DeliverRoom(message);
                return;
            case KindWaiting:
                DeliverWaiting(message);
                return;
            case KindLocate:
                if (member is not null && IsLocal(member.Connection) && member.Match is null)
                {
                    if (message.MatchId is { } takenOver)
                    {
                        member.Elsewhere = new MatchElsewhere(message.FromNode, "in:" + takenOver);
                    }
                    TellOwnerConnected(member);
                }
                return;
            case KindOver:
                if (member is not null && IsLocal(member.Connection) && member.Match is null && message.Where is { } ended)
                {
                    member.Elsewhere = new MatchElsewhere(null, ended);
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

    /// <summary>The queues this node is taking a group from now (one at a time each), and those asked for again meanwhile.</summary>
    private readonly HashSet<QueueKey> taking = [];
    private readonly HashSet<QueueKey> takeAgain = [];

    /// <summary>
    /// Starts a match for the first full group of the shared queue, and then for the next, until none is full. The
    /// group is taken and checked off the service's work; the seating comes back onto it.
    /// </summary>
    private void FormSharedGroups(QueueKey key)
    {
        if (!taking.Add(key))
        {
            takeAgain.Add(key);
            return;
        }
        takeAgain.Remove(key);
        _ = TakeSharedGroup(key);
    }

    private async Task TakeSharedGroup(QueueKey key)
    {
        var entries = new List<QueueEntry>();
        var gone = new List<(QueueEntry Entry, bool NodeStopped)>();
        try
        {
            entries = await link!.TakeGroup(key).ConfigureAwait(false);
            if (entries.Count > 0)
            {
                gone = await link.Unplayable(entries).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            logger.LogWarning("No group was taken from the queue: Redis did not answer ({Reason})", e.GetType().Name);
            if (entries.Count > 0)
            {
                link!.PutBack(key, entries);
            }
            entries = [];
        }
        clock.Run(() => SeatSharedGroup(key, entries, gone));
    }

    /// <summary>Whether this node's player of the entry still waits in that queue on that socket (not gone while the group was taken).</summary>
    private bool StillQueued(QueueEntry entry, QueueKey key) =>
        members.TryGetValue(entry.PlayerId, out var m) && m.Queue == key && IsLocal(m.Connection) && m.Connection!.Id == entry.SocketId &&
        sharedEntries.TryGetValue(m, out var e) && e == entry;

    private void SeatSharedGroup(QueueKey key, List<QueueEntry> entries, List<(QueueEntry Entry, bool NodeStopped)> gone)
    {
        taking.Remove(key);
        if (entries.Count == 0)
        {
            if (takeAgain.Remove(key))
            {
                FormSharedGroups(key);
            }
            return;
        }
        // This node's players who left the queue while the group was on its way: their entries were taken first.
        var left = entries.Where(e => e.Node == node && !StillQueued(e, key)).ToList();
        if (gone.Count > 0 || left.Count > 0)
        {
            // Their node stopped with their sockets, or their socket closed as the group was taken: nobody would play
            // those seats, and their stakes would be lost.
            foreach (var (e, nodeStopped) in gone)
            {
                if (nodeStopped)
                {
                    logger.LogWarning("Player {Player} left the queue with node {Node}, which has stopped", e.PlayerId, e.Node);
                }
                else
                {
                    logger.LogWarning("Player {Player} left the queue: their connection {Connection} on node {Node} has closed", e.PlayerId, e.SocketId, e.Node);
                }
            }
            link!.PutBack(key, entries.Except(gone.Select(g => g.Entry)).Except(left).ToList());
            FormSharedGroups(key);
            TellWaiting(key);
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
        TellWaiting(key);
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
                link!.PutBack(key, back.Select(EntryOf).ToList());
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
                TellWaiting(key);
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

    /// <summary>The player's node hears that the player waits no more: seated in <paramref name="matchId"/> here, or refused.</summary>
    private void TellDequeued(Member m, string? matchId = null)
    {
        if (m.Connection is RemoteConnection r)
        {
            _ = link!.Send(r.Node, MessageOf(KindDequeued, m, r.Id) with { MatchId = matchId });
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
                _ = link.Send(r.Node, MessageOf(KindQueued, m, r.Id) with { StakePaise = key.StakePaise, Players = key.Players, Tournament = key.Tournament });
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
        TellWaiting(key);
    }
}
