using System.Text.Json;
using System.Text.Json.Nodes;
using SocketIOClient;

namespace Velmora.Server.Tests.Realtime;

/// <summary>One received event: its name and its arguments.</summary>
public sealed record Received(string Name, JsonArray Args)
{
    public JsonObject Payload => Args.Count > 0 && Args[0] is JsonObject o ? o : [];
}

/// <summary>
/// A player's Socket.IO connection through the SocketIOClient package, over a real WebSocket. It keeps
/// every event it receives; <see cref="Next"/> waits (with a cap) for the next one of a name.
/// </summary>
public sealed class GameClient : IAsyncDisposable
{
    public static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);

    private readonly List<Received> received = [];
    private readonly HashSet<Received> taken = new(ReferenceEqualityComparer.Instance);
    private readonly SemaphoreSlim arrived = new(0);
    private readonly TaskCompletionSource<string> error = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string> disconnected = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameClient(SocketIOClient.SocketIO socket, Session? session)
    {
        Socket = socket;
        Session = session;
        socket.OnAny((name, response) =>
        {
            var args = JsonNode.Parse(response.ToString())!.AsArray();
            lock (received)
            {
                received.Add(new Received(name, args));
            }
            arrived.Release();
        });
        socket.OnError += (_, e) => error.TrySetResult(e);
        socket.OnDisconnected += (_, e) => disconnected.TrySetResult(e);
    }

    public SocketIOClient.SocketIO Socket { get; }
    public Session? Session { get; }
    public string PlayerId => Session!.PlayerId;

    /// <summary>The connect_error message, once the server refused the connection.</summary>
    public Task<string> Error => error.Task;

    /// <summary>Completes with the reason when the connection ends.</summary>
    public Task<string> Disconnected => disconnected.Task;

    public static SocketIOClient.SocketIO NewSocket(Uri server, string? token, object? auth) =>
        new(server.ToString(), new SocketIOOptions
        {
            Path = "/socket.io",
            Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
            Query = token is null ? [] : [new KeyValuePair<string, string>("token", token)],
            Auth = auth,
            Reconnection = false,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });

    /// <summary>Connects as the player of a session, as the client does.</summary>
    public static async Task<GameClient> Connect(Uri server, Session session)
    {
        var client = new GameClient(NewSocket(server, "QARVO", new { playerId = session.PlayerId, sessionToken = session.Token }), session);
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Socket.OnConnected += (_, _) => connected.TrySetResult();
        await client.Socket.ConnectAsync().WaitAsync(Cap);
        await Task.WhenAny(connected.Task, client.Error, Task.Delay(Cap));
        Assert.True(client.Socket.Connected, "The game connection was not accepted: " + (client.Error.IsCompleted ? client.Error.Result : "no answer"));
        return client;
    }

    /// <summary>Tries to connect with the given token and auth payload; returns the client without asserting.</summary>
    public static async Task<GameClient> TryConnect(Uri server, string? token, object? auth)
    {
        var client = new GameClient(NewSocket(server, token, auth), null);
        var connecting = client.Socket.ConnectAsync();
        await Task.WhenAny(connecting, client.Error, Task.Delay(Cap));
        return client;
    }

    public Task Emit(string name, object payload) => Socket.EmitAsync(name, payload);

    public Task EmitNone(string name) => Socket.EmitAsync(name);

    /// <summary>Emits the payload as a JSON string holding the object, as the client sends joinRoom, SWITCH_PLAYER and AVOID_SWITCHING_PLAYER.</summary>
    public Task EmitText(string name, object payload) => Socket.EmitAsync(name, JsonSerializer.Serialize(payload));

    /// <summary>The next event of this name (matching the test) that no earlier call took; fails after the cap.</summary>
    public async Task<Received> Next(string name, Func<JsonObject, bool>? test = null, TimeSpan? cap = null)
    {
        var deadline = DateTime.UtcNow + (cap ?? Cap);
        while (true)
        {
            lock (received)
            {
                var hit = received.FirstOrDefault(r => r.Name == name && !taken.Contains(r) && (test is null || test(r.Payload)));
                if (hit is not null)
                {
                    taken.Add(hit);
                    return hit;
                }
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await arrived.WaitAsync(left))
            {
                throw new Xunit.Sdk.XunitException($"{PlayerId}: no {name} within {(cap ?? Cap).TotalSeconds} s; received: " + Describe());
            }
        }
    }

    public async Task<JsonObject> NextPayload(string name, Func<JsonObject, bool>? test = null) => (await Next(name, test)).Payload;

    /// <summary>Events of this name not taken yet (a snapshot).</summary>
    public List<Received> Pending(string name)
    {
        lock (received)
        {
            return received.Where(r => r.Name == name && !taken.Contains(r)).ToList();
        }
    }

    /// <summary>The last event of this name received, taken or not.</summary>
    public Received Last(string name)
    {
        lock (received)
        {
            return received.Last(r => r.Name == name);
        }
    }

    public int Count(string name)
    {
        lock (received)
        {
            return received.Count(r => r.Name == name);
        }
    }

    /// <summary>Waits until the server has answered everything sent so far: a round trip through an event it always answers.</summary>
    public async Task Sync()
    {
        await Emit("ping_sync_probe", new { });
        await Next("REQUEST_REFUSED", p => (string?)p["event"] == "ping_sync_probe");
    }

    public string Describe()
    {
        lock (received)
        {
            return string.Join(" | ", received.Select(r => r.Name + " " + r.Args.ToJsonString()).TakeLast(30));
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (Socket.Connected)
            {
                await Socket.DisconnectAsync().WaitAsync(Cap);
            }
        }
        catch (Exception e) when (e is TimeoutException or ObjectDisposedException or InvalidOperationException)
        {
            // The server may already have closed it.
        }
        Socket.Dispose();
    }
}
