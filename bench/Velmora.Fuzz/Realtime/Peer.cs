using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Velmora.Fault.Realtime;

namespace Velmora.Fuzz.Realtime;

/// <summary>
/// A player's connection for the realtime fuzz: remembers the events it received, answers whether
/// the server has handled everything sent so far (<see cref="Probe"/>: an unknown event is always
/// refused), and what it heard of its match.
/// </summary>
public sealed class Peer : IAsyncDisposable
{
    private static int probes;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> waiting = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, JsonArray Args)> received = new();

    private Peer(FuzzAccount account, WireClient wire)
    {
        Account = account;
        Wire = wire;
    }

    public FuzzAccount Account { get; }
    public WireClient Wire { get; }
    public volatile JsonObject? LastState;
    public volatile JsonObject? LastStart;
    public volatile bool MatchOver;

    /// <summary>The private room a case put this player in, if any.</summary>
    public volatile string? Room;
    public int Refusals;

    /// <summary>The last REQUEST_REFUSED's event name, for the case that sent it.</summary>
    public volatile string? LastRefusedEvent;

    public static async Task<Peer> Connect(Uri server, FuzzAccount account, CancellationToken ct)
    {
        Peer? peer = null;
        var wire = await WireClient.Player(server, account.PlayerId, account.Token, (name, args) => peer?.Received(name, args), ct);
        peer = new Peer(account, wire);
        return peer;
    }

    /// <summary>Opens a transport as the player without CONNECT: the case decides what to send first.</summary>
    public static async Task<WireClient> Open(Uri server, string? token, CancellationToken ct)
    {
        var wire = new WireClient();
        await wire.OpenAsync(server, token, ct);
        return wire;
    }

    private void Received(string name, JsonArray args)
    {
        var payload = args.Count > 0 && args[0] is JsonObject o ? o : null;
        switch (name)
        {
            case "REQUEST_REFUSED":
                var refused = (string?)payload?["event"];
                if (refused is not null && waiting.TryRemove(refused, out var probe))
                {
                    probe.TrySetResult();
                    return;
                }
                Interlocked.Increment(ref Refusals);
                LastRefusedEvent = refused;
                break;
            case "MATCH_STATE":
                LastState = payload;
                break;
            case "CUSTOM_ROOM_CREATED" or "RoomJoined":
                Room = (string?)payload?["roomId"];
                break;
            case "START_GAME":
                LastStart = payload;
                MatchOver = false;
                // As the client does: it is ready at once, so the first turn does not wait for the start time-out.
                Wire.Emit("ON_GAME_STARTED", new JsonObject { ["playerId"] = Account.PlayerId, ["clientSeed"] = "fuzz" });
                break;
            case "ON_PLAYER_WIN":
                MatchOver = true;
                break;
            case "PLAYER_OUT":
                if ((string?)payload?["playerId"] == Account.PlayerId)
                {
                    MatchOver = true;
                }
                break;
        }
        received.Enqueue((name, args));
        while (received.Count > 200 && received.TryDequeue(out _))
        {
        }
    }

    /// <summary>True once the server has answered an unknown event sent after everything before; false at the cap or when the connection is gone.</summary>
    public static async Task<bool> Probe(WireClient wire, ConcurrentDictionary<string, TaskCompletionSource> waiting, TimeSpan cap)
    {
        var name = "fuzz_probe_" + Interlocked.Increment(ref probes);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting[name] = done;
        wire.Emit(name, new JsonObject());
        var first = await Task.WhenAny(done.Task, wire.Finished, Task.Delay(cap));
        waiting.TryRemove(name, out _);
        return first == done.Task;
    }

    public Task<bool> Probe(TimeSpan cap) => Probe(Wire, waiting, cap);

    public ValueTask DisposeAsync() => Wire.DisposeAsync();
}

/// <summary>A registered player of the fuzz.</summary>
public sealed record FuzzAccount(string RecordId, string PlayerId, string Mobile, string Token);
