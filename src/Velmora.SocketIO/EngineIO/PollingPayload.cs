using System.Buffers;
using System.Buffers.Text;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// The long-polling answer's encoding: frames joined by the record separator, binary ones as "b" + base64.
/// </summary>
internal static class PollingPayload
{
    private const byte Separator = 0x1e;

    /// <summary>Appends one frame; true when it ends the payload (the session is closed).</summary>
    public static bool Append(ArrayBufferWriter<byte> writer, in OutFrame frame)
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
}
