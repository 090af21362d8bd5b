using System.Net.WebSockets;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// Ends a server-side WebSocket: the close frame, then a short wait for the client's answer, after which the
/// connection is dropped. A client that never answers must not keep its request (and a server stop) waiting.
/// </summary>
internal static class WebSocketClosing
{
    /// <summary>How long a closed WebSocket waits for the client's close frame before it is dropped.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    /// <summary>How long a WebSocket closed by a server stop waits: the stop has a few seconds for every connection at once.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(500);

    public static Task CloseAsync(WebSocket ws, Action? abortConnection, TimeSpan? grace = null) =>
        CloseAsync(ws, WebSocketCloseStatus.NormalClosure, abortConnection, grace ?? Grace);

    /// <summary>Closes with 1009: a message larger than the server takes.</summary>
    public static Task RefuseTooBigAsync(WebSocket ws, Action abortConnection) =>
        CloseAsync(ws, WebSocketCloseStatus.MessageTooBig, abortConnection, Grace);

    private static async Task CloseAsync(WebSocket ws, WebSocketCloseStatus status, Action? abortConnection, TimeSpan grace)
    {
        if (ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var cts = new CancellationTokenSource(grace);
            try
            {
                await ws.CloseOutputAsync(status, null, cts.Token);
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException
                                          or ObjectDisposedException or InvalidOperationException)
            {
                ws.Abort();
                abortConnection?.Invoke();
                return;
            }
        }
        _ = AbortUnlessClosedAsync(ws, abortConnection, grace);
    }

    private static async Task AbortUnlessClosedAsync(WebSocket ws, Action? abortConnection, TimeSpan grace)
    {
        // Aborting the WebSocket alone does not end a read pending on the upgraded connection; aborting the request does.
        await Task.Delay(grace);
        if (ws.State != WebSocketState.Closed)
        {
            ws.Abort();
            abortConnection?.Invoke();
        }
    }

    /// <summary>
    /// Closes a WebSocket that named a session already upgraded (or upgrading): the session goes on over its own
    /// WebSocket. Reads until the client's close frame (or the grace), so the handshake ends as a close, not an error.
    /// </summary>
    public static async Task TurnAwayAsync(WebSocket ws, Action abortConnection)
    {
        await CloseAsync(ws, abortConnection);
        var buffer = new byte[256];
        using var cts = new CancellationTokenSource(Grace);
        try
        {
            while (ws.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                if ((await ws.ReceiveAsync(buffer.AsMemory(), cts.Token)).MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException
                                      or ObjectDisposedException or InvalidOperationException)
        {
            // Dropped; the abort above has it in hand.
        }
    }
}
