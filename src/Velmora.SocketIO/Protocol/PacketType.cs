/*
 * Values equal the wire digits; TryParse and WriteHeader convert them by arithmetic.
 */
namespace Velmora.SocketIO.Protocol;

/// <summary>Socket.IO protocol 5 packet types.</summary>
internal enum PacketType : byte
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}
