namespace Velmora.SocketIO.Protocol;

/// <summary>
/// A Socket.IO packet ready for the wire: the Engine.IO text frame (starting "4") and its binary attachments in
/// order. It is immutable once built and may be shared by many connections, or carried to other server processes.
/// </summary>
public sealed class EncodedPacket
{
    public EncodedPacket(byte[] text, IReadOnlyList<byte[]>? attachments = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Attachments = attachments ?? [];
    }

    /// <summary>The Engine.IO text frame, UTF-8: "4" + the Socket.IO packet.</summary>
    public byte[] Text { get; }

    /// <summary>The binary attachments that follow the text frame.</summary>
    public IReadOnlyList<byte[]> Attachments { get; }
}
