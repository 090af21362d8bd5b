namespace Velmora.Server.Realtime;

/// <summary>Several nodes: the shared matchmaking queues, from which a node takes a group and seats it wherever its sockets are.</summary>
public sealed partial class MatchHub
{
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
            PutBackPresent(key, entries, gone, left);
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
                ShortOfStake(key, group, shortMember, sessionEnded);
            }
            FormSharedGroups(key);
        });
    }

    /// <summary>
    /// A group taken from the shared queue where some players are gone (their node stopped with their sockets, or
    /// their socket closed as the group was taken): nobody would play those seats, and their stakes would be lost, so
    /// the others go back to the front of the queue.
    /// </summary>
    private void PutBackPresent(QueueKey key, List<QueueEntry> entries, List<(QueueEntry Entry, bool NodeStopped)> gone, List<QueueEntry> left)
    {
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
    }

    /// <summary>
    /// A player of a shared group could not pay his stake (or his session ended): he waits no more, and the others go
    /// back to the front of the shared queue, wherever their sockets are.
    /// </summary>
    private void ShortOfStake(QueueKey key, List<Member> group, Member shortMember, bool sessionEnded)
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
