using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Rules;

namespace Velmora.Fault.Realtime;

/// <summary>A registered player as the client holds it after logging in.</summary>
public sealed record Account(string RecordId, string PlayerId, string Mobile, string Token);

/// <summary>How one match ended as one player saw it.</summary>
public sealed record MatchSeen(string MatchId, string? Winner, int Wins, bool Out);

/// <summary>
/// A scripted game client: queues, answers START_GAME, throws when the server names it, moves the
/// pawn the bots would, reports walks and arrivals, and keeps its own board in the rules model from
/// what the server announces. When its board and the server's part (a refusal), it takes the
/// server's picture (MATCH_STATE, asked for by queueing again) and goes on; the server decides
/// everything, so a client never stalls a match for longer than a turn's time.
/// </summary>
public sealed class MatchPlayer
{
    /// <summary>
    /// Supplies only the clientSeed sent with ON_GAME_STARTED; the pawn to move comes from
    /// BotPolicy.
    /// </summary>
    private readonly Random random;
    private readonly Func<int, Task>? beforeRoll;
    /// <summary>
    /// Held while an event is handled and while the connection is swapped. C# allows no await
    /// inside a lock, so methods that await do it outside.
    /// </summary>
    private readonly object gate = new();
    private WireClient? wire;
    private List<string> ids = [];
    /// <summary>
    /// This player's index in ids, which is also its player index on the board; -1 until a match
    /// starts.
    /// </summary>
    private int me = -1;
    private GameState? model;
    /// <summary>
    /// True while the board has already moved on to the next turn but the server's
    /// PLAYER_FINISHED_MOVING or SWITCH_PLAYER for it is still to come. ActIfMine holds back its
    /// throw meanwhile.
    /// </summary>
    private bool echoDue;
    /// <summary>
    /// Index of the next die: one more than the dieIndex of the last DICE_ROLLED, so 5 after die 4.
    /// </summary>
    private int dieIndex;
    private string? matchId;
    /// <summary>
    /// Allows one request for the server's state at a time; START_GAME and FromState clear it.
    /// </summary>
    private bool resyncAsked;

    /// <param name="beforeRoll">Awaited before each of this player's throws with the index of the die to come (a barrier, a drop).</param>
    public MatchPlayer(Account account, int seed, TimeSpan think, Func<int, Task>? beforeRoll = null)
    {
        Account = account;
        random = new Random(seed);
        Think = think;
        this.beforeRoll = beforeRoll;
    }

    public Account Account { get; }
    public TimeSpan Think { get; }
    public string? MatchId => matchId;
    /// <summary>
    /// False between Queue and START_GAME, because Queue clears matchId, and false again once End
    /// has set Over.
    /// </summary>
    public bool InMatch => matchId is not null && !Over;
    public bool Over { get; private set; }
    public string? Winner { get; private set; }
    /// <summary>
    /// Runs on over all of this player's matches, since Queue does not reset it.
    /// </summary>
    public int WinsSeen { get; private set; }
    public bool WasOut { get; private set; }
    public int Resyncs { get; private set; }
    public int Starts { get; private set; }
    public int MatchStates { get; private set; }
    public ConcurrentDictionary<string, int> Refusals { get; } = new();

    /// <summary>ON_PLAYER_WIN events received per match: exactly one each.</summary>
    public ConcurrentDictionary<string, int> WinEvents { get; } = new();
    public List<MatchSeen> Finished { get; } = [];
    public WireClient? Wire => wire;

    /// <summary>Completes when the match this player is in has ended for it (a result, or it is out).</summary>
    public TaskCompletionSource<MatchSeen> Ended { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Serves for the first connection and for a reconnection after Abort. The board and match id
    /// are left alone, so a reconnected player still counts as in its match; if connecting throws,
    /// the old connection stays in place.
    /// </summary>
    public async Task ConnectAsync(Uri server, CancellationToken ct)
    {
        var w = await WireClient.Player(server, Account.PlayerId, Account.Token, Received, ct);
        lock (gate)
        {
            wire = w;
        }
    }

    /// <summary>Asks for a match at a stake (whole rupees) with this many players; ready for the next one.</summary>
    public void Queue(int roomAmount, int players)
    {
        // The old match is cleared and the request sent under one lock, so that no event of the
        // new match can be handled first and then be wiped by the clearing.
        lock (gate)
        {
            Over = false;
            matchId = null;
            model = null;
            Winner = null;
            WasOut = false;
            // A completed source cannot be reset, so each match gets a new one and callers must
            // read Ended after Queue. Continuations run asynchronously because End completes it
            // with the lock held.
            Ended = new TaskCompletionSource<MatchSeen>(TaskCreationOptions.RunContinuationsAsynchronously);
            wire?.Emit("MATCH_MAKING", new JsonObject
            {
                ["playerId"] = Account.PlayerId, ["profile"] = 0, ["playerWallet"] = 0, ["playerName"] = "x",
                ["playersCount"] = players, ["roomAmount"] = roomAmount,
            });
        }
        lastQueue = (roomAmount, players);
    }

    /// <summary>
    /// Repeated by AskAgain and Resync, so that they name the same stake and player count as the
    /// last Queue.
    /// </summary>
    private (int RoomAmount, int Players) lastQueue;

    private const string SyncProbe = "bench_sync_probe";
    private TaskCompletionSource? synced;

    /// <summary>Completes once the server has handled everything sent before: it answers an unknown event with a refusal.</summary>
    public async Task SyncAsync(TimeSpan cap)
    {
        TaskCompletionSource done;
        lock (gate)
        {
            // Serves one caller at a time, since a new call replaces the source that the answer
            // completes.
            done = synced = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            wire?.Emit(SyncProbe, new JsonObject());
        }
        // Awaited outside the lock, which Handle needs in order to complete it. A TimeoutException
        // follows after the cap, also when there was no connection to send the probe on.
        await done.Task.WaitAsync(cap);
    }

    /// <summary>Asks for the same match again, as a client does after it reconnected; the server answers MATCH_STATE.</summary>
    public void AskAgain()
    {
        lock (gate)
        {
            wire?.Emit("MATCH_MAKING", new JsonObject
            {
                ["playerId"] = Account.PlayerId, ["profile"] = 0, ["playerWallet"] = 0, ["playerName"] = "x",
                ["playersCount"] = lastQueue.Players, ["roomAmount"] = lastQueue.RoomAmount,
            });
        }
    }

    /// <summary>Drops the transport with no Socket.IO disconnect.</summary>
    public void Abort()
    {
        lock (gate)
        {
            wire?.Abort();
        }
    }

    public async Task CloseAsync()
    {
        // The connection is taken out under the lock, so a second call finds nothing to dispose
        // and later sends do nothing.
        WireClient? w;
        lock (gate)
        {
            w = wire;
            wire = null;
        }
        if (w is not null)
        {
            await w.DisposeAsync();
        }
    }

    private void Received(string name, JsonArray args)
    {
        // Only the first argument is read; if it is missing or not an object, an empty object
        // stands in for it.
        var payload = args.Count > 0 && args[0] is JsonObject o ? o : [];
        lock (gate)
        {
            try
            {
                Handle(name, payload);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or NullReferenceException
                                         or KeyNotFoundException)
            {
                // Our board could not follow the announcement: take the server's picture.
                Resync();
            }
        }
    }

    private void Handle(string name, JsonObject p)
    {
        // Events that need no board to check against are handled first and return; the turn events
        // go on to the second switch.
        switch (name)
        {
            case "START_GAME":
                Starts++;
                ids = p["allPlayersId"]!.AsArray().Select(n => (string)n!).ToList();
                me = ids.IndexOf(Account.PlayerId);
                matchId = (string?)p["matchId"];
                // Board players are numbered by their place in allPlayersId: with ids A, B and B
                // to throw, the board starts at player 1.
                model = GameState.Start(RuleSet.Online, ids.Count, ids.IndexOf((string)p["currentPlayerId"]!));
                echoDue = false;
                resyncAsked = false;
                dieIndex = 0;
                Over = false;
                wire?.Emit("ON_GAME_STARTED", new JsonObject { ["playerId"] = Account.PlayerId, ["clientSeed"] = "c" + random.Next() });
                ActIfMine();
                return;
            case "MATCH_STATE":
                MatchStates++;
                FromState(p);
                ActIfMine();
                return;
            case "REQUEST_REFUSED":
                // The probe's refusal is expected, so it is taken out before Refusals counts it.
                if ((string?)p["event"] == SyncProbe)
                {
                    synced?.TrySetResult();
                    return;
                }
                var reason = (string?)p["reason"] ?? "?";
                Refusals.AddOrUpdate(reason, 1, (_, n) => n + 1);
                if (p["state"] is JsonObject state && InMatch)
                {
                    FromState(state);
                    ActIfMine();
                }
                else if ((string?)p["event"] is "ROLL_DICE_REQUEST" or "MOVE_PLAYER" or "PLAYER_FINISHED_MOVING" && InMatch)
                {
                    // Refused while the match was still starting, or our board is behind: ask where things stand.
                    Resync(delay: TimeSpan.FromMilliseconds(50));
                }
                return;
            case "ON_PLAYER_WIN":
                WinsSeen++;
                // Counted before End, which ignores repeats, so a second event for the same match
                // shows here as 2.
                WinEvents.AddOrUpdate(matchId ?? "", 1, (_, n) => n + 1);
                Winner = (string?)p["playerId"];
                End();
                return;
            case "PLAYER_OUT":
                if (model is null || !InMatch)
                {
                    return;
                }
                var outIndex = ids.IndexOf((string)p["playerId"]!);
                if (outIndex == me)
                {
                    WasOut = true;
                    End();
                    return;
                }
                model = model.Remove(outIndex);
                return;
        }
        if (model is null || !InMatch)
        {
            return;
        }
        switch (name)
        {
            case "DICE_ROLLED":
            {
                var die = (int)p["diceValue"]!;
                var roller = ids.IndexOf((string)p["playerId"]!);
                // Taken from the server before the check below, so the index stays right even when
                // the board has to be rebuilt.
                dieIndex = (int)p["dieIndex"]! + 1;
                if (model.Phase != TurnPhase.AwaitingRoll || model.CurrentPlayer != roller)
                {
                    Resync();
                    return;
                }
                var roll = model.Roll(die);
                model = roll.State;
                if (roll.NoMove)
                {
                    // The board has passed the turn on by itself, so the coming SWITCH_PLAYER only
                    // confirms it; the roller is the one who reports the pass.
                    echoDue = true;
                    if (roller == me)
                    {
                        wire?.EmitAfter(Think, "SWITCH_PLAYER", JsonSerializer.Serialize(new { playerId = Account.PlayerId }));
                    }
                    return;
                }
                if (roller == me)
                {
                    MoveMine(die);
                }
                return;
            }
            case "PLAYER_MOVED":
            {
                var mover = ids.IndexOf((string)p["playerId"]!);
                // MoveMine plays this player's own moves on the board beforehand, so this expects
                // a move the board is still waiting for.
                if (model.Phase != TurnPhase.AwaitingMove || model.CurrentPlayer != mover)
                {
                    Resync();
                    return;
                }
                // The wire counts pawns from 1 and the board from 0: pawnNo 3 is pawn 2.
                var move = model.Apply((int)p["pawnNo"]! - 1);
                model = move.State;
                if (move.Arrived)
                {
                    wire?.EmitAfter(Think, "AVOID_SWITCHING_PLAYER",
                        JsonSerializer.Serialize(new { playerId = Account.PlayerId, diceValue = move.Die }));
                }
                // After an ordinary move the next throw waits for PLAYER_FINISHED_MOVING. It does
                // not wait when the match is over or when a capture gave an extra throw, as
                // MoveMine sends no finish for those either.
                echoDue = !move.IsOver && !(!move.Captured.IsEmpty && move.ExtraThrow);
                ActIfMine();
                return;
            }
            case "PLAYER_FINISHED_MOVING":
                echoDue = false;
                // Apply has already set who is next, so the announcement is only compared with the
                // board.
                if (ids[model.CurrentPlayer] != (string?)p["nextPlayerId"])
                {
                    Resync();
                    return;
                }
                ActIfMine();
                return;
            case "SWITCH_PLAYER":
                // With an echo due the board has passed already, and passing again would skip a
                // player. Without one, a differing passedTo means the board must pass once; if it
                // still differs after that, the check below resyncs.
                if (echoDue)
                {
                    echoDue = false;
                }
                else if (!model.IsOver && ids[model.CurrentPlayer] != (string?)p["passedTo"])
                {
                    // A turn that ran out on the server's clock.
                    model = model.Pass();
                }
                if (ids[model.CurrentPlayer] != (string?)p["passedTo"])
                {
                    Resync();
                    return;
                }
                ActIfMine();
                return;
        }
    }

    /// <summary>
    /// Plays the move on the local board at once, without waiting for the server's answer; a
    /// refusal puts the board right through REQUEST_REFUSED.
    /// </summary>
    private void MoveMine(int die)
    {
        var pawn = BotPolicy.ChoosePawn(model!);
        var move = model!.Apply(pawn);
        model = move.State;
        wire?.EmitAfter(Think, "MOVE_PLAYER", new JsonObject { ["diceValue"] = die, ["pawnNo"] = pawn + 1, ["playerId"] = Account.PlayerId });
        if (move.Arrived)
        {
            wire?.Emit("AVOID_SWITCHING_PLAYER", JsonSerializer.Serialize(new { playerId = Account.PlayerId, diceValue = die }));
        }
        if (move.IsOver)
        {
            return;
        }
        // A capture with an extra throw keeps the turn, so the next throw is asked for at once and
        // no finished walk is reported.
        if (!move.Captured.IsEmpty && move.ExtraThrow)
        {
            ActIfMine();
            return;
        }
        echoDue = true;
        wire?.Emit("PLAYER_FINISHED_MOVING", new JsonObject
        {
            ["diceValue"] = die, ["playerId"] = Account.PlayerId, ["richedTheDestination"] = move.Arrived,
        });
    }

    /// <summary>Throws if the board says it is this player's throw.</summary>
    private void ActIfMine()
    {
        if (model is not { Phase: TurnPhase.AwaitingRoll } m || m.CurrentPlayer != me || !InMatch || echoDue)
        {
            return;
        }
        // Index and connection are copied while the lock is held, because the task below runs
        // without it and both may have changed by then.
        var index = dieIndex;
        var w = wire;
        if (beforeRoll is null)
        {
            w?.EmitAfter(Think, "ROLL_DICE_REQUEST", new JsonObject { ["playerId"] = Account.PlayerId });
            return;
        }
        // beforeRoll may wait for a long time, as a barrier does. Run on the lock it would stop
        // this client from handling events. The same index can come round again after FromState
        // has restored the board.
        _ = Task.Run(async () =>
        {
            await beforeRoll(index);
            w?.EmitAfter(Think, "ROLL_DICE_REQUEST", new JsonObject { ["playerId"] = Account.PlayerId });
        });
    }

    /// <summary>Asks the server where the match stands: queueing again while playing answers MATCH_STATE.</summary>
    private void Resync(TimeSpan delay = default)
    {
        if (!InMatch || resyncAsked)
        {
            return;
        }
        Resyncs++;
        resyncAsked = true;
        if (delay <= TimeSpan.Zero)
        {
            AskForState();
            return;
        }
        // Looked at again when the wait is over: a match that ended meanwhile is not asked for, since queueing
        // again after the end is a new search, which would leave this player queued when the run is counted.
        var w = wire;
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay);
            lock (gate)
            {
                if (InMatch && ReferenceEquals(wire, w))
                {
                    AskForState();
                }
                else
                {
                    resyncAsked = false;
                }
            }
        });
    }

    private void AskForState() =>
        wire?.Emit("MATCH_MAKING", new JsonObject
        {
            ["playerId"] = Account.PlayerId, ["profile"] = 0, ["playerWallet"] = 0, ["playerName"] = "x",
            ["playersCount"] = lastQueue.Players, ["roomAmount"] = lastQueue.RoomAmount,
        });

    /// <summary>The board from MATCH_STATE (or a refused move's state).</summary>
    private void FromState(JsonObject s)
    {
        resyncAsked = false;
        var players = s["players"]!.AsArray();
        ids = players.Select(x => (string)x!["playerId"]!).ToList();
        me = ids.IndexOf(Account.PlayerId);
        matchId = (string?)s["matchId"] ?? matchId;
        var state = GameState.Start(RuleSet.Online, ids.Count, 0);
        // Each pawn is set to its step count; players who are out are skipped here and removed in
        // a second pass, once the other pawns stand.
        for (var i = 0; i < players.Count; i++)
        {
            if ((bool?)players[i]!["out"] == true)
            {
                continue;
            }
            var pawns = players[i]!["pawns"]!.AsArray();
            for (var k = 0; k < GameState.PawnsPerPlayer; k++)
            {
                state = state.WithStep(i, k, (int)pawns[k]!);
            }
        }
        for (var i = 0; i < players.Count; i++)
        {
            if ((bool?)players[i]!["out"] == true)
            {
                state = state.Remove(i);
            }
        }
        dieIndex = (int?)s["dieIndex"] ?? dieIndex;
        echoDue = false;
        if (state.IsOver)
        {
            model = state;
            return;
        }
        // Set after the removals, so that the server's word on whose turn it is replaces what the
        // start and the removals left.
        state = state.WithCurrentPlayer(ids.IndexOf((string)s["currentPlayerId"]!));
        if (s["rolled"] is JsonObject rolled)
        {
            // The die has fallen but its move has not been made: the throw is replayed on the
            // board, and if it is this player's, the move is sent now.
            var roll = state.Roll((int)rolled["diceValue"]!);
            state = roll.State;
            model = state;
            if (!roll.NoMove && state.CurrentPlayer == me)
            {
                MoveMine((int)rolled["diceValue"]!);
            }
            return;
        }
        model = state;
    }

    private void End()
    {
        // Later endings are ignored, so a match adds one entry to Finished even if a result
        // follows PLAYER_OUT.
        if (Over)
        {
            return;
        }
        Over = true;
        var seen = new MatchSeen(matchId ?? "", Winner, WinsSeen, WasOut);
        Finished.Add(seen);
        Ended.TrySetResult(seen);
    }
}
