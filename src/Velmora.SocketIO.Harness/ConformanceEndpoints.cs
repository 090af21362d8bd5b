using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.EngineIO;
using Velmora.SocketIO.Hosting;

namespace Velmora.SocketIO.Harness;

/// <summary>
/// The conformance endpoints: a raw Engine.IO echo on /engine.io/ and, on /socket.io/, the namespaces "/" and
/// "/custom" that emit "auth" with the handshake's auth payload on connect; on "/", "message" is answered with
/// "message-back" and "message-with-ack" is acknowledged, both with the same arguments. Short heartbeat settings
/// keep time-out checks quick. The server's <c>--protocol-test</c> mode and the Socket.IO tests host the same mapping.
/// </summary>
public static class ConformanceEndpoints
{
    public static SocketIOOptions Options() => new()
    {
        PingInterval = TimeSpan.FromMilliseconds(300),
        PingTimeout = TimeSpan.FromMilliseconds(200),
        ConnectTimeout = TimeSpan.FromMilliseconds(1000),
        MaxPayload = 1_000_000,
    };

    /// <summary>Maps both conformance endpoints on an application.</summary>
    /// <param name="endpoints">The application to map them on.</param>
    /// <param name="logger">Where both servers log.</param>
    /// <param name="time">The servers' clock (the system clock when not given).</param>
    /// <param name="options">Other settings than the conformance ones (for tests that need a slower heartbeat).</param>
    /// <param name="direct">When given, both servers' WebSockets are also served before the HTTP layer.</param>
    public static SocketIOServer Map(IEndpointRouteBuilder endpoints, ILogger logger, TimeProvider? time = null, Func<SocketIOOptions>? options = null,
        DirectWebSocketRoutes? direct = null)
    {
        options ??= Options;
        var echo = new EngineIOServer(options(), new Echo(), logger, time);
        endpoints.MapEngineIO("/engine.io", echo);

        var server = new SocketIOServer(options(), logger, time);
        direct?.Add("/engine.io", echo).Add("/socket.io", server.Engine);
        foreach (var name in new[] { "/", "/custom" })
        {
            server.Of(name).OnConnection(socket => socket.Emit("auth", socket.Handshake.Auth));
        }
        server.Main.OnConnection(socket =>
        {
            socket.On("message", e => socket.EmitWithAttachments("message-back", e.Args, e.Attachments));
            socket.On("message-with-ack", e => e.Ack?.SendWithAttachments(e.Args, e.Attachments));
        });
        endpoints.MapSocketIO("/socket.io", server);
        return server;
    }

    /// <summary>Sends every message back as it came, text as text and binary as binary.</summary>
    private sealed class Echo : IEngineIOHandler
    {
        public void OnOpen(EngineIOSession session)
        {
        }

        public void OnMessage(EngineIOSession session, ReadOnlySpan<byte> text) => session.Send(text);

        public void OnBinary(EngineIOSession session, ReadOnlySpan<byte> data) => session.SendBinary(data);

        public void OnClose(EngineIOSession session, string reason)
        {
        }
    }
}
