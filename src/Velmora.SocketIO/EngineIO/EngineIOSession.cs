using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// One Engine.IO session. Sends may come from any thread: they are queued and written by one writer at a time,
/// over the WebSocket or in the answer to the next poll. The transports (<see cref="WebSocketTransport"/>,
/// <see cref="PollingTransport"/>) carry the queue to the client and the client's packets here.
/// </summary>
public sealed class EngineIOSession
{
    private readonly EngineIOServer server;
    // Guarded by its own lock. A plain queue: an idle session holds no preallocated segment.
    private readonly Queue<OutFrame> queue = new();
    // Monitor locks on existing objects: a session should not pay for lock objects of its own.
    // The queue's lock guards the queue, the heartbeat state and the transport switch.
    private readonly ITimer heartbeat;
    // Null for a session that opened on a WebSocket.
    private readonly PollingTransport? polling;
    private WebSocketTransport? webSocket;
    private bool upgrading;
    private bool awaitingPong;
    private int closed;

    internal EngineIOSession(EngineIOServer server, string id, EngineIORequestInfo request, WebSocket? webSocket)
    {
        this.server = server;
        Id = id;
        Request = request;
        if (webSocket is null)
        {
            polling = new PollingTransport(this);
        }
        else
        {
            this.webSocket = new WebSocketTransport(this, webSocket);
        }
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
        // The rented array may be longer than asked for, so the real length travels with the
        // frame: "hi" becomes "4hi" with length 3. The array now belongs to the frame, and whoever
        // dequeues or rejects the frame calls Release.
        var buffer = ArrayPool<byte>.Shared.Rent(utf8Text.Length + 1);
        buffer[0] = (byte)'4';
        utf8Text.CopyTo(buffer.AsSpan(1));
        Enqueue(new OutFrame(buffer, utf8Text.Length + 1, FrameKind.Text, true));
    }

    /// <summary>Queues a text message (an Engine.IO "4" packet).</summary>
    public void Send(string text)
    {
        // Counted in UTF-8 bytes, not characters: "é" takes 2 bytes, so its frame has length 3
        // with the leading "4".
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        buffer[0] = (byte)'4';
        Encoding.UTF8.GetBytes(text, buffer.AsSpan(1));
        Enqueue(new OutFrame(buffer, length, FrameKind.Text, true));
    }

    /// <summary>Queues a binary message.</summary>
    public void SendBinary(ReadOnlySpan<byte> data)
    {
        // No type prefix is added here, because it depends on the transport: a WebSocket sends the
        // bytes as a binary message, while WritePayloadAsync turns them into "b" and base64.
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

    /// <summary>Queues a text frame and the binary frames of its attachments together, so no other send comes between them.</summary>
    internal void SendPacket(byte[] text, IReadOnlyList<byte[]> attachments)
    {
        lock (queue)
        {
            if (Volatile.Read(ref closed) != 0)
            {
                return;
            }
            queue.Enqueue(OutFrame.Shared(text, FrameKind.Text));
            for (var i = 0; i < attachments.Count; i++)
            {
                queue.Enqueue(OutFrame.Shared(attachments[i], FrameKind.Binary));
            }
        }
        Wake();
    }

    internal bool TryDequeue(out OutFrame frame)
    {
        lock (queue)
        {
            return queue.TryDequeue(out frame);
        }
    }

    internal bool QueueEmpty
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
            ws.Wake();
        }
        else
        {
            polling?.Wake();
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
            SendShared(PacketCodec.Ping, FrameKind.Text);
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
    internal bool OnTextPacket(ReadOnlySpan<byte> packet)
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

    /// <summary>A binary message arrived.</summary>
    internal void OnBinary(ReadOnlySpan<byte> data) => server.NotifyBinary(this, data);

    /// <summary>Drops what is still queued (its transport failed).</summary>
    internal void DropQueued()
    {
        while (TryDequeue(out var frame))
        {
            frame.Release();
        }
    }

    internal EngineIOOptions Options => server.Options;

    internal ILogger Logger => server.Logger;

    /// <summary>How long a closing WebSocket waits for the client's close frame.</summary>
    internal TimeSpan CloseGrace => server.CloseGrace;

    // ---- transports ----------------------------------------------------------------------------

    /// <summary>Reads the session's WebSocket (or, when <paramref name="probe"/>, an upgrade candidate) until it closes.</summary>
    internal Task RunWebSocketAsync(WebSocket ws, bool probe, Action abortConnection, CancellationToken aborted)
    {
        var transport = probe ? new WebSocketTransport(this, ws) : Volatile.Read(ref webSocket)!;
        return transport.RunAsync(probe, abortConnection, aborted);
    }

    /// <summary>Whether a GET is waiting for frames now.</summary>
    internal bool PollPending => polling?.PollPending == true;

    /// <summary>
    /// The server checks this before accepting another WebSocket for the session.
    /// </summary>
    internal bool IsUpgradedOrUpgrading => Volatile.Read(ref webSocket) is not null || Volatile.Read(ref upgrading);

    /// <summary>Answers a GET: waits for frames and writes them as one payload.</summary>
    internal Task PollAsync(HttpContext context) => polling!.PollAsync(context);

    /// <summary>Handles a POST: its body is a payload of packets separated by the record separator.</summary>
    internal Task PostAsync(HttpContext context) => polling!.PostAsync(context);

    internal bool Upgrading => Volatile.Read(ref upgrading);

    /// <summary>An upgrade candidate answered the probe: the pending poll (if any) ends with a noop so that the client can pause polling.</summary>
    internal void BeginUpgrade()
    {
        Volatile.Write(ref upgrading, true);
        lock (queue)
        {
            queue.Enqueue(new OutFrame(null, 0, FrameKind.Noop, false));
        }
        polling?.Wake();
    }

    /// <summary>The session runs on <paramref name="transport"/> from now on.</summary>
    internal void CompleteUpgrade(WebSocketTransport transport)
    {
        lock (queue)
        {
            Volatile.Write(ref webSocket, transport);
            Volatile.Write(ref upgrading, false);
        }
        Wake();
    }

    /// <summary>The upgrade candidate is gone or was dropped; the session goes on polling.</summary>
    internal void CancelUpgrade() => Volatile.Write(ref upgrading, false);
}
