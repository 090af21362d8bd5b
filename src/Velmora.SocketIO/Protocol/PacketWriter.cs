/*
 * Builds a packet's text frame in a buffer kept per thread: Begin empties it, WriteHeader puts the
 * bytes before the JSON straight into it, the JSON writer appends the data, and Finish copies the
 * result out. The order matters: the writer is reset only after the header is in place, and
 * flushed before Finish reads the buffer. No method awaits, so a packet is begun and finished on
 * one thread.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.SocketIO.Protocol;

/// <summary>Encodes Socket.IO packets with a per-thread buffer and JSON writer, so encoding allocates only the result.</summary>
internal static class PacketWriter
{
    /// <summary>
    /// A capacity of exactly 65,536 bytes is still kept; anything above is released by Finish.
    /// </summary>
    private const int KeepBufferBelow = 64 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The frames go to Socket.IO clients, never into HTML, so non-ASCII text (names, chat) stays as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Thread-static fields get no initializer, which would run for one thread only; Begin fills
    /// them on first use.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? threadBuffer;
    [ThreadStatic] private static Utf8JsonWriter? threadJson;

    /// <summary>An EVENT (or BINARY_EVENT when an argument is binary) carrying the event name and the arguments.</summary>
    public static EncodedPacket Event(string nsp, string eventName, ReadOnlySpan<object?> args, long ackId, JsonSerializerOptions json) =>
        Encode(PacketType.Event, nsp, eventName, args, ackId, json);

    /// <summary>An ACK (or BINARY_ACK) with the given arguments.</summary>
    public static EncodedPacket Ack(string nsp, long ackId, ReadOnlySpan<object?> args, JsonSerializerOptions json) =>
        Encode(PacketType.Ack, nsp, null, args, ackId, json);

    /// <summary>
    /// An event or ack whose arguments are JSON that may already hold attachment placeholders numbered in the
    /// order of <paramref name="attachments"/>.
    /// </summary>
    public static EncodedPacket Raw(bool ack, string nsp, string? eventName, IReadOnlyList<JsonElement> args,
        IReadOnlyList<byte[]> attachments, long ackId)
    {
        // The attachment count alone decides between the plain and the binary type, so it must
        // match the placeholders already in the arguments; nothing here checks that.
        var (buffer, writer) = Begin();
        var type = ack ? PacketType.Ack : PacketType.Event;
        WriteHeader(buffer, type, attachments.Count, nsp, ackId);
        // Resetting drops any state and memory the writer held from an earlier packet, so it asks
        // the buffer for space right after the header.
        writer.Reset(buffer);
        writer.WriteStartArray();
        if (eventName is not null)
        {
            writer.WriteStringValue(eventName);
        }
        foreach (var arg in args)
        {
            // A default JsonElement cannot be written and would throw; null keeps the later
            // arguments in their positions.
            if (arg.ValueKind == JsonValueKind.Undefined)
            {
                writer.WriteNullValue();
            }
            else
            {
                arg.WriteTo(writer);
            }
        }
        writer.WriteEndArray();
        writer.Flush();
        // The list is copied, so later changes to the caller's list do not reach the packet; the
        // byte arrays themselves are shared.
        return Finish(buffer, [.. attachments]);
    }

    public static EncodedPacket Connect(string nsp, string sid)
    {
        var (buffer, writer) = Begin();
        WriteHeader(buffer, PacketType.Connect, 0, nsp, -1);
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("sid"u8, sid);
        writer.WriteEndObject();
        writer.Flush();
        return Finish(buffer, []);
    }

    public static EncodedPacket ConnectError(string nsp, string message, object? data, JsonSerializerOptions json)
    {
        var (buffer, writer) = Begin();
        WriteHeader(buffer, PacketType.ConnectError, 0, nsp, -1);
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("message"u8, message);
        if (data is not null)
        {
            writer.WritePropertyName("data"u8);
            var ignored = 0;
            // Without an attachment list, binary data falls through to the serializer and becomes
            // part of the JSON, so the index never moves.
            WriteValue(writer, data, json, ref ignored, null);
        }
        writer.WriteEndObject();
        writer.Flush();
        return Finish(buffer, []);
    }

    public static EncodedPacket Disconnect(string nsp)
    {
        var (buffer, _) = Begin();
        WriteHeader(buffer, PacketType.Disconnect, 0, nsp, -1);
        return Finish(buffer, []);
    }

    private static EncodedPacket Encode(PacketType type, string nsp, string? eventName, ReadOnlySpan<object?> args, long ackId,
        JsonSerializerOptions json)
    {
        // The header precedes the JSON and needs the count, so binary arguments are counted first.
        // Only top-level ones count, and these types must be the same as in WriteValue, or the
        // count and the placeholders would disagree.
        var binary = 0;
        foreach (var arg in args)
        {
            if (arg is byte[] or ReadOnlyMemory<byte> or Memory<byte> or ArraySegment<byte>)
            {
                binary++;
            }
        }
        var (buffer, writer) = Begin();
        WriteHeader(buffer, type, binary, nsp, ackId);
        writer.Reset(buffer);
        writer.WriteStartArray();
        if (eventName is not null)
        {
            writer.WriteStringValue(eventName);
        }
        List<byte[]>? attachments = binary > 0 ? new List<byte[]>(binary) : null;
        var index = 0;
        foreach (var arg in args)
        {
            WriteValue(writer, arg, json, ref index, attachments);
        }
        writer.WriteEndArray();
        writer.Flush();
        return Finish(buffer, attachments is null ? [] : attachments);
    }

    /// <summary>
    /// Common types are written directly; the serializer options matter only in the default case.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, JsonSerializerOptions json, ref int index, List<byte[]>? attachments)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonElement { ValueKind: JsonValueKind.Undefined }:
                writer.WriteNullValue();
                break;
            case JsonElement element:
                element.WriteTo(writer);
                break;
            case JsonNode node:
                node.WriteTo(writer);
                break;
            case JsonDocument document:
                document.WriteTo(writer);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int n:
                writer.WriteNumberValue(n);
                break;
            case long n:
                writer.WriteNumberValue(n);
                break;
            case double n:
                writer.WriteNumberValue(n);
                break;
            case byte[] or ReadOnlyMemory<byte> or Memory<byte> or ArraySegment<byte> when attachments is not null:
                // A byte array is stored as it is, so its owner must not change it afterwards; the
                // other forms are copied.
                attachments.Add(value switch
                {
                    byte[] bytes => bytes,
                    ReadOnlyMemory<byte> m => m.ToArray(),
                    Memory<byte> m => m.ToArray(),
                    ArraySegment<byte> a => a.ToArray(),
                    _ => [],
                });
                writer.WriteStartObject();
                writer.WriteBoolean("_placeholder"u8, true);
                // The number is the attachment's position in the list: the first gets 0, the
                // second 1.
                writer.WriteNumber("num"u8, index++);
                writer.WriteEndObject();
                break;
            default:
                // Other values, decimals and plain objects among them, are serialized by their
                // runtime type.
                JsonSerializer.Serialize(writer, value, value.GetType(), json);
                break;
        }
    }

    private static (ArrayBufferWriter<byte>, Utf8JsonWriter) Begin()
    {
        var buffer = threadBuffer ??= new ArrayBufferWriter<byte>(512);
        // Only the written count is reset; the memory is reused, even after a packet that failed
        // halfway.
        buffer.ResetWrittenCount();
        var writer = threadJson ??= new Utf8JsonWriter(buffer, WriterOptions);
        return (buffer, writer);
    }

    private static void WriteHeader(ArrayBufferWriter<byte> buffer, PacketType type, int attachments, string nsp, long ackId)
    {
        // One UTF-16 char takes at most three bytes in UTF-8; the 32 is for the fixed characters
        // and the numbers.
        var span = buffer.GetSpan(32 + nsp.Length * 3);
        var i = 0;
        span[i++] = (byte)'4';
        if (attachments > 0)
        {
            // An event with two attachments, namespace "/admin" and id 7 starts "452-/admin,7";
            // without attachments it starts "42/admin,7".
            type = type == PacketType.Ack ? PacketType.BinaryAck : type == PacketType.Event ? PacketType.BinaryEvent : type;
        }
        span[i++] = (byte)('0' + (int)type);
        if (attachments > 0)
        {
            attachments.TryFormat(span[i..], out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            i += n;
            span[i++] = (byte)'-';
        }
        // The main namespace is left out, which PacketHeader reads back as length 0.
        if (nsp != "/")
        {
            i += System.Text.Encoding.UTF8.GetBytes(nsp, span[i..]);
            span[i++] = (byte)',';
        }
        // Zero is a valid id; a negative one means no acknowledgement is wanted.
        if (ackId >= 0)
        {
            ackId.TryFormat(span[i..], out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            i += n;
        }
        buffer.Advance(i);
    }

    private static EncodedPacket Finish(ArrayBufferWriter<byte> buffer, IReadOnlyList<byte[]> attachments)
    {
        // The copy is needed because the next packet on this thread overwrites the buffer.
        var text = buffer.WrittenSpan.ToArray();
        if (buffer.Capacity > KeepBufferBelow)
        {
            // A very large packet does not keep its buffer alive on this thread.
            threadBuffer = null;
            // The writer refers to the buffer and would keep it alive, so both go together and
            // Begin makes a new pair.
            threadJson?.Dispose();
            threadJson = null;
        }
        return new EncodedPacket(text, attachments);
    }
}
