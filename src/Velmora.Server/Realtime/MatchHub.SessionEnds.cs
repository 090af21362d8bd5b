using System.Text.Json.Nodes;
using Velmora.Server.Accounts;

namespace Velmora.Server.Realtime;

/// <summary>
/// Ended sessions: the connections made with one are told SESSION_ENDED and closed, on every node; and every
/// event that moves money checks the session again, since a connection outlives the check made when it opened.
/// </summary>
public sealed partial class MatchHub
{
    private const string KindSessionEnded = "session_ended";

    /// <summary>How many ended sessions are remembered, for a connection checked just before its session ended.</summary>
    private const int EndedMemory = 4096;

    private readonly Dictionary<string, string> endedSessions = new(StringComparer.Ordinal);
    private readonly Queue<string> endedOrder = new();

    /// <summary>An account endpoint ended a session: every node hears it (this one through Redis too, when nodes share it).</summary>
    private void Announce(SessionEnd end)
    {
        // This node's connections at once, without waiting on Redis; hearing it again from there changes nothing.
        clock.Run(() => SessionEnded(end.PlayerId, end.Session, end.Reason));
        link?.SendAll(new NodeMessage(KindSessionEnded, end.PlayerId, "", "", 0, "", node) { Session = end.Session, Reason = end.Reason });
    }

    private void SessionEnded(string playerId, string session, string reason)
    {
        if (endedSessions.TryAdd(session, reason))
        {
            endedOrder.Enqueue(session);
            while (endedOrder.Count > EndedMemory)
            {
                endedSessions.Remove(endedOrder.Dequeue());
            }
        }
        foreach (var (connection, state) in connections.Where(x => x.Value.Member.PlayerId == playerId && x.Value.Session == session).ToList())
        {
            EndConnection(connection, state.Member, reason);
        }
    }

    /// <summary>
    /// Tells the client why, closes its connection, and lets the player go at once as a disconnect would: out of
    /// queue and room, a match seat kept for the grace, so nothing more can be started on the dead session.
    /// </summary>
    private void EndConnection(IPlayerConnection connection, Member member, string reason)
    {
        logger.LogInformation("Player {Player}: session ended ({Reason}); connection {Connection} closed", member.PlayerId, reason, connection.Id);
        connection.Emit(Events.SessionEnded, new JsonObject { ["reason"] = reason });
        connection.Disconnect();
        Gone(connection);
    }

    /// <summary>
    /// Before money moves for a player on this node: true (and the connection closed) when the session their
    /// connection was made with is no longer live, whether or not its end has been heard yet.
    /// </summary>
    private bool SessionIsOver(Member member)
    {
        if (member.Connection is not { } connection || !IsLocal(connection) || !connections.TryGetValue(connection, out var state))
        {
            return false;
        }
        var reason = database.Read(c => sessions.EndOf(c, null, member.RecordId, state.Session));
        if (reason is null)
        {
            return false;
        }
        EndConnection(connection, member, endedSessions.GetValueOrDefault(state.Session, reason));
        return true;
    }

    /// <summary>Why the session of an older connection ended, when a connection on the player's live session takes its place.</summary>
    private string EndOfReplaced(string session) => endedSessions.GetValueOrDefault(session, SessionEnd.OtherLogin);

    /// <summary>
    /// Rooms that play for a stake check the session at each step that leads to taking it, on the node of the
    /// player's socket (before a step is passed on to the node keeping the room).
    /// </summary>
    private bool StakedRoomSessionIsOver(Member member, string eventName) =>
        eventName is Events.CreateRoom or Events.JoinRoom or Events.StartGameInRoom && options.PrivateRoomStake > 0 && SessionIsOver(member);

    /// <summary>A player whose stake was refused because their session had ended when it was to be taken.</summary>
    private void StakeRefusedForSession(Member member)
    {
        if (IsLocal(member.Connection) && member.Connection is { } connection && connections.TryGetValue(connection, out var state))
        {
            var reason = endedSessions.GetValueOrDefault(state.Session)
                ?? database.Read(c => sessions.EndOf(c, null, member.RecordId, state.Session)) ?? SessionEnd.Expired;
            EndConnection(connection, member, reason);
        }
        TellDequeued(member);
        Forget(member);
    }
}
