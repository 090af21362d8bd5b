using System.Buffers;
using System.Buffers.Text;
using System.IO.Pipelines;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// One Engine.IO session. Sends may come from any thread: they are queued and written by one writer at a time,
/// over the WebSocket or in the answer to the next poll.
/// </summary>
public sealed class EngineIOSession
{
    private static readonly byte[] PingFrame = "2"u8.ToArray();
    private static readonly byte[] PongProbe = "3probe"u8.ToArray();

    private readonly EngineIOServer server;
    // Guarded by its own lock. A plain queue: an idle session holds no preallocated segment.
    private readonly Queue<OutFrame> queue = new();
    // Monitor locks on existing objects: a session should not pay for lock objects of its own.
    // The queue's lock guards the queue, the heartbeat and poll state and the transport switch.
    private readonly object receiveGate = new();
    private readonly ITimer heartbeat;
    private WebSocket? webSocket;
    private Action? abortWebSocketConnection;
    private bool upgrading;
    private bool awaitingPong;
    private bool pollActive;
    private TaskCompletionSource? pollWaiter;
    private int draining;
    private int closed;

    internal EngineIOSession(EngineIOServer server, string id, EngineIORequestInfo request, WebSocket? webSocket)
    {
        this.server = server;
        Id = id;
        Request = request;
        this.webSocket = webSocket;
        heartbeat = server.Time.CreateTimer(static s => ((EngineIOSession)s!).OnHeartbeat(), this,
            server.Options.PingInterval, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The session id (<c>sid</c>).</summary>
    public string Id { get; }

    /// <summary>The request that opened the session.</summary>
    public EngineIORequestInfo Request { get; }

    /// <summary>"websocket" once the session runs on a WebSocket, else "polling".</summary>
    public string Transport => Volatile.Read(ref webSocket) is null ? "polling" : "websocket";

    public bool IsOpen => Volatile.Read(ref closed) == 0;

    /// <summary>A slot for the layer above (the Socket.IO server keeps its connection here).</summary>
    public object? State { get; set; }

    /// <summary>Queues a text message (an Engine.IO "4" packet).</summary>
    public void Send(ReadOnlySpan<byte> utf8Text)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(utf8Text.Length + 1);
        buffer[0] = (byte)'4';
        utf8Text.CopyTo(buffer.AsSpan(1));
        Enqueue(new OutFrame(buffer, utf8Text.Length + 1, FrameKind.Text, true));
    }

    /// <summary>Queues a text message (an Engine.IO "4" packet).</summary>
    public void Send(string text)
    {
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        buffer[0] = (byte)'4';
        Encoding.UTF8.GetBytes(text, buffer.AsSpan(1));
        Enqueue(new OutFrame(buffer, length, FrameKind.Text, true));
    }

    /// <summary>Queues a binary message.</summary>
    public void SendBinary(ReadOnlySpan<byte> data)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        Enqueue(new OutFrame(buffer, data.Length, FrameKind.Binary, true));
    }

    /// <summary>Queues an encoded packet that may be shared with other sessions (it is never written to).</summary>
    internal void SendShared(byte[] frame, FrameKind kind) => Enqueue(OutFrame.Shared(frame, kind));

    /// <summary>Closes the session after the frames already queued have been written.</summary>
    public void Close() => Close("forced close");

    internal void Close(string reason) => Close(reason, FrameKind.Close);

    /// <summary>Closes the session; <paramref name="last"/> ends its queue (<see cref="FrameKind.ClientClose"/> when the client asked).</summary>
    private void Close(string reason, FrameKind last)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }
        heartbeat.Dispose();
        server.Forget(this);
        lock (queue)
        {
            queue.Enqueue(new OutFrame(null, 0, last, false));
        }
        Wake();
        server.NotifyClose(this, reason);
    }

    /// <summary>Queues a packet and its attachments together, so no other send comes between them.</summary>
    internal void SendPacket(Adapter.EncodedPacket packet)
    {
        var attachments = packet.Attachments;
        lock (queue)
        {
            if (Volatile.Read(ref closed) != 0)
            {
                return;
            }
            queue.Enqueue(OutFrame.Shared(packet.Text, FrameKind.Text));
            for (var i = 0; i < attachments.Count; i++)
            {
                queue.Enqueue(OutFrame.Shared(attachments[i], FrameKind.Binary));
            }
        }
        Wake();
    }

    private bool TryDequeue(out OutFrame frame)
    {
        lock (queue)
        {
            return queue.TryDequeue(out frame);
        }
    }

    private bool QueueEmpty
    {
        get
        {
            lock (queue)
            {
                return queue.Count == 0;
            }
        }
    }

    private void Enqueue(OutFrame frame)
    {
        lock (queue)
        {
            if (Volatile.Read(ref closed) != 0)
            {
                frame.Release();
                return;
            }
            queue.Enqueue(frame);
        }
        Wake();
    }

    private void Wake()
    {
        if (Volatile.Read(ref webSocket) is { } ws && !Volatile.Read(ref upgrading))
        {
            if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            {
                _ = DrainAsync(ws);
            }
        }
        else
        {
            Interlocked.Exchange(ref pollWaiter, null)?.TrySetResult();
        }
    }

    // ---- heartbeat ------------------------------------------------------------------------------

    private void OnHeartbeat()
    {
        bool timedOut;
        lock (queue)
        {
            timedOut = awaitingPong;
            if (!timedOut && IsOpen)
            {
                awaitingPong = true;
                heartbeat.Change(server.Options.PingTimeout, Timeout.InfiniteTimeSpan);
            }
        }
        if (timedOut)
        {
            Close("ping timeout");
        }
        else
        {
            SendShared(PingFrame, FrameKind.Text);
        }
    }

    private void OnPong()
    {
        lock (queue)
        {
            if (awaitingPong && IsOpen)
            {
                awaitingPong = false;
                heartbeat.Change(server.Options.PingInterval, Timeout.InfiniteTimeSpan);
            }
        }
    }

    // ---- incoming packets -----------------------------------------------------------------------

    /// <summary>Handles one Engine.IO text packet from the client; false when it was not a valid packet.</summary>
    private bool OnTextPacket(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty)
        {
            return false;
        }
        switch (packet[0])
        {
            case (byte)'4':
                server.NotifyMessage(this, packet[1..]);
                return true;
            case (byte)'3':
                OnPong();
                return true;
            case (byte)'2':
                // Version 4 clients do not ping; an old-style ping is answered rather than treated as an error.
                var pong = ArrayPool<byte>.Shared.Rent(packet.Length);
                packet.CopyTo(pong);
                pong[0] = (byte)'3';
                Enqueue(new OutFrame(pong, packet.Length, FrameKind.Text, true));
                return true;
            case (byte)'1':
                Close("transport close", FrameKind.ClientClose);
                return true;
            case (byte)'6':
                return true;
            default:
                return false;
        }
    }

    // ---- WebSocket ------------------------------------------------------------------------------

    private async Task DrainAsync(WebSocket ws)
    {
        while (true)
        {
            while (TryDequeue(out var frame))
            {
                try
                {
                    switch (frame.Kind)
                    {
                        case FrameKind.Text:
                            await ws.SendAsync(frame.Memory, WebSocketMessageType.Text, true, CancellationToken.None);
                            break;
                        case FrameKind.Binary:
                            await ws.SendAsync(frame.Memory, WebSocketMessageType.Binary, true, CancellationToken.None);
                            break;
                        case FrameKind.Noop:
                            break;
                        case FrameKind.Close or FrameKind.ClientClose:
                            await WebSocketClosing.CloseAsync(ws, Volatile.Read(ref abortWebSocketConnection), server.CloseGrace);
                            return;
                    }
                }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException
                                              or OperationCanceledException or InvalidOperationException)
                {
                    Close("transport error");
                    DropQueued();
                    return;
                }
                finally
                {
                    frame.Release();
                }
            }
            Volatile.Write(ref draining, 0);
            if (QueueEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void DropQueued()
    {
        while (TryDequeue(out var frame))
        {
            frame.Release();
        }
    }

    /// <summary>Reads the session's WebSocket (or, when <paramref name="probe"/>, an upgrade candidate) until it closes.</summary>
    internal async Task RunWebSocketAsync(WebSocket ws, bool probe, Action abortConnection, CancellationToken aborted)
    {
        // Reads take no cancellation token (a registration per read would cost every idle connection):
        // an aborted connection ends them with an exception, and closing aborts a client that does not answer.
        if (!probe)
        {
            Volatile.Write(ref abortWebSocketConnection, abortConnection);
        }
        var options = server.Options;
        byte[]? buffer = null;
        var probing = probe;
        try
        {
            while (ws.State == WebSocketState.Open && IsOpen)
            {
                // A zero-byte read waits for the next frame without holding a buffer while the client is idle.
                var peek = await ws.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None);
                if (peek.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                buffer ??= ArrayPool<byte>.Shared.Rent(4096);
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length > options.MaxPayload)
                        {
                            await WebSocketClosing.RefuseTooBigAsync(ws, abortConnection);
                            if (!probing)
                            {
                                Close("transport error");
                            }
                            return;
                        }
                        var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, options.MaxPayload + 1));
                        buffer.AsSpan(0, length).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                    result = await ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                if (length > options.MaxPayload)
                {
                    await WebSocketClosing.RefuseTooBigAsync(ws, abortConnection);
                    if (!probing)
                    {
                        Close("transport error");
                    }
                    return;
                }
                var data = buffer.AsSpan(0, length);
                if (probing)
                {
                    if (result.MessageType == WebSocketMessageType.Text && data.SequenceEqual("2probe"u8))
                    {
                        await ws.SendAsync(PongProbe, WebSocketMessageType.Text, true, aborted);
                        // The pending poll (if any) ends with a noop so that the client can pause polling.
                        Volatile.Write(ref upgrading, true);
                        lock (queue)
                        {
                            queue.Enqueue(new OutFrame(null, 0, FrameKind.Noop, false));
                        }
                        Interlocked.Exchange(ref pollWaiter, null)?.TrySetResult();
                        continue;
                    }
                    if (result.MessageType == WebSocketMessageType.Text && data.SequenceEqual("5"u8) && Volatile.Read(ref upgrading))
                    {
                        probing = false;
                        lock (queue)
                        {
                            Volatile.Write(ref abortWebSocketConnection, abortConnection);
                            Volatile.Write(ref webSocket, ws);
                            Volatile.Write(ref upgrading, false);
                        }
                        Wake();
                        continue;
                    }
                    // Anything else on an upgrade candidate: drop the candidate, the polling session goes on.
                    Volatile.Write(ref upgrading, false);
                    await WebSocketClosing.CloseAsync(ws, abortConnection);
                    return;
                }
                bool valid;
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    server.NotifyBinary(this, data);
                    valid = true;
                }
                else
                {
                    valid = OnTextPacket(data);
                }
                if (!valid)
                {
                    server.Logger.LogInformation("Engine.IO session {Sid}: invalid packet, closing", Id);
                    Close("parse error");
                    return;
                }
                // Between messages an idle connection holds no buffer.
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException
                                      or ObjectDisposedException or InvalidOperationException)
        {
            // The connection went away; the session closes below.
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        if (probing)
        {
            Volatile.Write(ref upgrading, false);
            return;
        }
        Close("transport close");
    }

    /// <summary>Whether a GET is waiting for frames now.</summary>
    internal bool PollPending => Volatile.Read(ref pollWaiter) is not null;

    internal bool IsUpgradedOrUpgrading => Volatile.Read(ref webSocket) is not null || Volatile.Read(ref upgrading);

    // ---- polling --------------------------------------------------------------------------------

    /// <summary>Answers a GET: waits for frames and writes them as one payload.</summary>
    internal async Task PollAsync(HttpContext context)
    {
        bool overlapping;
        lock (queue)
        {
            overlapping = pollActive;
            pollActive = true;
        }
        if (overlapping)
        {
            // A second concurrent poll: the protocol closes the session (the first poll gets the close packet).
            // Closed outside the lock: closing runs the layer above's handlers.
            server.Logger.LogInformation("Engine.IO session {Sid}: overlapping polls, closing", Id);
            Close("transport error");
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        try
        {
            while (QueueEmpty)
            {
                var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref pollWaiter, waiter);
                if (!QueueEmpty)
                {
                    break;
                }
                try
                {
                    await waiter.Task.WaitAsync(context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            await WritePayloadAsync(context);
        }
        finally
        {
            lock (queue)
            {
                pollActive = false;
            }
        }
    }

    private async Task WritePayloadAsync(HttpContext context)
    {
        var writer = new ArrayBufferWriter<byte>(256);
        var closing = false;
        while (!closing && TryDequeue(out var frame))
        {
            try
            {
                closing = PollingPayload.Append(writer, frame);
            }
            finally
            {
                frame.Release();
            }
        }
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=UTF-8";
        response.ContentLength = writer.WrittenCount;
        await response.Body.WriteAsync(writer.WrittenMemory, context.RequestAborted);
    }

    /// <summary>Handles a POST: its body is a payload of packets separated by the record separator.</summary>
    internal async Task PostAsync(HttpContext context)
    {
        var maxPayload = server.Options.MaxPayload;
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // The application's body limit is for its own endpoints; this transport is bounded by maxPayload.
            limit.MaxRequestBodySize = null;
        }
        if (context.Request.ContentLength > maxPayload)
        {
            Close("transport error");
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var reader = context.Request.BodyReader;
        ReadResult read;
        while (true)
        {
            read = await reader.ReadAsync(context.RequestAborted);
            if (read.Buffer.Length > maxPayload)
            {
                reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                Close("transport error");
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            if (read.IsCompleted || read.IsCanceled)
            {
                break;
            }
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
        var length = (int)read.Buffer.Length;
        var body = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        bool valid;
        try
        {
            read.Buffer.CopyTo(body);
            reader.AdvanceTo(read.Buffer.End);
            valid = HandlePayload(body.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
        if (!valid)
        {
            server.Logger.LogInformation("Engine.IO session {Sid}: invalid payload, closing", Id);
            Close("parse error");
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/html";
        context.Response.ContentLength = 2;
        await context.Response.Body.WriteAsync("ok"u8.ToArray(), context.RequestAborted);
    }

    private bool HandlePayload(ReadOnlySpan<byte> payload)
    {
        lock (receiveGate)
        {
            if (payload.IsEmpty)
            {
                return false;
            }
            while (IsOpen)
            {
                var end = payload.IndexOf((byte)0x1e);
                var packet = end < 0 ? payload : payload[..end];
                if (packet.IsEmpty)
                {
                    return false;
                }
                if (packet[0] == (byte)'b')
                {
                    var encoded = packet[1..];
                    var decoded = ArrayPool<byte>.Shared.Rent(Math.Max(1, Base64.GetMaxDecodedFromUtf8Length(encoded.Length)));
                    try
                    {
                        if (Base64.DecodeFromUtf8(encoded, decoded, out _, out var written) != OperationStatus.Done)
                        {
                            return false;
                        }
                        server.NotifyBinary(this, decoded.AsSpan(0, written));
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(decoded);
                    }
                }
                else if (!OnTextPacket(packet))
                {
                    return false;
                }
                if (end < 0)
                {
                    break;
                }
                payload = payload[(end + 1)..];
            }
            return true;
        }
    }
}
