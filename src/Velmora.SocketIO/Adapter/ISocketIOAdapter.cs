using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Adapter;

/// <summary>
/// Room membership and broadcasting of one namespace. The in-process <see cref="InMemoryAdapter"/> is the default;
/// an adapter for several server processes publishes <see cref="Broadcast"/> to the others, which hand the packet
/// to <see cref="SocketIONamespace.DeliverLocally"/>. Calls may come from many threads at once. Every socket is
/// also in the room named by its id; the namespace resolves that room itself, so adapters need not store it.
/// </summary>
public interface ISocketIOAdapter
{
    void Join(string socketId, string room);

    void Leave(string socketId, string room);

    /// <summary>Removes the socket from every room (it disconnected).</summary>
    void LeaveAll(string socketId);

    /// <summary>The rooms of a socket of this process (a snapshot).</summary>
    IReadOnlyCollection<string> RoomsOf(string socketId);

    /// <summary>Ids of the sockets of this process in a room (a snapshot).</summary>
    IReadOnlyCollection<string> SocketsIn(string room);

    /// <summary>Sends an encoded packet to the target's sockets.</summary>
    void Broadcast(EncodedPacket packet, BroadcastTarget target);
}
