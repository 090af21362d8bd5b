using SocketIOClient.Transport;

namespace Velmora.Client.Realtime;

/// <summary>
/// The WebSockets one Socket.IO client opened. After a refused handshake the client library counts itself as not
/// connected, so its own disconnect does nothing and disposing it leaves its WebSocket open on the server until
/// the heartbeat gives up: closing the connection closes these as well.
/// </summary>
internal sealed class OpenedWebSockets
{
    private readonly List<IClientWebSocket> _opened = new();

    /// <summary>Starts keeping the WebSockets <paramref name="socket"/> opens from now on.</summary>
    public static OpenedWebSockets Track(SocketIOClient.SocketIO socket)
    {
        var tracker = new OpenedWebSockets();
        var make = socket.ClientWebSocketProvider;
        socket.ClientWebSocketProvider = () =>
        {
            var ws = make();
            lock (tracker._opened) tracker._opened.Add(ws);
            return ws;
        };
        return tracker;
    }

    /// <summary>Closes every one still open, each within <paramref name="cap"/>; failures are the socket being gone already.</summary>
    public async Task CloseAsync(TimeSpan cap)
    {
        IClientWebSocket[] all;
        lock (_opened)
        {
            all = _opened.ToArray();
            _opened.Clear();
        }
        foreach (var ws in all)
        {
            using var cts = new CancellationTokenSource(cap);
            try { await ws.DisconnectAsync(cts.Token); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            (ws as IDisposable)?.Dispose();
        }
    }
}
