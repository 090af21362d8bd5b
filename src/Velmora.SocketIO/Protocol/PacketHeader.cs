namespace Velmora.SocketIO.Protocol;

/// <summary>
/// The parts of a Socket.IO packet before its JSON data:
/// <c>type [attachments "-"] [namespace ","] [ack id] [data]</c>.
/// </summary>
internal readonly struct PacketHeader
{
    public PacketType Type { get; init; }
    public int Attachments { get; init; }

    /// <summary>Where the namespace starts and how long it is; length 0 means the main namespace "/".</summary>
    public int NamespaceStart { get; init; }
    public int NamespaceLength { get; init; }

    /// <summary>The acknowledgement id, or -1 when there is none.</summary>
    public long AckId { get; init; }
    /// <summary>
    /// Equals the text length when the packet carries no data.
    /// </summary>
    public int DataStart { get; init; }

    public static bool TryParse(ReadOnlySpan<byte> text, out PacketHeader header)
    {
        header = default;
        if (text.IsEmpty || text[0] < (byte)'0' || text[0] > (byte)'6')
        {
            return false;
        }
        var type = (PacketType)(text[0] - '0');
        var i = 1;
        var attachments = 0;
        if (type is PacketType.BinaryEvent or PacketType.BinaryAck && !TryReadAttachments(text, ref i, out attachments))
        {
            return false;
        }
        var (nsStart, nsLength) = ReadNamespace(text, ref i);
        if (!TryReadAckId(text, ref i, out var ack))
        {
            return false;
        }
        header = new PacketHeader
        {
            Type = type,
            Attachments = attachments,
            NamespaceStart = nsStart,
            NamespaceLength = nsLength,
            AckId = ack,
            DataStart = i,
        };
        return true;
    }

    /// <summary>The attachment count of a binary packet and its "-".</summary>
    private static bool TryReadAttachments(ReadOnlySpan<byte> text, ref int i, out int attachments)
    {
        attachments = 0;
        var start = i;
        while (i < text.Length && IsDigit(text[i]))
        {
            attachments = attachments * 10 + (text[i] - '0');
            if (attachments > 100_000)
            {
                return false;
            }
            i++;
        }
        if (i == start || i >= text.Length || text[i] != (byte)'-')
        {
            return false;
        }
        i++;
        return true;
    }

    /// <summary>A namespace and its ",", if the packet names one; length 0 for the main namespace.</summary>
    private static (int Start, int Length) ReadNamespace(ReadOnlySpan<byte> text, ref int i)
    {
        if (i >= text.Length || text[i] != (byte)'/')
        {
            return (0, 0);
        }
        var comma = text[i..].IndexOf((byte)',');
        if (comma < 0)
        {
            // A namespace may end the packet ("1/admin").
            comma = text.Length - i;
        }
        var start = i;
        i += comma;
        if (i < text.Length)
        {
            i++;
        }
        return (start, comma == 1 ? 0 : comma);
    }

    /// <summary>The acknowledgement id, if the packet has one (-1 if not).</summary>
    private static bool TryReadAckId(ReadOnlySpan<byte> text, ref int i, out long ack)
    {
        ack = -1;
        if (i >= text.Length || !IsDigit(text[i]))
        {
            return true;
        }
        ack = 0;
        while (i < text.Length && IsDigit(text[i]))
        {
            ack = ack * 10 + (text[i] - '0');
            if (ack > int.MaxValue)
            {
                return false;
            }
            i++;
        }
        return true;
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
