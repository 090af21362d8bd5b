using System.Buffers.Binary;
using System.Text;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Redis;

/// <summary>
/// A broadcast as it travels between nodes: the sending node's id, the target's rooms and except-list, the
/// encoded packet and its binary attachments. Binary, versioned, length-prefixed; a message that does not
/// read back exactly is refused with a <see cref="FormatException"/>. A batch carries several broadcasts of
/// one node in the order they were made, under one node id, so that a busy node publishes once per batch.
/// </summary>
internal static class BroadcastMessage
{
    private const byte Version = 1;
    // A first byte no single broadcast starts with, so a node that knows only single broadcasts refuses a batch.
    private const byte BatchVersion = 0xB1;
    public const int NodeIdLength = 16;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static byte[] Write(Guid node, EncodedPacket packet, BroadcastTarget target)
    {
        // Sized first, then written straight into the one array that is published.
        var data = new byte[1 + NodeIdLength + BodySize(packet, target)];
        var at = 0;
        data[at++] = Version;
        node.TryWriteBytes(data.AsSpan(at, NodeIdLength));
        at += NodeIdLength;
        WriteBody(data, ref at, packet, target);
        return data;
    }

    /// <summary>One message holding <paramref name="broadcasts"/> in their order.</summary>
    public static byte[] WriteBatch(Guid node, IReadOnlyList<(EncodedPacket Packet, BroadcastTarget Target)> broadcasts)
    {
        var size = 1 + NodeIdLength + 4;
        foreach (var (packet, target) in broadcasts)
        {
            size += BodySize(packet, target);
        }
        var data = new byte[size];
        var at = 0;
        data[at++] = BatchVersion;
        node.TryWriteBytes(data.AsSpan(at, NodeIdLength));
        at += NodeIdLength;
        WriteLength(data, ref at, broadcasts.Count);
        foreach (var (packet, target) in broadcasts)
        {
            WriteBody(data, ref at, packet, target);
        }
        return data;
    }

    /// <summary>The size a broadcast takes in a batch (what <see cref="WriteBatch"/> adds for it).</summary>
    public static int BodySize(EncodedPacket packet, BroadcastTarget target)
    {
        var size = NamesSize(target.Rooms) + NamesSize(target.Except) + 4 + packet.Text.Length + 4;
        foreach (var attachment in packet.Attachments)
        {
            size += 4 + attachment.Length;
        }
        return size;
    }

    private static void WriteBody(byte[] data, ref int at, EncodedPacket packet, BroadcastTarget target)
    {
        WriteNames(data, ref at, target.Rooms);
        WriteNames(data, ref at, target.Except);
        WriteBytes(data, ref at, packet.Text);
        WriteLength(data, ref at, packet.Attachments.Count);
        foreach (var attachment in packet.Attachments)
        {
            WriteBytes(data, ref at, attachment);
        }
    }

    /// <summary>Whether <paramref name="data"/> names <paramref name="node"/> as its sender (read before the rest).</summary>
    public static bool IsFrom(Guid node, ReadOnlySpan<byte> data) =>
        data.Length >= 1 + NodeIdLength && (data[0] == Version || data[0] == BatchVersion) && new Guid(data.Slice(1, NodeIdLength)) == node;

    /// <summary>
    /// A single broadcast or a batch, as the sending node's id and its broadcasts in order; the whole message is
    /// refused if any part of it does not read back.
    /// </summary>
    public static (Guid Node, List<(EncodedPacket Packet, BroadcastTarget Target)> Broadcasts) ReadAny(ReadOnlySpan<byte> data)
    {
        if (data.Length > 0 && data[0] == Version)
        {
            var (single, packet, target) = Read(data);
            return (single, [(packet, target)]);
        }
        if (data.Length < 1 + NodeIdLength || data[0] != BatchVersion)
        {
            throw new FormatException("Not a broadcast of this version.");
        }
        var at = 1;
        var node = new Guid(data.Slice(at, NodeIdLength));
        at += NodeIdLength;
        var count = ReadLength(data, ref at);
        if (count == 0)
        {
            throw new FormatException("An empty batch.");
        }
        var broadcasts = new List<(EncodedPacket, BroadcastTarget)>(count);
        for (var i = 0; i < count; i++)
        {
            broadcasts.Add(ReadBody(data, ref at));
        }
        if (at != data.Length)
        {
            throw new FormatException("Bytes follow the batch.");
        }
        return (node, broadcasts);
    }

    public static (Guid Node, EncodedPacket Packet, BroadcastTarget Target) Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 1 + NodeIdLength || data[0] != Version)
        {
            throw new FormatException("Not a broadcast of this version.");
        }
        var at = 1;
        var node = new Guid(data.Slice(at, NodeIdLength));
        at += NodeIdLength;
        var (packet, target) = ReadBody(data, ref at);
        if (at != data.Length)
        {
            throw new FormatException("Bytes follow the broadcast.");
        }
        return (node, packet, target);
    }

    private static (EncodedPacket Packet, BroadcastTarget Target) ReadBody(ReadOnlySpan<byte> data, ref int at)
    {
        var rooms = ReadNames(data, ref at);
        var except = ReadNames(data, ref at);
        var text = ReadBytes(data, ref at);
        if (text.Length == 0 || text[0] != (byte)'4')
        {
            throw new FormatException("The packet is not a Socket.IO message frame.");
        }
        var count = ReadLength(data, ref at);
        var attachments = count == 0 ? [] : new byte[count][];
        for (var i = 0; i < count; i++)
        {
            attachments[i] = ReadBytes(data, ref at);
        }
        return (new EncodedPacket(text, attachments), new BroadcastTarget(rooms, except));
    }

    /// <summary>
    /// Must agree with WriteNames: 4 bytes for the count, then 4 plus the UTF-8 bytes of each name,
    /// so a list holding just "ab" takes 4 + 4 + 2 = 10.
    /// </summary>
    private static int NamesSize(IReadOnlyList<string> names)
    {
        var size = 4;
        foreach (var name in names)
        {
            size += 4 + Encoding.UTF8.GetByteCount(name);
        }
        return size;
    }

    private static void WriteNames(byte[] data, ref int at, IReadOnlyList<string> names)
    {
        WriteLength(data, ref at, names.Count);
        foreach (var name in names)
        {
            // The name is encoded 4 bytes ahead because its byte length is known only afterwards;
            // WriteLength then fills the gap and moves the position to the name's first byte.
            var length = Encoding.UTF8.GetBytes(name, data.AsSpan(at + 4));
            WriteLength(data, ref at, length);
            at += length;
        }
    }

    private static void WriteBytes(byte[] data, ref int at, byte[] bytes)
    {
        WriteLength(data, ref at, bytes.Length);
        bytes.CopyTo(data, at);
        at += bytes.Length;
    }

    private static void WriteLength(byte[] data, ref int at, int length)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at, 4), length);
        at += 4;
    }

    private static string[] ReadNames(ReadOnlySpan<byte> data, ref int at)
    {
        var count = ReadLength(data, ref at);
        // Most broadcasts name one room and no exception: no array for the empty list.
        var names = count == 0 ? [] : new string[count];
        for (var i = 0; i < count; i++)
        {
            var length = ReadLength(data, ref at);
            try
            {
                names[i] = StrictUtf8.GetString(data.Slice(at, length));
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
        // Copied, because the packet outlives the span it is read from.
        var bytes = data.Slice(at, length).ToArray();
        at += length;
        return bytes;
    }

    /// <summary>A count or length that must fit in what is left (every item takes at least a byte or a length).</summary>
    private static int ReadLength(ReadOnlySpan<byte> data, ref int at)
    {
        // Checked before slicing, whose own exception would not be the FormatException that
        // RedisAdapter counts as a refused message.
        if (data.Length - at < 4)
        {
            throw new FormatException("The broadcast ends early.");
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        at += 4;
        // Compared with what is left rather than by adding to the position, which could overflow.
        // With 10 bytes left, 10 passes and 11 is refused.
        if (length < 0 || length > data.Length - at)
        {
            throw new FormatException("A length runs past the end of the broadcast.");
        }
        return length;
    }
}
