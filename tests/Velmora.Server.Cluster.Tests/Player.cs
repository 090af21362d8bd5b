/*
 * Keeps one game connection for a registered player and turns its pushed events into something a
 * test can wait for. The socket's callback appends each event to a list and releases a semaphore;
 * Next scans that list, marks what it returns as taken, and sleeps on the semaphore between scans.
 * The list and the taken set are touched only under the lock on the list. Connect must have run
 * before any emit, and it may run again: events from earlier connections stay in the list.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SocketIOClient;

namespace Velmora.Server.Cluster.Tests;

/// <summary>One received event: its name and its first argument.</summary>
public sealed record Received(string Name, JsonObject Payload);

/// <summary>A registered player and their game connection through the load balancer; every event received is kept.</summary>
public sealed class Player : IAsyncDisposable
{
    public static readonly TimeSpan Cap = TimeSpan.FromSeconds(20);

    private readonly List<Received> received = [];
    /// <summary>
    /// Compared by reference, so two events with the same content still count as two and each can
    /// be taken once.
    /// </summary>
    private readonly HashSet<Received> taken = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One permit per event of any name, so a wake-up means "look again", not "your event is here".
    /// </summary>
    private readonly SemaphoreSlim arrived = new(0);
    private SocketIOClient.SocketIO? socket;

    public Player(string playerId, string mobile, string token)
    {
        PlayerId = playerId;
        Mobile = mobile;
        Token = token;
    }

    public string PlayerId { get; }
    public string Mobile { get; }
    public string Token { get; }

    /// <summary>Connects (again) through <paramref name="server"/>, as the client does after losing its connection.</summary>
    public async Task Connect(Uri server)
    {
        if (socket is { } old)
        {
            old.Dispose();
        }
        var s = new SocketIOClient.SocketIO(server.ToString(), new SocketIOOptions
        {
            Path = "/socket.io",
            Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
            Query = [new KeyValuePair<string, string>("token", "QARVO")],
            Auth = new { playerId = PlayerId, sessionToken = Token },
            Reconnection = false,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });
        // Hooked up before connecting, so events sent right after the handshake are not missed.
        s.OnAny((name, response) =>
        {
            var args = JsonNode.Parse(response.ToString())!.AsArray();
            lock (received)
            {
                // An event without an object as first argument is kept with an empty payload. The
                // clone frees the object from the parsed array that is its parent.
                received.Add(new Received(name, args.Count > 0 && args[0] is JsonObject o ? (JsonObject)o.DeepClone() : []));
            }
            arrived.Release();
        });
        // Stored before the attempt, so a failed connection is still disposed by the next Connect
        // or by DisposeAsync.
        socket = s;
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var refused = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        s.OnConnected += (_, _) => connected.TrySetResult();
        s.OnError += (_, e) => refused.TrySetResult(e);
        await s.ConnectAsync().WaitAsync(Cap);
        // WhenAny does not throw on a refusal or a timeout; the assertion below turns either into
        // a message.
        await Task.WhenAny(connected.Task, refused.Task, Task.Delay(Cap));
        Assert.True(s.Connected, $"{PlayerId} could not connect through {server}: " + (refused.Task.IsCompleted ? refused.Task.Result : "no answer"));
    }

    public bool Connected => socket?.Connected == true;

    public Task Emit(string name, object payload) => socket!.EmitAsync(name, payload);

    public Task EmitNone(string name) => socket!.EmitAsync(name);

    /// <summary>Emits the payload as a JSON string holding the object, as the client sends SWITCH_PLAYER.</summary>
    public Task EmitText(string name, object payload) => socket!.EmitAsync(name, JsonSerializer.Serialize(payload));

    /// <summary>The next event of this name that no earlier call took; fails after the cap.</summary>
    public async Task<JsonObject> Next(string name, Func<JsonObject, bool>? test = null)
    {
        var deadline = DateTime.UtcNow + Cap;
        while (true)
        {
            lock (received)
            {
                // Oldest match first. The test delegate runs inside the lock, so it should be
                // quick.
                var hit = received.FirstOrDefault(r => r.Name == name && !taken.Contains(r) && (test is null || test(r.Payload)));
                if (hit is not null)
                {
                    taken.Add(hit);
                    return hit.Payload;
                }
            }
            var left = deadline - DateTime.UtcNow;
            // Permits left by events found without waiting only cause extra scans: after A and B
            // arrive and B is taken at once, a call for C scans three times before it really
            // sleeps.
            if (left <= TimeSpan.Zero || !await arrived.WaitAsync(left))
            {
                throw new Xunit.Sdk.XunitException($"{PlayerId}: no {name} within {Cap.TotalSeconds} s; received: " + Describe());
            }
        }
    }

    /// <summary>Events of this name received so far, taken or not.</summary>
    public int Count(string name)
    {
        lock (received)
        {
            return received.Count(r => r.Name == name);
        }
    }

    public string Describe()
    {
        lock (received)
        {
            return string.Join(" | ", received.Select(r => r.Name + " " + r.Payload.ToJsonString()).TakeLast(20));
        }
    }

    public ValueTask DisposeAsync()
    {
        socket?.Dispose();
        // Makes a second disposal harmless and Connected false.
        socket = null;
        return ValueTask.CompletedTask;
    }
}
