using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Velmora.SocketIO;
using Velmora.SocketIO.Hosting;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Realtime;

/// <summary>One event as the scripted server received it: its name and each argument's raw JSON.</summary>
public sealed record ReceivedEvent(string Name, IReadOnlyList<JsonElement> Args)
{
    public JsonElement Arg => Args[0];
}

/// <summary>
/// A real Socket.IO server on 127.0.0.1 that plays the game server from a script: it records the
/// handshake and every event it receives, and sends whatever a test tells it to, malformed
/// payloads included.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly LoopbackServer _host;
    private readonly SocketIOServer _server;

    private ScriptedServer(LoopbackServer host, SocketIOServer server)
    {
        _host = host;
        _server = server;
        Url = host.Url.ToString();
    }

    public string Url { get; }
    public ConcurrentQueue<ReceivedEvent> Received { get; } = new();
    public ConcurrentQueue<SocketIOHandshake> Handshakes { get; } = new();
    public ConcurrentQueue<string> Disconnects { get; } = new();
    /// <summary>Received events and disconnects, in the order they happened.</summary>
    public ConcurrentQueue<string> Timeline { get; } = new();

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = LoopbackServer.Builder();
        builder.Services.AddSocketIO();
        var app = builder.Build();
        ScriptedServer? self = null;
        var server = app.MapSocketIO("/socket.io", s => s.Main.OnConnection(socket =>
        {
            self!.Handshakes.Enqueue(socket.Handshake);
            socket.OnAny(e =>
            {
                self.Received.Enqueue(new ReceivedEvent(e.Name, e.Args.Select(a => a.Clone()).ToList()));
                self.Timeline.Enqueue(e.Name);
            });
            socket.Disconnected += (_, reason) =>
            {
                self.Disconnects.Enqueue(reason.ToString() ?? "");
                self.Timeline.Enqueue("(disconnected)");
            };
        }));
        self = new ScriptedServer(await LoopbackServer.StartAsync(app), server);
        return self;
    }

    public int Connected => _server.Main.SocketCount;

    /// <summary>Sends an event to every connected client; each argument is raw JSON text.</summary>
    public void EmitRaw(string eventName, params string[] jsonArgs) =>
        _server.Main.Emit(eventName, jsonArgs.Select(a => (object?)JsonDocument.Parse(a).RootElement.Clone()).ToArray());

    public List<ReceivedEvent> Events(string name) => Received.Where(e => e.Name == name).ToList();

    /// <summary>Disconnects every client from the server's side (a Socket.IO DISCONNECT).</summary>
    public void DisconnectAll()
    {
        foreach (var socket in _server.Main.Sockets.ToList()) socket.Disconnect();
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
