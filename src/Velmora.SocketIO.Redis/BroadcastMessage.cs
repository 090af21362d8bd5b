using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Velmora.SocketIO.Adapter;

namespace Velmora.SocketIO.Redis;

/// <summary>
/// A broadcast as it travels between nodes: the sending node's id, the target's rooms and except-list, the
/// encoded packet and its binary attachments. Binary, versioned, length-prefixed; a message that does not
/// read back exactly is refused with a <see cref="FormatException"/>.
/// </summary>
internal static class BroadcastMessage
{
    private const byte Version = 1;
    public const int NodeIdLength = 16;

    public static byte[] Write(Guid node, EncodedPacket packet, BroadcastTarget target)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + packet.Text.Length);
        buffer.GetSpan(1)[0] = Version;
        buffer.Advance(1);
        node.TryWriteBytes(buffer.GetSpan(NodeIdLength));
        buffer.Advance(NodeIdLength);
        WriteNames(buffer, target.Rooms);
        WriteNames(buffer, target.Except);
        WriteBytes(buffer, packet.Text);
        WriteLength(buffer, packet.Attachments.Count);
        foreach (var attachment in packet.Attachments)
        {
            WriteBytes(buffer, attachment);
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static (Guid Node, EncodedPacket Packet, BroadcastTarget Target) Read(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data.Length < 1 + NodeIdLength || data[0] != Version)
        {
            throw new FormatException("Not a broadcast of this version.");
        }
        at = 1;
        var node = new Guid(data.Slice(at, NodeIdLength));
        at += NodeIdLength;
        var rooms = ReadNames(data, ref at);
        var except = ReadNames(data, ref at);
        var text = ReadBytes(data, ref at);
        if (text.Length == 0 || text[0] != (byte)'4')
        {
            throw new FormatException("The packet is not a Socket.IO message frame.");
        }
        var count = ReadLength(data, ref at);
        var attachments = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            attachments[i] = ReadBytes(data, ref at);
        }
        if (at != data.Length)
        {
            throw new FormatException("Bytes follow the broadcast.");
        }
        return (node, new EncodedPacket(text, attachments), new BroadcastTarget(rooms, except));
    }

    private static void WriteNames(ArrayBufferWriter<byte> buffer, IReadOnlyList<string> names)
    {
        WriteLength(buffer, names.Count);
        foreach (var name in names)
        {
            var length = Encoding.UTF8.GetByteCount(name);
            WriteLength(buffer, length);
            Encoding.UTF8.GetBytes(name, buffer.GetSpan(length));
            buffer.Advance(length);
        }
    }

    private static void WriteBytes(ArrayBufferWriter<byte> buffer, byte[] bytes)
    {
        WriteLength(buffer, bytes.Length);
        bytes.CopyTo(buffer.GetSpan(bytes.Length));
        buffer.Advance(bytes.Length);
    }

    private static void WriteLength(ArrayBufferWriter<byte> buffer, int length)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), length);
        buffer.Advance(4);
    }

    private static string[] ReadNames(ReadOnlySpan<byte> data, ref int at)
    {
        var count = ReadLength(data, ref at);
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            var length = ReadLength(data, ref at);
            try
            {
                names[i] = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data.Slice(at, length));
            }
            catch (ArgumentException)
            {
                throw new FormatException("A room name is not UTF-8.");
            }
            at += length;
        }
        return names;
    }

    private static byte[] ReadBytes(ReadOnlySpan<byte> data, ref int at)
    {
        var length = ReadLength(data, ref at);
        var bytes = data.Slice(at, length).ToArray();
        at += length;
        return bytes;
    }

    /// <summary>A count or length that must fit in what is left (every item takes at least a byte or a length).</summary>
    private static int ReadLength(ReadOnlySpan<byte> data, ref int at)
    {
        if (data.Length - at < 4)
        {
            throw new FormatException("The broadcast ends early.");
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        at += 4;
        if (length < 0 || length > data.Length - at)
        {
            throw new FormatException("A length runs past the end of the broadcast.");
        }
        return length;
    }
}
