namespace Velmora.SocketIO;

/// <summary>
/// An event from the client that was refused unread (its data nests deeper than
/// <see cref="SocketIOOptions.MaxJsonDepth"/>); the connection goes on. See <see cref="SocketIOSocket.OnUnreadable"/>.
/// </summary>
public sealed class SocketIOUnreadable(SocketIOSocket socket, string name, string reason, SocketIOAck? ack)
{
    public SocketIOSocket Socket { get; } = socket;

    /// <summary>The event's name.</summary>
    public string Name { get; } = name;

    /// <summary>What was wrong with it, for a log line (e.g. "data nested deeper than 64 levels").</summary>
    public string Reason { get; } = reason;

    /// <summary>The acknowledgement the client asked for, if any, so that the application may still answer.</summary>
    public SocketIOAck? Ack { get; } = ack;
}
