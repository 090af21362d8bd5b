using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.Harness;
using Velmora.TestSupport;

namespace Velmora.SocketIO.Tests.TestHost;

/// <summary>
/// The conformance server (the same mapping as <c>--protocol-test</c>) on Kestrel at 127.0.0.1 with a free port,
/// plus test namespaces: "/kick", "/guarded", "/asks", "/rooms", "/deep" and "/boom". Kestrel keeps a small body limit,
/// as the REST application does, which the realtime endpoints must not be bound by.
/// </summary>
public sealed class RealtimeTestServer : IAsyncDisposable
{
    public const long RestBodyLimit = 64 * 1024;

    private readonly LoopbackServer host;

    private RealtimeTestServer(LoopbackServer host, SocketIOServer server, ListLogger logs)
    {
        this.host = host;
        Server = server;
        Logs = logs;
        Url = host.Url;
    }

    public SocketIOServer Server { get; }

    public ListLogger Logs { get; }

    /// <summary>The server's base address, without a trailing slash.</summary>
    public Uri Url { get; }

    public string Base => Url.ToString().TrimEnd('/');

    /// <summary>Replies the "/asks" namespace got to its question (args as JSON text, then the attachment in base64).</summary>
    public TaskCompletionSource<string> AskReply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="options">Settings instead of the conformance ones (300 ms pings, 1 s connect time-out).</param>
    /// <param name="direct">Serve WebSockets on the connection, before Kestrel's HTTP layer.</param>
    /// <summary>
    /// A quick heartbeat for tests about pings and time-outs: pings every 300 ms as in the conformance mode, but
    /// 2 s to answer and 2 s to connect, so that a test client slowed by a busy machine still makes the deadlines.
    /// </summary>
    public static SocketIOOptions Lively() => new()
    {
        PingInterval = TimeSpan.FromMilliseconds(300),
        PingTimeout = TimeSpan.FromSeconds(2),
        ConnectTimeout = TimeSpan.FromSeconds(2),
        MaxPayload = 1_000_000,
    };

    public static async Task<RealtimeTestServer> StartAsync(Func<SocketIOOptions>? options = null, bool direct = false)
    {
        var routes = direct ? new DirectWebSocketRoutes() : null;
        var logs = new ListLogger();
        var builder = LoopbackServer.Builder(logs, LogLevel.Debug);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = RestBodyLimit;
            if (routes is not null)
            {
                k.ConfigureEndpointDefaults(l => l.UseDirectWebSockets(routes));
            }
        });
        var app = builder.Build();
        var server = ConformanceEndpoints.Map(app, logs, options: options, direct: routes);
        var host = new RealtimeTestServer(await LoopbackServer.StartAsync(app), server, logs);
        host.AddTestNamespaces();
        return host;
    }

    private void AddTestNamespaces()
    {
        Server.Of("/kick").OnConnection(socket => socket.On("kick-me", _ => socket.Disconnect()));

        Server.Of("/guarded")
            .Use((socket, _) => ValueTask.FromResult(
                socket.Handshake.Auth.TryGetProperty("pass", out var pass) && pass.ValueKind == JsonValueKind.String && pass.GetString() == "secret"
                    ? null
                    : new SocketIOConnectError("unauthorized", new { reason = "bad pass" })))
            .Use((socket, _) =>
            {
                socket.Data["checked"] = true;
                return ValueTask.FromResult<SocketIOConnectError?>(null);
            })
            .OnConnection(socket => socket.Emit("welcome", socket.Data.ContainsKey("checked")));

        Server.Of("/asks").OnConnection(socket => _ = AskAsync(socket));

        var rooms = Server.Of("/rooms");
        rooms.OnConnection(socket =>
        {
            socket.On("join", e =>
            {
                socket.Join(e.Args[0].GetString()!);
                e.Ack?.Send(socket.Id);
            });
            socket.On("leave", e =>
            {
                socket.Leave(e.Args[0].GetString()!);
                e.Ack?.Send(socket.Id);
            });
            socket.On("to-room", e =>
            {
                socket.To(e.Args[0].GetString()!).Emit("said", e.Args[1]);
                e.Ack?.Send();
            });
            socket.On("to-room-all", e =>
            {
                rooms.To(e.Args[0].GetString()!).Emit("said", e.Args[1]);
                e.Ack?.Send();
            });
            socket.On("to-others", e =>
            {
                socket.Broadcast.Emit("said", e.Args[0]);
                e.Ack?.Send();
            });
            socket.On("to-one", e =>
            {
                rooms.To(e.Args[0].GetString()!).Emit("said", e.Args[1]);
                e.Ack?.Send();
            });
            socket.On("to-room-except", e =>
            {
                rooms.To(e.Args[0].GetString()!).Except(e.Args[1].GetString()!).Emit("said", e.Args[2]);
                e.Ack?.Send();
            });
        });

        // Events nested too deeply: reported by an event of its own, or through the acknowledgement asked for.
        Server.Of("/deep").OnConnection(socket =>
        {
            socket.On("echo", e => socket.EmitWithAttachments("echo-back", e.Args, e.Attachments));
            socket.OnUnreadable(u =>
            {
                if (u.Ack is { } ack)
                {
                    ack.Send("unreadable", u.Name, u.Reason);
                }
                else
                {
                    socket.Emit("unreadable", u.Name, u.Reason);
                }
            });
        });

        Server.Of("/boom").OnConnection(socket =>
        {
            socket.On("throw", (Action<SocketIOEvent>)(_ => throw new InvalidOperationException("handler failure")));
            socket.On("throw-async", async _ =>
            {
                await Task.Yield();
                throw new InvalidOperationException("async handler failure");
            });
            socket.On("ping", (args, ack) => ack?.Send("pong", args.Count));
        });
    }

    private async Task AskAsync(SocketIOSocket socket)
    {
        try
        {
            var reply = await socket.EmitWithAckAsync(TimeSpan.FromSeconds(5), "question", "q", 41);
            var text = JsonSerializer.Serialize(reply.Args) + " " + Convert.ToBase64String(reply.Attachments.FirstOrDefault() ?? []);
            AskReply.TrySetResult(text);
            socket.Emit("verdict", "ok", reply.Args.Count);
        }
        catch (Exception e) when (e is TimeoutException or SocketIODisconnectedException)
        {
            AskReply.TrySetException(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Server.Engine.CloseAll();
        await host.DisposeAsync();
    }
}
