using System.Buffers;
using System.Buffers.Text;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// Engine.IO protocol 4 packets as bytes, with no I/O: the frames the server writes of itself, the upgrade probe,
/// and the long-polling payload (packets joined by the record separator, binary ones as "b" + base64) both ways.
/// </summary>
internal static class PacketCodec
{
    private const byte Separator = 0x1e;

    /// <summary>The server's ping.</summary>
    public static readonly byte[] Ping = "2"u8.ToArray();

    /// <summary>The answer to an upgrade candidate's probe.</summary>
    public static readonly byte[] ProbePong = "3probe"u8.ToArray();

    /// <summary>Whether a WebSocket message is the probe that opens an upgrade.</summary>
    public static bool IsProbePing(ReadOnlySpan<byte> message) => message.SequenceEqual("2probe"u8);

    /// <summary>Whether a WebSocket message is the upgrade packet that completes it.</summary>
    public static bool IsUpgrade(ReadOnlySpan<byte> message) => message.SequenceEqual("5"u8);

    /// <summary>Appends one frame to a polling answer; true when it ends the payload (the session is closed).</summary>
    public static bool AppendToPayload(ArrayBufferWriter<byte> writer, in OutFrame frame)
    {
        if (writer.WrittenCount > 0)
        {
            writer.Write([Separator]);
        }
        switch (frame.Kind)
        {
            case FrameKind.Text:
                writer.Write(frame.Memory.Span);
                return false;
            case FrameKind.Binary:
                var span = writer.GetSpan(1 + Base64.GetMaxEncodedToUtf8Length(frame.Length));
                span[0] = (byte)'b';
                Base64.EncodeToUtf8(frame.Memory.Span, span[1..], out _, out var written);
                writer.Advance(1 + written);
                return false;
            case FrameKind.Noop:
                writer.Write("6"u8);
                return false;
            case FrameKind.ClientClose:
                // The client closed the session itself: its pending poll is let go with a noop, as the reference server does.
                writer.Write("6"u8);
                return true;
            default:
                writer.Write("1"u8);
                return true;
        }
    }

    /// <summary>Whether a packet of a posted payload is a binary one ("b" + base64).</summary>
    public static bool IsBinary(ReadOnlySpan<byte> packet) => packet[0] == (byte)'b';

    /// <summary>The most bytes the base64 after a binary packet's "b" can decode to.</summary>
    public static int MaxDecodedLength(ReadOnlySpan<byte> packet) => Base64.GetMaxDecodedFromUtf8Length(packet.Length - 1);

    /// <summary>Decodes a binary packet's base64 into <paramref name="into"/>; false when it is not valid base64.</summary>
    public static bool TryDecodeBinary(ReadOnlySpan<byte> packet, Span<byte> into, out int written) =>
        Base64.DecodeFromUtf8(packet[1..], into, out _, out written) == OperationStatus.Done;

    /// <summary>The packets of a posted payload, front to back. A packet may be empty (a payload that is not valid).</summary>
    public ref struct PayloadReader(ReadOnlySpan<byte> payload)
    {
        private ReadOnlySpan<byte> rest = payload;
        private bool done;

        /// <summary>Takes the next packet; false when the payload is used up.</summary>
        public bool Next(out ReadOnlySpan<byte> packet)
        {
            if (done)
            {
                packet = default;
                return false;
            }
            var end = rest.IndexOf(Separator);
            packet = end < 0 ? rest : rest[..end];
            done = end < 0;
            rest = end < 0 ? default : rest[(end + 1)..];
            return true;
        }
    }
}
