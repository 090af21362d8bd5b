using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Adapter;

/// <summary>What an adapter needs of its namespace: the sockets of this process, and the delivery to them.</summary>
public interface ILocalSockets
{
    /// <summary>Whether a socket of this process has this id (every socket is also the room named by its id).</summary>
    bool HasSocket(string id);

    /// <summary>Sends an encoded packet to the target's sockets of this process.</summary>
    void DeliverLocally(EncodedPacket packet, BroadcastTarget target);
}
