using Velmora.SocketIO;
using Velmora.SocketIO.EngineIO;

namespace Velmora.Server.Hosting;

/// <summary>
/// The conformance server (<c>--protocol-test</c>): a raw Engine.IO echo on /engine.io/ and, on /socket.io/, the
/// namespaces "/" and "/custom" that emit "auth" with the handshake's auth payload on connect; on "/", "message"
/// is answered with "message-back" and "message-with-ack" is acknowledged, both with the same arguments.
/// Short heartbeat settings keep time-out checks quick.
/// </summary>
public static class ProtocolTestMode
{
    public static SocketIOOptions Options() => new()
    {
        PingInterval = TimeSpan.FromMilliseconds(300),
        PingTimeout = TimeSpan.FromMilliseconds(200),
        ConnectTimeout = TimeSpan.FromMilliseconds(1000),
        MaxPayload = 1_000_000,
    };

    public static Task<int> RunAsync(CommandLine cl)
    {
        var app = RealtimeOnlyHost.Build(cl.Option("urls") ?? "http://127.0.0.1:3000", LogLevel.Information);
        Map(app, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.SocketIO"));
        return RealtimeOnlyHost.RunAsync(app);
    }

    /// <summary>Maps both conformance endpoints on an application (the tests host it in-process too).</summary>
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
