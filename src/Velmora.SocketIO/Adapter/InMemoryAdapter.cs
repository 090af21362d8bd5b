/*
 * Keeps room membership in two maps that mirror each other, room to sockets and socket to rooms,
 * so a disconnect finds its rooms without scanning them all. Join and the leave methods change
 * both under one lock, and a set that becomes empty is dropped from its map. Broadcast leaves
 * delivery to the namespace, while Collect turns a target into socket ids from the same maps, with
 * IsExcepted filtering them.
 */
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Adapter;

/// <summary>
/// Rooms and broadcasts within this process. The room named by a socket's own id is not stored: the namespace
/// resolves it from its sockets.
/// </summary>
public sealed class InMemoryAdapter(ILocalSockets nsp) : ISocketIOAdapter
{
    /// <summary>
    /// Guards both maps together. The lock is re-entrant, which lets Collect call IsExcepted while
    /// holding it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<string, HashSet<string>> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> socketRooms = new(StringComparer.Ordinal);

    public void Join(string socketId, string room)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out var members))
            {
                rooms[room] = members = new HashSet<string>(StringComparer.Ordinal);
            }
            members.Add(socketId);
            if (!socketRooms.TryGetValue(socketId, out var joined))
            {
                socketRooms[socketId] = joined = new HashSet<string>(StringComparer.Ordinal);
            }
            joined.Add(room);
        }
    }

    /// <summary>
    /// Leaving a room the socket is not in, or an unknown socket id, changes nothing.
    /// </summary>
    public void Leave(string socketId, string room)
    {
        lock (gate)
        {
            RemoveMember(room, socketId);
            if (socketRooms.TryGetValue(socketId, out var joined))
            {
                joined.Remove(room);
                if (joined.Count == 0)
                {
                    socketRooms.Remove(socketId);
                }
            }
        }
    }

    public void LeaveAll(string socketId)
    {
        lock (gate)
        {
            // Removing the entry first detaches the set, so the loop can walk it while
            // RemoveMember changes only the room map.
            if (!socketRooms.Remove(socketId, out var joined))
            {
                return;
            }
            foreach (var room in joined)
            {
                RemoveMember(room, socketId);
            }
        }
    }

    /// <summary>
    /// The caller must hold the gate and update the socket's own set itself.
    /// </summary>
    private void RemoveMember(string room, string socketId)
    {
        if (rooms.TryGetValue(room, out var members) && members.Remove(socketId) && members.Count == 0)
        {
            rooms.Remove(room);
        }
    }

    public IReadOnlyCollection<string> RoomsOf(string socketId)
    {
        lock (gate)
        {
            // Copied under the lock, so the caller can enumerate the result while other threads
            // join and leave.
            return socketRooms.TryGetValue(socketId, out var joined) ? [.. joined] : [];
        }
    }

    public IReadOnlyCollection<string> SocketsIn(string room)
    {
        lock (gate)
        {
            return rooms.TryGetValue(room, out var members) ? [.. members] : [];
        }
    }

    public void Broadcast(EncodedPacket packet, BroadcastTarget target) => nsp.DeliverLocally(packet, target);

    /// <summary>Ids of the local sockets a target reaches; null when it is every socket of the namespace.</summary>
    internal void Collect(BroadcastTarget target, List<string> into)
    {
        lock (gate)
        {
            // One room without exceptions needs no filtering, as a set holds no duplicates.
            if (target.Rooms.Count == 1 && target.Except.Count == 0)
            {
                var room = target.Rooms[0];
                if (rooms.TryGetValue(room, out var members))
                {
                    into.AddRange(members);
                }
                else if (nsp.HasSocket(room))
                {
                    // No stored room has this name, but a local socket has it as its id, so the
                    // target is that socket alone.
                    into.Add(room);
                }
                return;
            }
            // Only several rooms can yield a socket twice. With rooms a = {1, 2} and b = {2, 3}
            // and excepted room c = {3}, 1 and 2 come from a, then 2 is skipped as seen and 3 as
            // excepted.
            HashSet<string>? seen = target.Rooms.Count > 1 ? new HashSet<string>(StringComparer.Ordinal) : null;
            foreach (var room in target.Rooms)
            {
                if (!rooms.TryGetValue(room, out var members))
                {
                    if (nsp.HasSocket(room) && (seen is null || seen.Add(room)) && !IsExcepted(room, target.Except))
                    {
                        into.Add(room);
                    }
                    continue;
                }
                foreach (var id in members)
                {
                    if ((seen is null || seen.Add(id)) && !IsExcepted(id, target.Except))
                    {
                        into.Add(id);
                    }
                }
            }
        }
    }

    /// <summary>Whether a socket is in one of the excepted rooms (its own id is one of its rooms).</summary>
    internal bool IsExcepted(string socketId, IReadOnlyList<string> except)
    {
        if (except.Count == 0)
        {
            return false;
        }
        lock (gate)
        {
            foreach (var room in except)
            {
                if (room == socketId || (rooms.TryGetValue(room, out var members) && members.Contains(socketId)))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
