using System.Text.Json;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO;

/// <summary>The acknowledgement a client asked for with an event. Only the first send counts.</summary>
public sealed class SocketIOAck
{
    private readonly SocketIOSocket socket;
    private int sent;

    internal SocketIOAck(SocketIOSocket socket, long id)
    {
        this.socket = socket;
        Id = id;
    }

    public long Id { get; }

    public bool Sent => Volatile.Read(ref sent) != 0;

    /// <summary>Sends the acknowledgement with these arguments (same kinds as <see cref="SocketIOSocket.Emit"/>).</summary>
    public void Send(params object?[] args)
    {
        if (Interlocked.Exchange(ref sent, 1) == 0)
        {
            socket.SendPacket(PacketWriter.Ack(socket.Namespace.Name, Id, args, socket.Server.JsonOptions));
        }
    }

    /// <summary>Sends JSON arguments whose attachment placeholders refer to <paramref name="attachments"/> (e.g. to echo an event).</summary>
    public void SendWithAttachments(IReadOnlyList<JsonElement> args, IReadOnlyList<byte[]> attachments)
    {
        if (Interlocked.Exchange(ref sent, 1) == 0)
        {
            socket.SendPacket(PacketWriter.Raw(true, socket.Namespace.Name, null, args, attachments, Id));
        }
    }
}
