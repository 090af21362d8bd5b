namespace Velmora.SocketIO;

/// <summary>An acknowledgement can no longer come because the socket disconnected.</summary>
public sealed class SocketIODisconnectedException(string reason) : Exception("The socket disconnected: " + reason)
{
    public string Reason { get; } = reason;
}
