using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Velmora.Fuzz.Runner;

namespace Velmora.Fuzz.Realtime;

/// <summary>A drawn event case: which of the fuzz's pairs sends it, from which seat, and the event.</summary>
public sealed record EventCase(int Pair, int Sender, string Name, JsonNode?[] Args, string Kind) : IFuzzCase
{
    public string Describe()
    {
        var args = new JsonArray(Args.Select(a => a?.DeepClone()).ToArray()).ToJsonString();
        return $"{Kind}: {(Name.Length > 40 ? Name[..40] + "..." : Name)} {(args.Length > 120 ? args[..120] + "..." : args)}";
    }
}

/// <summary>
/// Malformed game events at the realtime server: wrong types, missing keys, the object where a JSON
/// string is expected and the other way round, unknown events, other and unknown players, oversized
/// payloads. They come from pairs of the fuzz's own players who are kept in staked matches of their
/// own, so the events reach every handler of a running match. After each event an unknown event
/// probes that the connection is still served. The input limits are opened here (floods are the
/// packet target's).
/// </summary>
public sealed class EventTarget : IFuzzTarget
{
    private readonly RealtimeFuzzHost host = new();
    private readonly List<Pair> pairs = [];
    private readonly ConcurrentDictionary<string, int> kinds = new();
    private int inMatch;
    private int matchesStarted;
    private int closedOnDepth;
    private int reconnects;

    private static int Depth(JsonNode? node) => node switch
    {
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(p => Depth(p.Value))),
        _ => 0,
    };
    private readonly SemaphoreSlim requeue = new(1);

    private sealed class Pair(Peer a, Peer b)
    {
        public Peer[] Peers { get; } = [a, b];
        public SemaphoreSlim Gate { get; } = new(1);
    }

    public string Name => "realtime-events";

    public async Task StartAsync(FuzzSettings settings)
    {
        var count = Math.Max(2, settings.Parallel);
        await host.StartAsync(settings, 2 * count + 1, o =>
        {
            o.EventsPerSecond = 1_000_000;
            o.ChatLimit = 1_000_000;
            // A player put back in play alone gets a bot soon, so no case waits long for a match.
            o.PracticeFillTime = TimeSpan.FromMilliseconds(200);
        });
        for (var i = 0; i < count; i++)
        {
            pairs.Add(new Pair(await Peer.Connect(host.BaseUrl, host.Players[2 * i], CancellationToken.None),
                await Peer.Connect(host.BaseUrl, host.Players[2 * i + 1], CancellationToken.None)));
        }
    }

    public IFuzzCase NextCase(Random random)
    {
        var pair = random.Next(pairs.Count);
        var sender = random.Next(2);
        var me = pairs[pair].Peers[sender].Account.PlayerId;
        var others = host.Bystanders.Select(b => b.PlayerId).Append(pairs[pair].Peers[1 - sender].Account.PlayerId).Append("PL000000").ToList();
        var (name, args, kind) = Malformed.Event(random, me, others);
        return new EventCase(pair, sender, name, args, kind);
    }

    public async Task<CaseOutcome> RunAsync(IFuzzCase fuzzCase, CancellationToken ct)
    {
        var c = (EventCase)fuzzCase;
        var pair = pairs[c.Pair];
        await pair.Gate.WaitAsync(ct);
        try
        {
            for (var i = 0; i < pair.Peers.Length; i++)
            {
                if (!pair.Peers[i].Wire.IsOpen)
                {
                    // Back after the server closed it: the new connection takes the player's seat again.
                    await pair.Peers[i].DisposeAsync();
                    pair.Peers[i] = await Peer.Connect(host.BaseUrl, pair.Peers[i].Account, ct);
                    reconnects++;
                }
            }
            if (await InMatch(pair, c.Sender))
            {
                Interlocked.Increment(ref inMatch);
            }
            var peer = pair.Peers[c.Sender];
            var refusedBefore = peer.Refusals;
            var tooDeep = c.Args.Any(a => Depth(a) > 60);
            peer.Wire.Emit(c.Name, c.Args);
            kinds.AddOrUpdate(c.Kind, 1, (_, n) => n + 1);
            if (!await peer.Probe(TimeSpan.FromSeconds(5)))
            {
                if (tooDeep && !peer.Wire.IsOpen)
                {
                    // JSON nested past the packet parser's depth is an invalid packet, and an invalid packet closes the session.
                    closedOnDepth++;
                    return new CaseOutcome(3, false, false);
                }
                return new CaseOutcome(0, false, true, peer.Wire.IsOpen ? "no answer to the probe" : "the server closed the connection");
            }
            // 1: refused with REQUEST_REFUSED; 2: handled or dropped without a word.
            return new CaseOutcome(peer.Refusals > refusedBefore ? 1 : 2, false, false);
        }
        finally
        {
            pair.Gate.Release();
        }
    }

    /// <summary>
    /// Puts the sender (back) in a staked match when its match has ended. Only one pair queues at a time;
    /// who plays whom does not matter, only that the sender's events reach a running match.
    /// </summary>
    private async Task<bool> InMatch(Pair pair, int sender)
    {
        var s = pair.Peers[sender];
        if (s.LastStart is not null && !s.MatchOver)
        {
            return true;
        }
        await requeue.WaitAsync();
        try
        {
            foreach (var p in pair.Peers.Where(p => p.LastStart is null || p.MatchOver))
            {
                // Out of any room or queue first.
                p.Wire.Emit("LEAVE_MATCH");
                if (p.Room is { } room)
                {
                    p.Wire.Emit("EXIT_ROOM", new JsonObject { ["roomId"] = room, ["playerId"] = p.Account.PlayerId });
                    p.Room = null;
                }
                await p.Probe(TimeSpan.FromSeconds(5));
                p.LastStart = null;
                RealtimeFuzzHost.Queue(p, practice: true);
                await p.Probe(TimeSpan.FromSeconds(5));
            }
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(2);
            while (s.LastStart is null && DateTime.UtcNow < deadline)
            {
                await Task.Delay(5);
            }
            if (s.LastStart is not null)
            {
                Interlocked.Increment(ref matchesStarted);
                await s.Probe(TimeSpan.FromSeconds(5));
            }
            return s.LastStart is not null;
        }
        finally
        {
            requeue.Release();
        }
    }

    public async Task<FinalChecks> FinishAsync() => await host.FinishAsync(
    [
        "cases by kind: " + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} x{k.Value}")),
        $"cases sent while the sender was in a running match: {inMatch}; matches the fuzz players were put in: {matchesStarted}",
        $"codes: 1 refused with REQUEST_REFUSED, 2 handled or dropped without a word, 3 closed for JSON nested past the parser's depth ({closedOnDepth}, connection opened again {reconnects} times)",
    ]);

    public async ValueTask DisposeAsync()
    {
        foreach (var p in pairs.SelectMany(p => p.Peers))
        {
            await p.DisposeAsync();
        }
        await host.DisposeAsync();
    }
}
