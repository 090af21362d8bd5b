/*
 * Accepts clients in a background loop and pairs each with its own connection to the target. Two
 * pipes serve a pair, one per direction; each reads chunks, stamps them with a due time and queues
 * them for a writer that waits until then. Only the pipe from the server adds the delay. Disposal
 * cancels the token that the loops share and closes the connections still listed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Velmora.TestSupport;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server (Redis, say) that holds back every answer of the server by
/// <see cref="Delay"/> before passing it on, in order, as a slow or distant server would answer. What the
/// clients send goes through at once. The delay may change at any time; it applies to answers read after that.
/// </summary>
public sealed class SlowRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string targetHost;
    private readonly int targetPort;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Also the lock for its own contents, since the accept loop adds while Dispose enumerates and
    /// clears.
    /// </summary>
    private readonly List<TcpClient> open = [];
    /// <summary>
    /// Held as ticks so that Interlocked can swap it whole while pipes read it on other threads.
    /// </summary>
    private long delayTicks;

    /// <param name="target">host:port of the server.</param>
    public SlowRelay(string target)
    {
        var colon = target.LastIndexOf(':');
        targetHost = target[..colon];
        targetPort = int.Parse(target[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        // Port 0 becomes a real port only here, so Address is valid once the constructor returns.
        listener.Start();
        _ = Accept();
    }

    /// <summary>host:port of the relay, to give the clients instead of the server's.</summary>
    public string Address => $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public TimeSpan Delay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref delayTicks));
        set => Interlocked.Exchange(ref delayTicks, value.Ticks);
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(targetHost, targetPort);
            }
            catch (SocketException)
            {
                // An unreachable server costs this client its connection, but the relay goes on
                // accepting.
                inbound.Dispose();
                continue;
            }
            inbound.NoDelay = outbound.NoDelay = true;
            lock (open)
            {
                open.AddRange([inbound, outbound]);
            }
            _ = Pipe(inbound, outbound, slow: false);
            _ = Pipe(outbound, inbound, slow: true);
        }
    }

    private async Task Pipe(TcpClient from, TcpClient to, bool slow)
    {
        var pending = Channel.CreateUnbounded<(long Due, byte[] Data)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var writer = Write(pending.Reader, to);
        try
        {
            var buffer = new byte[64 * 1024];
            var source = from.GetStream();
            while (true)
            {
                var n = await source.ReadAsync(buffer, stop.Token);
                if (n == 0)
                {
                    break;
                }
                // The due time counts from the read, so delays do not add up: with 50 ms, chunks
                // read at 0 and 10 ms leave at 50 and 60 ms.
                var due = Stopwatch.GetTimestamp() + (slow ? (long)(Delay.TotalSeconds * Stopwatch.Frequency) : 0);
                // The range copies the bytes, which the next read into the same buffer would
                // otherwise overwrite.
                pending.Writer.TryWrite((due, buffer[..n]));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException or OperationCanceledException)
        {
        }
        // Completing the queue lets the writer send what is still held and finish; only then are
        // both sockets closed, which also ends the opposite pipe.
        pending.Writer.TryComplete();
        await writer;
        from.Dispose();
        to.Dispose();
    }

    private async Task Write(ChannelReader<(long Due, byte[] Data)> pending, TcpClient to)
    {
        try
        {
            await foreach (var (due, data) in pending.ReadAllAsync(stop.Token))
            {
                // This is due minus now: negative for a chunk already due, which is then written
                // at once.
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, stop.Token);
                }
                await to.GetStream().WriteAsync(data, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException or OperationCanceledException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var c in open)
            {
                c.Dispose();
            }
            open.Clear();
        }
    }
}
