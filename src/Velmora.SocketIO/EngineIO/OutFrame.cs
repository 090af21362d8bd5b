using System.Buffers;

namespace Velmora.SocketIO.EngineIO;

internal enum FrameKind : byte
{
    /// <summary>A whole Engine.IO text packet, its type digit included.</summary>
    Text,

    /// <summary>A binary message (sent as a binary frame, or as "b" + base64 when polling).</summary>
    Binary,

    /// <summary>Ends a pending poll during an upgrade.</summary>
    Noop,

    /// <summary>The last frame of a session the server closed: a pending poll gets the close packet.</summary>
    Close,

    /// <summary>The last frame of a session the client closed with its close packet: a pending poll gets a noop.</summary>
    ClientClose,
}

/// <summary>One queued outgoing frame. A pooled buffer is owned by the queue and returned once sent.</summary>
internal readonly struct OutFrame(byte[]? buffer, int length, FrameKind kind, bool pooled)
{
    public readonly byte[]? Buffer = buffer;
    public readonly int Length = length;
    public readonly FrameKind Kind = kind;
    public readonly bool Pooled = pooled;

    public ReadOnlyMemory<byte> Memory => Buffer is null ? ReadOnlyMemory<byte>.Empty : Buffer.AsMemory(0, Length);

    public static OutFrame Shared(byte[] bytes, FrameKind kind) => new(bytes, bytes.Length, kind, false);

    public void Release()
    {
        if (Pooled && Buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(Buffer);
        }
    }
}
