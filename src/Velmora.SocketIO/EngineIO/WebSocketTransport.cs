using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// One WebSocket of a session: the session's own from its start or after an upgrade, or an upgrade candidate
/// while it probes. Reads its messages into the session and writes the session's queue, one writer at a time.
/// </summary>
internal sealed class WebSocketTransport(EngineIOSession session, WebSocket ws)
{
    private Action? abortConnection;
    private byte[]? buffer;
    private int draining;

    /// <summary>Starts a writer over the session's queue unless one runs already.</summary>
    public void Wake()
    {
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
        {
            _ = DrainAsync();
        }
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            while (session.TryDequeue(out var frame))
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
                            await WebSocketClosing.CloseAsync(ws, Volatile.Read(ref abortConnection), session.CloseGrace);
                            return;
                    }
                }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException
                                              or OperationCanceledException or InvalidOperationException)
                {
                    session.Close("transport error");
                    session.DropQueued();
                    return;
                }
                finally
                {
                    frame.Release();
                }
            }
            Volatile.Write(ref draining, 0);
            if (session.QueueEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0)
            {
                return;
            }
        }
    }

    /// <summary>Reads the WebSocket (when <paramref name="probe"/>, as an upgrade candidate) until it closes.</summary>
    public Task RunAsync(bool probe, Action abortConnection, CancellationToken aborted)
    {
        if (!probe)
        {
            Volatile.Write(ref this.abortConnection, abortConnection);
        }
        return ReadAsync(probe, abortConnection, aborted);
    }

    /// <summary>
    /// The read loop. Reads take no cancellation token (a registration per read would cost every idle connection):
    /// an aborted connection ends them with an exception, and closing aborts a client that does not answer.
    /// </summary>
    private async Task ReadAsync(bool probing, Action abortConnection, CancellationToken aborted)
    {
        try
        {
            while (ws.State == WebSocketState.Open && session.IsOpen)
            {
                // A zero-byte read waits for the next frame without holding a buffer while the client is idle.
                var peek = await ws.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None);
                if (peek.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                var (length, type) = await ReadMessageAsync();
                if (length >= 0 && type == WebSocketMessageType.Close)
                {
                    break;
                }
                if (length < 0 || length > session.Options.MaxPayload)
                {
                    await RefuseTooBigAsync(probing, abortConnection);
                    return;
                }
                if (probing)
                {
                    var step = await ProbeAsync(type, length, abortConnection, aborted);
                    if (step == ProbeStep.Dropped)
                    {
                        return;
                    }
                    probing = step == ProbeStep.Going;
                    continue;
                }
                if (!Deliver(type, buffer.AsSpan(0, length)))
                {
                    return;
                }
                // Between messages an idle connection holds no buffer.
                ReturnBuffer();
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException
                                      or ObjectDisposedException or InvalidOperationException)
        {
            // The connection went away; the session closes below.
        }
        finally
        {
            ReturnBuffer();
        }
        if (probing)
        {
            session.CancelUpgrade();
        }
        else
        {
            session.Close("transport close");
        }
    }

    private void ReturnBuffer()
    {
        if (buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }

    /// <summary>Closes with 1009 a WebSocket whose message outgrew the limit; the session closes unless it only probed.</summary>
    private async Task RefuseTooBigAsync(bool probing, Action abortConnection)
    {
        await WebSocketClosing.RefuseTooBigAsync(ws, abortConnection);
        if (!probing)
        {
            session.Close("transport error");
        }
    }

    /// <summary>
    /// Reads one whole message into <see cref="buffer"/>, growing it up to the payload limit; a length of -1 when the
    /// message outgrew the limit.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<(int Length, WebSocketMessageType Type)> ReadMessageAsync()
    {
        var maxPayload = session.Options.MaxPayload;
        buffer ??= ArrayPool<byte>.Shared.Rent(4096);
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > maxPayload)
                {
                    return (-1, WebSocketMessageType.Binary);
                }
                var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxPayload + 1));
                buffer.AsSpan(0, length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = bigger;
            }
            result = await ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            length += result.Count;
        }
        while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
        return (length, result.MessageType);
    }

    private enum ProbeStep
    {
        /// <summary>The probe goes on: the next message may complete the upgrade.</summary>
        Going,

        /// <summary>The session runs on this WebSocket from now on.</summary>
        Upgraded,

        /// <summary>The candidate was dropped; the polling session goes on.</summary>
        Dropped,
    }

    /// <summary>One message of an upgrade candidate: "2probe" is answered, "5" completes the upgrade.</summary>
    private async ValueTask<ProbeStep> ProbeAsync(WebSocketMessageType type, int length, Action abortConnection, CancellationToken aborted)
    {
        var data = buffer.AsMemory(0, length);
        if (type == WebSocketMessageType.Text && PacketCodec.IsProbePing(data.Span))
        {
            await ws.SendAsync(PacketCodec.ProbePong, WebSocketMessageType.Text, true, aborted);
            session.BeginUpgrade();
            return ProbeStep.Going;
        }
        if (type == WebSocketMessageType.Text && PacketCodec.IsUpgrade(data.Span) && session.Upgrading)
        {
            Volatile.Write(ref this.abortConnection, abortConnection);
            session.CompleteUpgrade(this);
            return ProbeStep.Upgraded;
        }
        // Anything else on an upgrade candidate: drop the candidate, the polling session goes on.
        session.CancelUpgrade();
        await WebSocketClosing.CloseAsync(ws, abortConnection);
        return ProbeStep.Dropped;
    }

    /// <summary>Hands one message of the session's own WebSocket to the session; false when it closed the session.</summary>
    private bool Deliver(WebSocketMessageType type, ReadOnlySpan<byte> data)
    {
        bool valid;
        if (type == WebSocketMessageType.Binary)
        {
            session.OnBinary(data);
            valid = true;
        }
        else
        {
            valid = session.OnTextPacket(data);
        }
        if (!valid)
        {
            session.Logger.LogInformation("Engine.IO session {Sid}: invalid packet, closing", session.Id);
            session.Close("parse error");
        }
        return valid;
    }
}
