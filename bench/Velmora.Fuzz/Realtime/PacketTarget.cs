using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Fault.Realtime;
using Velmora.Fuzz.Runner;

namespace Velmora.Fuzz.Realtime;

/// <summary>A drawn packet case: what to send on a fresh connection, and whether to CONNECT properly first.</summary>
public sealed record PacketCase(string Kind, bool ConnectFirst, string[] Frames, byte[]? Binary, int Flood) : IFuzzCase
{
    /// <summary>
    /// Cuts the first frame to 80 characters, so a frame of 5,000 brackets still gives a readable
    /// line. A purely binary case has no text frames and shows an empty first one.
    /// </summary>
    public string Describe()
    {
        var first = Frames.Length > 0 ? Frames[0] : "";
        return $"{Kind}: {Frames.Length} frames, first {(first.Length > 80 ? first[..80] + "..." : first)}" +
               (Binary is null ? "" : $", {Binary.Length} binary bytes") + (Flood > 0 ? $", flood of {Flood}" : "");
    }
}

/// <summary>
/// Raw Engine.IO and Socket.IO frames over a WebSocket at the realtime server, with its default input
/// limits: unknown packet types, broken JSON, wrong and unknown namespaces, malformed CONNECTs and auth
/// payloads, events before CONNECT, stray acks and binary placeholders, huge frames, random bytes and
/// floods. Each case has a fresh connection of its own (a player of the fuzz, taken from a pool); the
/// server may refuse, drop or close, but nothing may escape a handler and nothing may change.
/// </summary>
public sealed class PacketTarget : IFuzzTarget
{
    private readonly RealtimeFuzzHost host = new();
    /// <summary>
    /// An account in here is free. A running case owns the one it took until its finally block puts
    /// it back, so two cases never play as the same player at once.
    /// </summary>
    private readonly ConcurrentBag<FuzzAccount> pool = [];
    private readonly ConcurrentDictionary<string, int> kinds = new();
    /// <summary>
    /// One table serves all connections: Peer.Probe numbers its event names from a process-wide
    /// counter, so an answer can complete only the probe that asked for it.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> probes = new(StringComparer.Ordinal);

    public string Name => "realtime-packets";

    public async Task StartAsync(FuzzSettings settings)
    {
        // One player more than the pool needs. With Parallel at 1 this registers 3 players and
        // pools 2; the last stays out of the pool because the host's final check connects as that
        // player.
        await host.StartAsync(settings, Math.Max(2, settings.Parallel) + 1, _ => { });
        foreach (var p in host.Players.Take(host.Players.Count - 1))
        {
            pool.Add(p);
        }
    }

    /// <summary>
    /// Needs a started host, since it picks from the bystanders. Its random choices all come from r
    /// in a fixed sequence, so an added or removed draw changes the later cases of a given seed.
    /// </summary>
    public IFuzzCase NextCase(Random r)
    {
        // A bystander's id, never the sender's own: if the server acted on a frame in that
        // player's name, the host's final comparison of match and balances could show it.
        var someone = host.Bystanders[r.Next(host.Bystanders.Count)].PlayerId;
        // The 4 is an Engine.IO message and the 2 a Socket.IO event. A null payload is still
        // written, as in 42["get_chat_history",null].
        string Event(string name, JsonNode? payload) => "42" + new JsonArray((JsonNode)name, payload).ToJsonString();
        var valid = Event("ROLL_DICE_REQUEST", new JsonObject { ["playerId"] = someone });
        switch (r.Next(12))
        {
            case 0:
            {
                string[] types = ["", "7", "9", "x", "6", "5", "0", "1", "3", "4", "8", "2probe", "3probe", "0{}", "\u0000"];
                return new PacketCase("unknown or misplaced Engine.IO packet", r.Next(2) == 0, [types[r.Next(types.Length)]], null, 0);
            }
            case 1:
            {
                // Mixes text that is not JSON with valid JSON of the wrong shape: 42{} has an
                // object where the event array belongs, and 42[1] has a number for the event's
                // name.
                string[] broken = ["42[", "42]", "42{}", "42\"MOVE_PLAYER\"", "42[]", "42[1]", "42[null]", "42[{}]", "42[\"MOVE_PLAYER\",{\"diceValue\":",
                    "42[\"MOVE_PLAYER\",{]", "42[\"MOVE_PLAYER\"],", "42[\"x\",NaN]", "42[\"x\",1e99999]", "42[\"x\",\"\\ud800\"]", "42[\"x\",'single']",
                    "42" + new string('[', 5000), "42[\"x\"" + new string(',', 3000) + "]", "4", "49", "4x[\"x\"]"];
                return new PacketCase("broken Socket.IO packet or JSON", true, [broken[r.Next(broken.Length)]], null, 0);
            }
            case 2:
            {
                string[] ns = ["40/nope,", "40/nope,{}", "40/custom,{}", "42/nope,[\"ROLL_DICE_REQUEST\",{}]", "41/nope,", "40/,{}",
                    "40" + "/" + new string('n', 2000) + ",", "42/,[\"x\"]", "40nope,", "40/admin,{\"playerId\":\"" + someone + "\"}"];
                return new PacketCase("wrong namespace", r.Next(2) == 0, [ns[r.Next(ns.Length)]], null, 0);
            }
            case 3:
            {
                // ConnectFirst is false because the frame is itself the CONNECT under test; after
                // a proper one it would only be a repeated CONNECT.
                string[] auth = ["40{bad", "40[]", "40\"text\"", "40{\"playerId\":123,\"sessionToken\":[]}", "40{\"playerId\":\"" + someone + "\",\"sessionToken\":\"" + new string('0', 64) + "\"}",
                    "40{\"playerId\":\"" + someone + "\"}", "40{\"sessionToken\":null}", "40" + new JsonObject { ["playerId"] = new string('p', 10_000) }.ToJsonString(), "40null", "40 {}"];
                return new PacketCase("malformed CONNECT or auth", false, [auth[r.Next(auth.Length)]], null, 0);
            }
            case 4:
                return new PacketCase("event before CONNECT", false, [valid, Event("MATCH_MAKING", new JsonObject { ["playerId"] = someone })], null, 0);
            case 5:
            {
                // Digits before the bracket are an ack id, and digits before a dash announce
                // binary attachments: 451- promises one, while the placeholder num 5 under 452-
                // points beyond the two promised.
                string[] acks = ["421[\"ROLL_DICE_REQUEST\",{}]", "43999[]", "430[\"x\"]", "451-[\"MOVE_PLAYER\",{\"_placeholder\":true,\"num\":0}]",
                    "452-[\"x\",{\"_placeholder\":true,\"num\":5}]", "461-0[{\"_placeholder\":true,\"num\":0}]", "45-[\"x\"]", "4599999999999-[\"x\"]",
                    "42" + "9999999999999999999" + "[\"x\"]"];
                // Half the cases follow up with a binary frame, which can serve as the promised
                // attachment; the others leave the server waiting for it.
                var binary = r.Next(2) == 0 ? Encoding.UTF8.GetBytes(Malformed.Garbage(r, r.Next(1, 64))) : null;
                return new PacketCase("stray ack or binary placeholder", true, [acks[r.Next(acks.Length)]], binary, 0);
            }
            case 6:
            {
                // Past maxPayload (1,000,000 bytes) the transport is closed; past the event limit (16 KiB) the event is dropped.
                var size = r.Next(3) switch { 0 => r.Next(1_000_001, 2_500_000), 1 => r.Next(16 * 1024, 900_000), _ => 999_990 };
                // The envelope around the text takes 30 characters, so the frame ends up 10 bytes
                // shorter than size: 999,990 gives 999,980 bytes, just under the transport's
                // limit.
                var frame = Event("send_message", new JsonObject { ["text"] = new string('a', Math.Max(0, size - 40)) });
                return new PacketCase("huge payload", true, [frame], null, 0);
            }
            case 7:
                // The frame goes out once as a normal frame and then Flood more times, so a flood
                // of 60 means 61 sends.
                return new PacketCase("flood", true, [r.Next(2) == 0 ? valid : Event("get_chat_history", null)], null, r.Next(60, 400));
            case 8:
                return new PacketCase("random text", r.Next(2) == 0, [Malformed.Garbage(r, r.Next(1, 300))], null, 0);
            case 9:
            {
                var bytes = new byte[r.Next(1, 300)];
                r.NextBytes(bytes);
                return new PacketCase("random binary frame", r.Next(2) == 0, [], bytes, 0);
            }
            case 10:
            {
                var frame = new StringBuilder(Event("MOVE_PLAYER", new JsonObject { ["diceValue"] = 6, ["pawnNo"] = 1, ["playerId"] = someone }));
                // Makes one to five edits, each placed by the current length, so the index stays
                // valid as the frame shrinks or grows. The edit can hit the leading 42 and so
                // change the packet type. Replacement characters stay below the surrogate range
                // and survive UTF-8 encoding.
                for (var i = r.Next(1, 6); i > 0; i--)
                {
                    var at = r.Next(frame.Length);
                    switch (r.Next(3))
                    {
                        case 0: frame.Remove(at, 1); break;
                        case 1: frame.Insert(at, (char)r.Next(32, 127)); break;
                        default: frame[at] = (char)r.Next(1, 0x2FF); break;
                    }
                }
                return new PacketCase("mutated event frame", true, [frame.ToString()], null, 0);
            }
            default:
                // RunAsync has already connected, so both 40 frames are repeats. 41 leaves the
                // namespace, which makes the last event one sent after a disconnect.
                return new PacketCase("CONNECT twice, then events", true, ["40{}", "40/,{}", valid, "41", valid], null, 0);
        }
    }

    public async Task<CaseOutcome> RunAsync(IFuzzCase fuzzCase, CancellationToken ct)
    {
        var c = (PacketCase)fuzzCase;
        // Counted before an account is taken, so the tally also includes cases that found no free
        // player.
        kinds.AddOrUpdate(c.Kind, 1, (_, n) => n + 1);
        if (!pool.TryTake(out var account))
        {
            return new CaseOutcome(0, false, true, "no free player");
        }
        WireClient? wire = null;
        try
        {
            // The handler is set before the connection opens, so that no early answer goes
            // unheard.
            wire = new WireClient { Received = (name, args) => Answered(name, args) };
            await wire.OpenAsync(host.BaseUrl, "QARVO", ct);
            if (c.ConnectFirst)
            {
                // Joins with the account's real token. A refusal here means the case never reached
                // its own frames, so it is reported apart from the four outcome codes.
                var refusal = await wire.ConnectAsync(new JsonObject { ["playerId"] = account.PlayerId, ["sessionToken"] = account.Token }, TimeSpan.FromSeconds(10));
                if (refusal is not null)
                {
                    return new CaseOutcome(0, false, true, "the player's own CONNECT was refused: " + refusal);
                }
            }
            foreach (var frame in c.Frames)
            {
                await wire.SendNow(Encoding.UTF8.GetBytes(frame), false, ct);
            }
            if (c.Binary is { } binary)
            {
                await wire.SendNow(binary, true, ct);
            }
            // Stops as soon as the server has closed the connection; the flood repeats the first
            // frame, so such a case must have one.
            for (var i = 0; i < c.Flood && wire.IsOpen; i++)
            {
                await wire.SendNow(Encoding.UTF8.GetBytes(c.Frames[0]), false, ct);
            }
            if (c.Flood > 0)
            {
                // Throttled events are dropped, probes too: the flood's figure is that the connection survives it.
                await Task.Delay(50, ct);
                return new CaseOutcome(wire.IsOpen ? 3 : 2, false, false);
            }
            // 1: still served (a probe is answered); 2: closed by the server; 4: open but silent (no namespace joined).
            if (!c.ConnectFirst && wire.IsOpen)
            {
                // A connection that joined no namespace often has no answer to give and would use
                // up the whole wait, hence the shorter cap.
                return new CaseOutcome(await Peer.Probe(wire, probes, TimeSpan.FromMilliseconds(300)) ? 1 : wire.IsOpen ? 4 : 2, false, false);
            }
            return new CaseOutcome(await Peer.Probe(wire, probes, TimeSpan.FromSeconds(1)) ? 1 : wire.IsOpen ? 4 : 2, false, false);
        }
        catch (Exception e) when (e is IOException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
        {
            // The server closed the transport while the case was still sending: a refusal, not a fault.
            return new CaseOutcome(2, false, false, e.Message);
        }
        finally
        {
            // The connection is disposed before the account returns to the pool; the other way
            // round, the next case could play as a player who is still connected.
            if (wire is not null)
            {
                await wire.DisposeAsync();
            }
            pool.Add(account);
        }
    }

    private void Answered(string name, JsonArray args)
    {
        // TryRemove lets one answer complete a probe once. Refusals of the case's own events find
        // no entry here and are ignored.
        if (name == "REQUEST_REFUSED" && args.Count > 0 && args[0] is JsonObject p && (string?)p["event"] is { } e && probes.TryRemove(e, out var done))
        {
            done.TrySetResult();
        }
    }

    public async Task<FinalChecks> FinishAsync() => await host.FinishAsync(
    [
        "cases by kind: " + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} x{k.Value}")),
        "codes: 1 still served, 2 closed by the server, 3 survived the flood, 4 open but silent",
    ]);

    public async ValueTask DisposeAsync() => await host.DisposeAsync();
}
