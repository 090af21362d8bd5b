using System.Net;
using System.Net.Sockets;

namespace Velmora.Client.Tests.Realtime;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server, so a test can cut every connection through it
/// as a network drop would: the transport goes away without a goodbye from either side.
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly List<TcpClient> _open = new();
    private readonly CancellationTokenSource _stop = new();

    public TcpRelay(string targetUrl)
    {
        _target = new Uri(targetUrl);
        _listener.Start();
        _ = Accept();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Connections cut so far.</summary>
    public int Drops { get; private set; }

    private volatile bool _down;

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            if (_down)
            {
                Reset(inbound);
                continue;
            }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(_target.Host, _target.Port); }
            catch (SocketException)
            {
                inbound.Dispose();
                continue;
            }
            lock (_open) _open.AddRange([inbound, outbound]);
            _ = Pipe(inbound, outbound);
            _ = Pipe(outbound, inbound);
        }
    }

    private static async Task Pipe(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException) { }
        from.Dispose();
        to.Dispose();
    }

    /// <summary>Cuts every open connection (with a reset, as a dead network does).</summary>
    public void DropAll()
    {
        lock (_open)
        {
            foreach (var c in _open) Reset(c);
            _open.Clear();
            Drops++;
        }
    }

    /// <summary>
    /// Cuts every open connection and keeps the network down: a reconnection is cut as it comes, so
    /// the outage lasts until <see cref="Restore"/> however fast the client tries again.
    /// </summary>
    public void GoDown()
    {
        _down = true;
        DropAll();
    }

    /// <summary>The network is back: new connections reach the server again.</summary>
    public void Restore() => _down = false;

    private static void Reset(TcpClient c)
    {
        try
        {
            if (c.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        c.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        DropAll();
    }
}
