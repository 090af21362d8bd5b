using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO;

/// <summary>
/// An emit to many sockets of one namespace: <c>nsp.To("room").Except(socketId).Emit(...)</c>. Immutable: each
/// call returns a new operator. With no room it reaches every socket of the namespace.
/// </summary>
public sealed class SocketIOBroadcast
{
    private readonly SocketIONamespace nsp;
    private readonly string[] rooms;
    private readonly string[] except;

    internal SocketIOBroadcast(SocketIONamespace nsp, string[] rooms, string[] except)
    {
        this.nsp = nsp;
        this.rooms = rooms;
        this.except = except;
    }

    /// <summary>Also reaches the sockets of this room (a socket id names that one socket).</summary>
    public SocketIOBroadcast To(string room) => new(nsp, [.. rooms, room], except);

    /// <summary>Leaves out the sockets of this room (a socket id leaves out that one socket).</summary>
    public SocketIOBroadcast Except(string room) => new(nsp, rooms, [.. except, room]);

    /// <summary>Emits an event to every socket reached; arguments as for <see cref="SocketIOSocket.Emit"/>.</summary>
    public void Emit(string eventName, params object?[] args)
    {
        SocketIOSocket.CheckEventName(eventName);
        var packet = PacketWriter.Event(nsp.Name, eventName, args, -1, nsp.Server.JsonOptions);
        nsp.Adapter.Broadcast(packet, new BroadcastTarget(rooms, except));
    }

    /// <summary>Ids of the sockets of this process that an emit would reach now.</summary>
    public IReadOnlyList<string> SocketIds() => nsp.LocalTargets(new BroadcastTarget(rooms, except));
}
