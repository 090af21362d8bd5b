using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// The long-polling side of a session: a GET waits for the session's queue and takes it as one payload, a POST
/// brings a payload of packets to the session.
/// </summary>
internal sealed class PollingTransport(EngineIOSession session)
{
    private TaskCompletionSource? pollWaiter;
    private int pollActive;

    /// <summary>Whether a GET is waiting for frames now.</summary>
    public bool PollPending => Volatile.Read(ref pollWaiter) is not null;

    /// <summary>Lets a waiting GET go, to take what was queued.</summary>
    public void Wake() => Interlocked.Exchange(ref pollWaiter, null)?.TrySetResult();

    /// <summary>Answers a GET: waits for frames and writes them as one payload.</summary>
    public async Task PollAsync(HttpContext context)
    {
        if (Interlocked.Exchange(ref pollActive, 1) != 0)
        {
            // A second concurrent poll: the protocol closes the session (the first poll gets the close packet).
            session.Logger.LogInformation("Engine.IO session {Sid}: overlapping polls, closing", session.Id);
            session.Close("transport error");
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        try
        {
            while (session.QueueEmpty)
            {
                var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref pollWaiter, waiter);
                if (!session.QueueEmpty)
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
            Volatile.Write(ref pollActive, 0);
        }
    }

    private async Task WritePayloadAsync(HttpContext context)
    {
        var writer = new ArrayBufferWriter<byte>(256);
        var closing = false;
        while (!closing && session.TryDequeue(out var frame))
        {
            try
            {
                closing = PacketCodec.AppendToPayload(writer, frame);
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
    public async Task PostAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // The application's body limit is for its own endpoints; this transport is bounded by maxPayload.
            limit.MaxRequestBodySize = null;
        }
        if (context.Request.ContentLength > session.Options.MaxPayload || await ReadBodyAsync(context) is not { } read)
        {
            session.Close("transport error");
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var reader = context.Request.BodyReader;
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
            session.Logger.LogInformation("Engine.IO session {Sid}: invalid payload, closing", session.Id);
            session.Close("parse error");
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/html";
        context.Response.ContentLength = 2;
        await context.Response.Body.WriteAsync("ok"u8.ToArray(), context.RequestAborted);
    }

    /// <summary>Reads the whole body, examined but not consumed; null once it outgrows the payload limit.</summary>
    private async Task<ReadResult?> ReadBodyAsync(HttpContext context)
    {
        var maxPayload = session.Options.MaxPayload;
        var reader = context.Request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(context.RequestAborted);
            if (read.Buffer.Length > maxPayload)
            {
                reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                return null;
            }
            if (read.IsCompleted || read.IsCanceled)
            {
                return read;
            }
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    private bool HandlePayload(ReadOnlySpan<byte> payload)
    {
        // Posted payloads are handled one at a time, under the monitor of this transport (never handed out):
        // a session pays for no lock object of its own.
        lock (this)
        {
            if (payload.IsEmpty)
            {
                return false;
            }
            var packets = new PacketCodec.PayloadReader(payload);
            while (session.IsOpen && packets.Next(out var packet))
            {
                if (packet.IsEmpty)
                {
                    return false;
                }
                if (PacketCodec.IsBinary(packet) ? !DeliverBinary(packet) : !session.OnTextPacket(packet))
                {
                    return false;
                }
            }
            return true;
        }
    }

    private bool DeliverBinary(ReadOnlySpan<byte> packet)
    {
        var decoded = ArrayPool<byte>.Shared.Rent(Math.Max(1, PacketCodec.MaxDecodedLength(packet)));
        try
        {
            if (!PacketCodec.TryDecodeBinary(packet, decoded, out var written))
            {
                return false;
            }
            session.OnBinary(decoded.AsSpan(0, written));
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(decoded);
        }
    }
}
