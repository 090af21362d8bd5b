using System.Text.Json;

namespace Velmora.SocketIO;

/// <summary>An event received from a client.</summary>
public sealed class SocketIOEvent
{
    internal SocketIOEvent(SocketIOSocket socket, string name, JsonElement[] args, IReadOnlyList<byte[]> attachments, SocketIOAck? ack)
    {
        Socket = socket;
        Name = name;
        Args = args;
        Attachments = attachments;
        Ack = ack;
    }

    public SocketIOSocket Socket { get; }

    /// <summary>The event name (the first element of the packet's array).</summary>
    public string Name { get; }

    /// <summary>
    /// The arguments after the name, any number of them. A binary argument is the JSON placeholder
    /// <c>{"_placeholder":true,"num":n}</c>; its bytes are <see cref="Attachments"/>[n]. The elements stay valid after the handler returns.
    /// </summary>
    public IReadOnlyList<JsonElement> Args { get; }

    /// <summary>Binary attachments, in placeholder order.</summary>
    public IReadOnlyList<byte[]> Attachments { get; }

    /// <summary>The acknowledgement the client waits for, or null when it asked for none.</summary>
    public SocketIOAck? Ack { get; }

    /// <summary>The bytes of a top-level binary argument, or null when that argument is not binary.</summary>
    public byte[]? Binary(int argIndex)
    {
        if (argIndex < 0 || argIndex >= Args.Count)
        {
            return null;
        }
        var arg = Args[argIndex];
        if (arg.ValueKind == JsonValueKind.Object
            && arg.TryGetProperty("_placeholder", out var placeholder) && placeholder.ValueKind == JsonValueKind.True
            && arg.TryGetProperty("num", out var num) && num.TryGetInt32(out var n) && n >= 0 && n < Attachments.Count)
        {
            return Attachments[n];
        }
        return null;
    }
}
