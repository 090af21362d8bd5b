using System.Buffers.Text;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Velmora.Realtime.Load;

/// <summary>
/// A lean Socket.IO client over one WebSocket: connects to "/", joins its room, then rolls in a closed loop
/// (optionally paced) and times each roll until the room-wide "rolled" that names it arrives. Pings are answered.
/// </summary>
internal sealed class LoadClient : IAsyncDisposable
{
    private readonly ClientWebSocket ws = new();
    private readonly byte[] receiveBuffer = new byte[1024];
    private readonly byte[] sendBuffer = new byte[256];
    private readonly byte[] rollPrefix;
    private readonly byte[] marker;
    private readonly Match isMine;
    private long completed;
    private long delivered;

    private LoadClient(string room, string playerId)
    {
        Room = room;
        // The lambda reads the marker field when it is called, so creating it before the marker is
        // assigned is fine. Keeping one delegate avoids an allocation per roll.
        isMine = m => m.IndexOf(marker) >= 0;
        rollPrefix = Encoding.UTF8.GetBytes($"42[\"roll\",{{\"room\":\"{room}\",\"playerId\":\"{playerId}\",\"t\":");
        // The closing quote is part of the marker, so "p-1" does not match a message about "p-10".
        marker = Encoding.UTF8.GetBytes($"\"playerId\":\"{playerId}\"");
    }

    public string Room { get; }

    public long Completed => Volatile.Read(ref completed);

    /// <summary>"rolled" received, this client's own and its room-mates'.</summary>
    public long Delivered => Volatile.Read(ref delivered);

    public static async Task<LoadClient> ConnectAsync(Uri server, string room, string playerId, bool join, CancellationToken ct)
    {
        var client = new LoadClient(room, playerId);
        client.ws.Options.KeepAliveInterval = TimeSpan.Zero;
        var uri = new Uri($"ws://{server.Authority}/socket.io/?EIO=4&transport=websocket");
        var step = "the WebSocket connect";
        try
        {
            await client.ws.ConnectAsync(uri, ct);
            step = "the Engine.IO open packet";
            await client.ReceiveUntilAsync(static m => m.Length > 0 && m[0] == (byte)'0', ct);
            step = "the Socket.IO CONNECT";
            await client.SendAsync("40"u8.ToArray(), ct);
            await client.ReceiveUntilAsync(static m => m.Length > 1 && m[0] == (byte)'4' && m[1] == (byte)'0', ct);
            if (join)
            {
                step = "the join";
                await client.SendAsync(Encoding.UTF8.GetBytes($"42[\"join\",\"{room}\"]"), ct);
            }
            return client;
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or HttpRequestException or IOException)
        {
            await client.DisposeAsync();
            var cause = e is OperationCanceledException ? "no answer in time" : Innermost(e);
            throw new ConnectFailure($"client {playerId} to {uri}: {step} failed ({cause})", e);
        }
    }

    private static string Innermost(Exception e)
    {
        var text = $"{e.GetType().Name}: {e.Message}";
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += $" <- {inner.GetType().Name}: {inner.Message}";
        }
        return text;
    }

    /// <summary>Rolls until <paramref name="stop"/>; with a pace, at most one roll per interval.</summary>
    public async Task RunAsync(LatencyHistogram latencies, Func<bool> recording, TimeSpan? pace, CancellationToken stop)
    {
        var next = Stopwatch.GetTimestamp();
        // Zero means unpaced. As an example, 256 clients sharing 1000 rolls per second get a pace
        // of 0.256 s each, converted here to Stopwatch ticks.
        var interval = pace is { } p ? (long)(p.TotalSeconds * Stopwatch.Frequency) : 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (interval > 0)
                {
                    // The schedule advances from the previous slot, not from now, so a slow roll
                    // is followed by rolls without a wait until it has caught up. With a 100 ms
                    // interval, a roll sent at 100 that returns at 350 makes the slots at 200 and
                    // 300 start at once, and the one at 400 waits.
                    next += interval;
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait, stop);
                    }
                }
                // Taken after the pacing delay, so time spent behind schedule is not part of the
                // measured latency.
                var started = Stopwatch.GetTimestamp();
                rollPrefix.CopyTo(sendBuffer, 0);
                var length = rollPrefix.Length;
                Utf8Formatter.TryFormat(started, sendBuffer.AsSpan(length), out var written);
                length += written;
                "}]"u8.CopyTo(sendBuffer.AsSpan(length));
                length += 2;
                await ws.SendAsync(sendBuffer.AsMemory(0, length), WebSocketMessageType.Text, true, stop);
                await ReceiveUntilAsync(isMine, stop);
                var micros = (long)Stopwatch.GetElapsedTime(started).TotalMicroseconds;
                // Asked when the reply arrives, so a roll sent before the window opened but
                // answered inside it is recorded.
                if (recording())
                {
                    latencies.Record(micros);
                }
                Interlocked.Increment(ref completed);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The run ended (or the server went away, which the totals show).
        }
    }

    /// <summary>Stays connected, answering pings, until <paramref name="stop"/>.</summary>
    public async Task IdleAsync(CancellationToken stop)
    {
        try
        {
            // The predicate never matches, so this ends only by cancellation, a close or a
            // connection error.
            await ReceiveUntilAsync(static _ => false, stop);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
    }

    private delegate bool Match(ReadOnlySpan<byte> message);

    private async Task ReceiveUntilAsync(Match match, CancellationToken ct)
    {
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await ws.ReceiveAsync(receiveBuffer.AsMemory(length == receiveBuffer.Length ? 0 : length), ct);
                length = Math.Min(receiveBuffer.Length, length + result.Count);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    throw new WebSocketException("the server closed the connection");
                }
            }
            while (!result.EndOfMessage);
            if (length == 1 && receiveBuffer[0] == (byte)'2')
            {
                await SendAsync("3"u8.ToArray(), ct);
                continue;
            }
            if (receiveBuffer.AsSpan(0, length).StartsWith("42[\"rolled\""u8))
            {
                Interlocked.Increment(ref delivered);
            }
            if (match(receiveBuffer.AsSpan(0, length)))
            {
                return;
            }
        }
    }

    private ValueTask SendAsync(byte[] data, CancellationToken ct) => ws.SendAsync(data.AsMemory(), WebSocketMessageType.Text, true, ct);

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Cancelling a pending receive aborts the socket, so after a stopped loop the close
            // frame is usually skipped. When it is sent, the peer's answer is not awaited and the
            // attempt is limited to one second.
            if (ws.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        ws.Abort();
        ws.Dispose();
    }
}
