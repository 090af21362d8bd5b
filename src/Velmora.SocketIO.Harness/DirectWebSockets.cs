using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.WebUtilities;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO.Harness;

/// <summary>
/// Serves Engine.IO WebSocket connections straight on Kestrel's connection, before its HTTP layer. A WebSocket
/// lives as long as its connection, and the HTTP request objects it would otherwise keep (request and response
/// headers, context, body streams) cost each idle client several kilobytes and each message a few extra hops.
/// Only a first request that is a valid Engine.IO WebSocket request for one of the given paths is taken; every
/// other connection (and any request this code does not accept) goes on to the HTTP pipeline unchanged, where
/// the same servers are mapped as usual and answer with the protocol's errors.
/// </summary>
public static class DirectWebSockets
{
    private const int MaxHeadBytes = 8 * 1024;
    private static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Adds the direct WebSocket path to a Kestrel listener for the servers in <paramref name="routes"/> (which may
    /// be filled in after the listener is configured). Map the same servers with <c>MapSocketIO</c>/<c>MapEngineIO</c>
    /// too: polling, and every request this path leaves alone, are served there.
    /// </summary>
    /// <param name="listen">The listener, e.g. from <c>ConfigureKestrel(k => k.ConfigureEndpointDefaults(l => ...))</c>.</param>
    /// <param name="routes">The paths and servers to serve.</param>
    public static ListenOptions UseDirectWebSockets(this ListenOptions listen, DirectWebSocketRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        listen.Use(next => connection => ServeAsync(connection, next, routes.Snapshot));
        return listen;
    }

    private static async Task ServeAsync(ConnectionContext connection, ConnectionDelegate next, (string Path, EngineIOServer Server)[] routes)
    {
        if (routes.Length == 0)
        {
            await next(connection);
            return;
        }
        var input = connection.Transport.Input;
        if (await ReadHeadAsync(connection) is not (var read, var headLength))
        {
            connection.Abort();
            return;
        }
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        var request = headLength > 0 ? Parse(read.Buffer.Slice(0, headLength), routes, remote) : null;
        if (request is not { } accepted)
        {
            // Nothing consumed and nothing marked examined: the HTTP layer reads the same bytes at once.
            input.AdvanceTo(read.Buffer.Start);
            await next(connection);
            return;
        }
        input.AdvanceTo(read.Buffer.GetPosition(headLength));
        var (server, info, key, sid) = accepted;
        var upgrading = sid is null ? null : server.UpgradableSession(sid);
        // A known session that already has its WebSocket: this one is accepted and closed, as over HTTP.
        var turnedAway = sid is not null && upgrading is null && server.HasSession(sid);
        if (sid is not null && upgrading is null && !turnedAway)
        {
            const string body = "{\"code\":3,\"message\":\"Bad request\"}";
            await WriteAsync(connection.Transport.Output,
                $"HTTP/1.1 400 Bad Request\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
            return;
        }
        await WriteAsync(connection.Transport.Output,
            $"HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Accept: {EngineIOServer.AcceptKey(key)}\r\n\r\n");
        var ws = WebSocket.CreateFromStream(new DuplexPipeStream(connection.Transport), new WebSocketCreationOptions
        {
            IsServer = true,
            KeepAliveInterval = TimeSpan.Zero,
        });
        if (turnedAway)
        {
            await WebSocketClosing.TurnAwayAsync(ws, connection.Abort);
        }
        else if (upgrading is not null)
        {
            await upgrading.RunWebSocketAsync(ws, probe: true, connection.Abort, connection.ConnectionClosed);
        }
        else
        {
            await server.RunNew(ws, info, connection.Abort, connection.ConnectionClosed);
        }
    }

    /// <summary>
    /// Reads until the request head is complete (its length), the input ends or the head grows too long (length 0);
    /// null when the client did not finish its head in time, which drops it as Kestrel's own request-headers
    /// time-out does.
    /// </summary>
    private static async Task<(ReadResult Read, int HeadLength)?> ReadHeadAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;
        using var headTimeout = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed);
        headTimeout.CancelAfter(HeadTimeout);
        try
        {
            while (true)
            {
                var read = await input.ReadAsync(headTimeout.Token);
                var headLength = HeadLength(read.Buffer);
                if (headLength > 0 || read.IsCompleted || read.Buffer.Length > MaxHeadBytes)
                {
                    return (read, headLength);
                }
                input.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    private static async Task WriteAsync(PipeWriter output, string text)
    {
        await output.WriteAsync(Encoding.ASCII.GetBytes(text));
    }

    /// <summary>Bytes up to and including the blank line that ends the request head; 0 if it is not all there.</summary>
    private static int HeadLength(ReadOnlySequence<byte> buffer)
    {
        var reader = new SequenceReader<byte>(buffer.Length > MaxHeadBytes ? buffer.Slice(0, MaxHeadBytes) : buffer);
        return reader.TryReadTo(out ReadOnlySequence<byte> head, "\r\n\r\n"u8, advancePastDelimiter: true) ? (int)head.Length + 4 : 0;
    }

    /// <summary>A valid Engine.IO 4 WebSocket request for one of the routes, or null (left to the HTTP layer).</summary>
    private static (EngineIOServer Server, EngineIORequestInfo Info, string Key, string? Sid)? Parse(
        ReadOnlySequence<byte> head, (string Path, EngineIOServer Server)[] routes, IPAddress? remote)
    {
        var text = Encoding.Latin1.GetString(head);
        var lines = text.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || requestLine[0] != "GET" || requestLine[2] != "HTTP/1.1")
        {
            return null;
        }
        var target = requestLine[1];
        var queryStart = target.IndexOf('?');
        var path = queryStart < 0 ? target : target[..queryStart];
        var route = Array.FindIndex(routes, r => path == r.Path || path + "/" == r.Path);
        if (route < 0 || queryStart < 0)
        {
            return null;
        }
        var server = routes[route].Server;
        var parsed = QueryHelpers.ParseQuery(target[queryStart..]);
        if (parsed.GetValueOrDefault("EIO") != "4" || parsed.GetValueOrDefault("transport") != "websocket" || !server.Options.AllowWebSocket)
        {
            return null;
        }
        var headers = new List<KeyValuePair<string, string>>(lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon > 0)
            {
                headers.Add(KeyValuePair.Create(lines[i][..colon].Trim(), lines[i][(colon + 1)..].Trim()));
            }
        }
        var headerMap = new SmallMap(headers, StringComparer.OrdinalIgnoreCase);
        if (!headerMap.TryGetValue("Upgrade", out var upgrade) || !upgrade.Contains("websocket", StringComparison.OrdinalIgnoreCase)
            || !headerMap.TryGetValue("Connection", out var connectionHeader) || !connectionHeader.Contains("upgrade", StringComparison.OrdinalIgnoreCase)
            || !headerMap.TryGetValue("Sec-WebSocket-Version", out var version) || version != "13"
            || !headerMap.TryGetValue("Sec-WebSocket-Key", out var key) || key.Length == 0
            || headerMap.ContainsKey("Content-Length") || headerMap.ContainsKey("Transfer-Encoding"))
        {
            return null;
        }
        var query = new SmallMap(parsed.Select(p => KeyValuePair.Create(p.Key, p.Value.ToString())), StringComparer.Ordinal);
        var sid = parsed.TryGetValue("sid", out var sidValue) && sidValue.ToString().Length > 0 ? sidValue.ToString() : null;
        return (server, new EngineIORequestInfo(query, headerMap, remote), key, sid);
    }

    /// <summary>The connection's pipes as one stream, for the WebSocket.</summary>
    private sealed class DuplexPipeStream(IDuplexPipe pipe) : Stream
    {
        private readonly Stream input = pipe.Input.AsStream(leaveOpen: true);
        private readonly Stream output = pipe.Output.AsStream(leaveOpen: true);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => input.ReadAsync(buffer, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            input.ReadAsync(buffer, offset, count, cancellationToken);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => output.WriteAsync(buffer, cancellationToken);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            output.WriteAsync(buffer, offset, count, cancellationToken);

        public override Task FlushAsync(CancellationToken cancellationToken) => output.FlushAsync(cancellationToken);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override void Flush() => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                input.Dispose();
                output.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>The paths and Engine.IO servers that <see cref="DirectWebSockets.UseDirectWebSockets"/> serves.</summary>
public sealed class DirectWebSocketRoutes
{
    private readonly Lock gate = new();
    private volatile (string Path, EngineIOServer Server)[] routes = [];

    /// <summary>Serves WebSocket requests to <paramref name="path"/> (e.g. "/socket.io") with this server.</summary>
    public DirectWebSocketRoutes Add(string path, EngineIOServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        lock (gate)
        {
            routes = [.. routes, ("/" + path.Trim('/') + "/", server)];
        }
        return this;
    }

    internal (string Path, EngineIOServer Server)[] Snapshot => routes;
}
