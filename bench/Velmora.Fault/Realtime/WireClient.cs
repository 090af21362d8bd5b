using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Velmora.Fault.Realtime;

/// <summary>
/// A lean Socket.IO client written straight on the wire (Engine.IO 4 over a WebSocket, main namespace):
/// it answers pings, hands each event to <see cref="Received"/> on its one receive loop, sends in order
/// (each frame after its own delay, as a client that animates first would), and can drop its transport
/// without a word (<see cref="Abort"/>), which no Socket.IO client library offers.
/// </summary>
public sealed class WireClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly Channel<(TimeSpan Delay, string Frame)> outgoing = Channel.CreateUnbounded<(TimeSpan, string)>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<string?> connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? receiving;
    private Task? sending;

    /// <summary>Called on the receive loop with each event's name and arguments.</summary>
    public Action<string, JsonArray>? Received { get; set; }

    /// <summary>Called once when the connection is over (closed by either side, aborted or failed).</summary>
    public Action<string>? Closed { get; set; }

    /// <summary>Completes when the connection is over.</summary>
    public Task Finished => closed.Task;

    public bool ServerDisconnected { get; private set; }

    public bool IsOpen => socket.State == WebSocketState.Open && !closed.Task.IsCompleted;

    public static Uri Address(Uri server, string? token)
    {
        var ws = new UriBuilder(server) { Scheme = server.Scheme == "https" ? "wss" : "ws", Path = "/socket.io/" };
        ws.Query = "EIO=4&transport=websocket" + (token is null ? "" : "&token=" + Uri.EscapeDataString(token));
        return ws.Uri;
    }

    /// <summary>Opens the transport and reads the Engine.IO open packet; the Socket.IO CONNECT is <see cref="ConnectAsync"/>.</summary>
    public async Task OpenAsync(Uri server, string? token, CancellationToken ct)
    {
        await socket.ConnectAsync(Address(server, token), ct);
        var open = await ReadFrame(ct) ?? throw new IOException("the server closed before the open packet");
        if (!open.StartsWith('0'))
        {
            throw new IOException("the first packet was not an open packet: " + open[..Math.Min(open.Length, 40)]);
        }
        receiving = Task.Run(ReceiveLoop);
        sending = Task.Run(SendLoop);
    }

    /// <summary>Connects to the main namespace with the auth payload; returns null when accepted, else the refusal.</summary>
    public async Task<string?> ConnectAsync(JsonNode? auth, TimeSpan cap)
    {
        Send("40" + (auth?.ToJsonString() ?? ""));
        var done = await Task.WhenAny(connected.Task, Task.Delay(cap));
        return done == connected.Task ? connected.Task.Result : "no answer to CONNECT";
    }

    /// <summary>Opens and connects as a player, as the game client does.</summary>
    public static async Task<WireClient> Player(Uri server, string playerId, string sessionToken, Action<string, JsonArray> received,
        CancellationToken ct)
    {
        var client = new WireClient { Received = received };
        try
        {
            await client.OpenAsync(server, "QARVO", ct);
            var refusal = await client.ConnectAsync(new JsonObject { ["playerId"] = playerId, ["sessionToken"] = sessionToken },
                TimeSpan.FromSeconds(10));
            if (refusal is not null)
            {
                throw new IOException("the game connection was refused: " + refusal);
            }
            return client;
        }
        catch
        {
            await client.DisposeAsync();
            throw;
        }
    }

    public void Emit(string name, params JsonNode?[] args) => EmitAfter(TimeSpan.Zero, name, args);

    public void EmitAfter(TimeSpan delay, string name, params JsonNode?[] args)
    {
        var frame = new JsonArray((JsonNode)name);
        foreach (var a in args)
        {
            frame.Add(a?.DeepClone());
        }
        Send("42" + frame.ToJsonString(), delay);
    }

    /// <summary>Queues any text frame as it is (malformed ones included).</summary>
    public void Send(string frame, TimeSpan delay = default) => outgoing.Writer.TryWrite((delay, frame));

    /// <summary>Sends a frame now, bypassing the queue; for raw binary or text the fuzzer builds.</summary>
    public async Task SendNow(byte[] data, bool binary, CancellationToken ct) =>
        await socket.SendAsync(data, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, ct);

    /// <summary>Drops the transport: no Socket.IO DISCONNECT, no WebSocket close frame.</summary>
    public void Abort()
    {
        socket.Abort();
        Finish("aborted");
    }

    /// <summary>Leaves as a client does: a Socket.IO DISCONNECT, then the WebSocket close.</summary>
    public async Task CloseAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                var bytes = Encoding.UTF8.GetBytes("41");
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
                using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", cap.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                socket.Abort();
            }
        }
        Finish("closed by the client");
    }

    private async Task ReceiveLoop()
    {
        var reason = "closed by the server";
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var frame = await ReadFrame(stop.Token);
                if (frame is null)
                {
                    break;
                }
                if (frame == "2")
                {
                    Send("3");
                }
                else if (frame.StartsWith("42", StringComparison.Ordinal))
                {
                    var json = JsonNode.Parse(frame.AsSpan(2).ToString())?.AsArray();
                    if (json is { Count: > 0 } && json[0] is JsonValue name)
                    {
                        var args = new JsonArray();
                        foreach (var a in json.Skip(1))
                        {
                            args.Add(a?.DeepClone());
                        }
                        Received?.Invoke(name.GetValue<string>(), args);
                    }
                }
                else if (frame.StartsWith("40", StringComparison.Ordinal))
                {
                    connected.TrySetResult(null);
                }
                else if (frame.StartsWith("44", StringComparison.Ordinal))
                {
                    connected.TrySetResult(frame.Length > 2 ? frame[2..] : "connect_error");
                }
                else if (frame.StartsWith("41", StringComparison.Ordinal))
                {
                    ServerDisconnected = true;
                    reason = "disconnected by the server";
                }
                else if (frame == "1")
                {
                    reason = "closed by the server";
                    break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            reason = e is OperationCanceledException ? "closed by the client" : "transport failed: " + e.GetType().Name;
        }
        Finish(reason);
    }

    private async Task SendLoop()
    {
        try
        {
            await foreach (var (delay, frame) in outgoing.Reader.ReadAllAsync(stop.Token))
            {
                if (delay > TimeSpan.Zero)
                {
                    await Task.Delay(delay, stop.Token);
                }
                if (socket.State != WebSocketState.Open)
                {
                    continue;
                }
                await socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The connection is over; the receive loop reports it.
        }
    }

    private async Task<string?> ReadFrame(CancellationToken ct)
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer, ct);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }
            message.Write(buffer, 0, r.Count);
            if (r.EndOfMessage)
            {
                return r.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(message.ToArray()) : "";
            }
        }
    }

    private void Finish(string reason)
    {
        if (closed.TrySetResult())
        {
            connected.TrySetResult("closed: " + reason);
            stop.Cancel();
            outgoing.Writer.TryComplete();
            Closed?.Invoke(reason);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            await CloseAsync();
        }
        Finish("disposed");
        foreach (var t in new[] { receiving, sending })
        {
            if (t is not null)
            {
                await t.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
        socket.Dispose();
        stop.Dispose();
    }

    public static JsonNode? Json(object value) => JsonSerializer.SerializeToNode(value);
}
