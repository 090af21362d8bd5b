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
}
