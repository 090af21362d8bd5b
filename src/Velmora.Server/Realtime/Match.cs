using System.Text.Json.Nodes;
using Velmora.Rules;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

public enum MatchPhase
{
    Starting,
    AwaitRoll,
    AwaitMove,
    Walking,
    Over,
}

/// <summary>
/// The services a match uses; owned by the hub. <paramref name="Seal"/> is set when matches are stored
/// (<see cref="RealtimeOptions.StoreMatches"/>); <paramref name="Lost"/> hears of a match this node may no longer write.
/// </summary>
public sealed record MatchServices(RealtimeOptions Options, MatchRecords Records, IDiceSource Dice, GameClock Clock, ILogger Logger,
    Action<Match> Ended, Action<Match, Seat> Released, SeedSeal? Seal = null, Action<Match>? Lost = null);

/// <summary>
/// One match, decided entirely here: every die, move, capture, arrival, turn and result. The clients
/// animate what it announces. All members run as the game service's serialized work (see <see cref="GameClock"/>).
/// </summary>
public sealed class Match
{
    private readonly MatchServices s;
    private readonly GameClock.GameTimer startTimer;
    private readonly GameClock.GameTimer turnTimer;
    private readonly GameClock.GameTimer walkTimer;
    private readonly GameClock.GameTimer botTimer;

    private GameState state;
    private bool started;
    private bool calledOff;
    private Walk? walking;

    /// <summary>The board's changes since the start, as <see cref="MatchSnapshot.Moves"/> keeps them.</summary>
    private readonly List<string> moves = [];
    private readonly int first;

    // Storing: what the current work changed is written once it is done, and its events are held until then.
    private readonly List<(Member Member, string Name, JsonNode?[] Args)> held = [];
    private bool touched;
    private bool closed;
    private bool lost;
    private string? lastSaved;
    private string? sealedSeed;

    /// <summary>A move whose walk the clients are animating; the model has already gone on to <c>Result.State</c>.</summary>
    private sealed record Walk(int Mover, MoveResult Result);

    public Match(MatchServices services, string id, string kind, long stakePaise, long prizePaise, MatchSeeds seeds, List<Seat> seats, int first)
    {
        s = services;
        Id = id;
        Kind = kind;
        StakePaise = stakePaise;
        PrizePaise = prizePaise;
        Seeds = seeds;
        Seats = seats;
        this.first = first;
        state = GameState.Start(RuleSet.Online, seats.Count, first);
        for (var i = 0; i < seats.Count; i++)
        {
            seats[i].BoardSeat = state.SeatOf(i);
            seats[i].Outlet = Hold;
        }
        startTimer = s.Clock.NewTimer();
        turnTimer = s.Clock.NewTimer();
        walkTimer = s.Clock.NewTimer();
        botTimer = s.Clock.NewTimer();
        Chat = new MatchChat(this, s.Options, s.Clock.Time);
    }

    public string Id { get; }

    /// <summary>
    /// The epoch under which this node writes the match's stored state; null when matches are not stored.
    /// Another node that takes the match over raises it, and a write under the old one then changes nothing.
    /// </summary>
    public long? Epoch { get; init; }

    /// <summary>This node may no longer write the match (another took it over, or its state could not be written).</summary>
    public bool Lost => lost;
    public string Kind { get; }
    public long StakePaise { get; }
    public long PrizePaise { get; }
    public MatchSeeds Seeds { get; }
    public IReadOnlyList<Seat> Seats { get; }
    public MatchChat Chat { get; }
    public int DiceThrown { get; private set; }

    /// <summary>The board's changes since the start (see <see cref="MatchSnapshot.Moves"/>) and who threw first: what the record replays.</summary>
    public IReadOnlyList<string> Moves => moves;
    public int First => first;
    public Seat? Winner { get; private set; }

    /// <summary>The group was formed by a matchmaking queue (not started from a private room).</summary>
    public bool FromQueue { get; init; }

    /// <summary>The tournament the match counts for; empty for none.</summary>
    public string TournamentId { get; init; } = "";

    /// <summary>The match was called off before play began: stakes refunded, no result.</summary>
    public bool CalledOff => calledOff;

    /// <summary>The board and turn as the rules model holds them.</summary>
    public GameState State => state;

    public MatchPhase Phase =>
        Winner is not null || calledOff ? MatchPhase.Over
        : !started ? MatchPhase.Starting
        : walking is not null ? MatchPhase.Walking
        : state.Phase == TurnPhase.AwaitingMove ? MatchPhase.AwaitMove
        : MatchPhase.AwaitRoll;

    /// <summary>Who acts now: the walking player until the walk ends, else the model's current player.</summary>
    public int Current => walking?.Mover ?? state.CurrentPlayer;

    public int SeatOf(Member member)
    {
        for (var i = 0; i < Seats.Count; i++)
        {
            if (Seats[i].Member == member)
            {
                return i;
            }
        }
        return -1;
    }

    private void ToAll(string name, JsonObject payload)
    {
        foreach (var seat in Seats)
        {
            seat.Emit(name, payload.DeepClone());
        }
    }

    private void ToOthers(int except, string name, JsonObject payload)
    {
        for (var i = 0; i < Seats.Count; i++)
        {
            if (i != except)
            {
                Seats[i].Emit(name, payload.DeepClone());
            }
        }
    }

    /// <summary>Sends START_GAME to every player and waits for their ON_GAME_STARTED (or the start wait).</summary>
    public void Announce()
    {
        var ids = new JsonArray(Seats.Select(x => (JsonNode)x.PlayerId).ToArray());
        var profiles = new JsonObject();
        var names = new JsonObject();
        var wallets = new JsonObject();
        foreach (var seat in Seats)
        {
            profiles[seat.PlayerId] = seat.Profile;
            names[seat.PlayerId] = seat.Name;
            wallets[seat.PlayerId] = seat.Wallet;
        }
        var start = new JsonObject
        {
            ["currentPlayerId"] = Seats[state.CurrentPlayer].PlayerId,
            ["nextPlayerId"] = Seats[state.Following(state.CurrentPlayer)].PlayerId,
            ["allPlayersId"] = ids,
            ["allProfiles"] = profiles,
            ["playerNames"] = names,
            ["playerWallets"] = wallets,
            ["matchId"] = Id,
            ["stake"] = Amounts.Rupees(StakePaise),
            ["prize"] = Amounts.Rupees(PrizePaise),
            ["diceCommitment"] = Seeds.Commitment,
            // staked, practice or friendly: what the result panel says was at stake.
            ["kind"] = Kind,
        };
        if (TournamentId.Length > 0)
        {
            start["tournamentId"] = TournamentId;
        }
        ToAll(Events.StartGame, start);
        foreach (var bot in Seats.Where(x => x.IsBot))
        {
            bot.Started = true;
        }
        if (Seats.All(x => x.Started))
        {
            BeginPlay();
        }
        else
        {
            startTimer.Set(s.Options.StartWait, BeginPlay);
        }
    }

    public void GameStarted(int seat, string? clientSeed)
    {
        Changed();
        var who = Seats[seat];
        var first = !who.Started;
        if (!started && clientSeed is not null && !s.Options.Repeatable)
        {
            who.ClientSeed = clientSeed;
        }
        who.Started = true;
        if (first)
        {
            Chat.Joined(seat);
        }
        if (!started && Seats.All(x => x.Started || x.Out))
        {
            BeginPlay();
        }
    }

    private void BeginPlay()
    {
        if (started || Winner is not null || calledOff)
        {
            return;
        }
        started = true;
        startTimer.Cancel();
        // The dice depend on the client seeds from here on; a seat that sent none contributes empty text.
        Seeds.ClientSeeds = Seats.Select(x => x.ClientSeed).ToArray();
        s.Logger.LogInformation("Match {Match} begins; {Player} throws first", Id, Seats[state.CurrentPlayer].PlayerId);
        BeginTurn();
    }

    /// <summary>The model's current player throws: a new turn or an extra throw.</summary>
    private void BeginTurn()
    {
        walking = null;
        walkTimer.Cancel();
        botTimer.Cancel();
        StartTurnTimer();
        if (Seats[state.CurrentPlayer].IsBot)
        {
            var bot = state.CurrentPlayer;
            botTimer.Set(s.Options.BotRollDelay, () => Roll(bot));
        }
    }

    private void StartTurnTimer() => turnTimer.Set(s.Options.TurnTime + s.Options.TurnGrace, () => TurnTimedOut(byServer: true));

    public string? Roll(int seat)
    {
        if (Phase != MatchPhase.AwaitRoll || seat != state.CurrentPlayer)
        {
            return Refusals.NotYourTurn;
        }
        var p = Seats[seat];
        p.SwitchExpected = false;
        p.MissedTurns = 0;
        var index = DiceThrown++;
        var die = s.Dice.Die(Seeds, index);
        var roll = state.Roll(die);
        state = roll.State;
        moves.Add("r" + die.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ToAll(Events.DiceRolled, new JsonObject
        {
            ["diceValue"] = die,
            ["playerId"] = p.PlayerId,
            ["nextPlayerId"] = Seats[roll.NextIfNoMove].PlayerId,
            ["dieIndex"] = index,
        });
        if (roll.NoMove)
        {
            // Its client answers a roll that moves nothing with SWITCH_PLAYER (perhaps only after others
            // have played); that one is not a time-out.
            p.SwitchExpected = !p.IsBot;
            ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = p.PlayerId, ["passedTo"] = Seats[roll.NextIfNoMove].PlayerId });
            BeginTurn();
            return null;
        }
        if (die == 6)
        {
            // The clients refill the running ring on a 6.
            StartTurnTimer();
        }
        if (p.IsBot)
        {
            botTimer.Set(s.Options.BotMoveDelay, () => Move(seat, die, BotPolicy.ChoosePawn(state) + 1));
        }
        return null;
    }

    /// <summary>MOVE_PLAYER: pawn 1-4 by the last roll, checked against the model.</summary>
    public string? Move(int seat, int die, int pawnNo)
    {
        if (Phase != MatchPhase.AwaitMove || seat != state.CurrentPlayer)
        {
            return Refusals.NotYourTurn;
        }
        if (die != state.Rolled || pawnNo is < 1 or > GameState.PawnsPerPlayer || !state.TryApply(pawnNo - 1, out var move))
        {
            return Refusals.IllegalMove;
        }
        var p = Seats[seat];
        p.MissedTurns = 0;
        turnTimer.Cancel();
        botTimer.Cancel();
        state = move.State;
        moves.Add("m" + (pawnNo - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var moved = new JsonObject { ["diceValue"] = die, ["pawnNo"] = pawnNo, ["playerId"] = p.PlayerId };
        if (!move.Captured.IsEmpty)
        {
            var victim = move.Captured.First;
            moved["captured"] = new JsonObject { ["playerId"] = Seats[victim.Player].PlayerId, ["pawnNo"] = victim.Pawn + 1 };
        }
        ToOthers(seat, Events.PlayerMoved, moved);
        s.Logger.LogInformation("Match {Match}: {Player} moved pawn {Pawn} by {Die} from {From} to {To}", Id, p.PlayerId, pawnNo, die,
            move.From, move.To);
        if (move.IsOver)
        {
            Win(state.Winner);
            return null;
        }
        if (!move.Captured.IsEmpty && move.ExtraThrow)
        {
            // The capturing client sends nothing more for this move and throws again.
            BeginTurn();
            return null;
        }
        walking = new Walk(seat, move);
        var walk = s.Options.WalkStepTime * move.Move.StepsWalked;
        walkTimer.Set(walk + s.Options.WalkGrace, EndWalk);
        if (p.IsBot)
        {
            botTimer.Set(walk, EndWalk);
        }
        return null;
    }

    public string? FinishedMoving(int seat, int die)
    {
        if (walking is not { } w || w.Mover != seat)
        {
            return Refusals.NotYourTurn;
        }
        if (w.Result.Die != die)
        {
            return Refusals.IllegalMove;
        }
        EndWalk();
        return null;
    }

    /// <summary>The mover's walk is over (its PLAYER_FINISHED_MOVING, or the walk's time plus a grace): name who throws next.</summary>
    private void EndWalk()
    {
        if (walking is not { } w || Winner is not null)
        {
            return;
        }
        var mover = Seats[w.Mover].PlayerId;
        var next = Seats[state.CurrentPlayer].PlayerId;
        if (w.Result.Die == 6 && w.Result.TurnPasses)
        {
            // The third 6: a PLAYER_FINISHED_MOVING carrying 6 would leave the clients' turn rings running.
            ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = mover, ["passedTo"] = next });
        }
        else
        {
            ToAll(Events.PlayerFinishedMoving, new JsonObject { ["diceValue"] = w.Result.Die, ["nextPlayerId"] = next });
        }
        BeginTurn();
    }

    /// <summary>
    /// Hands the turn to the following player with SWITCH_PLAYER (a time-out, or a ring run out). It says how many
    /// turns in a row the passer has missed and how many put a player out, so that his client can warn him in time.
    /// </summary>
    private void PassTurn()
    {
        var from = state.CurrentPlayer;
        state = state.Pass();
        moves.Add("p");
        ToAll(Events.SwitchPlayer, new JsonObject
        {
            ["passedBy"] = Seats[from].PlayerId,
            ["passedTo"] = Seats[state.CurrentPlayer].PlayerId,
            ["missedTurns"] = Seats[from].MissedTurns,
            ["missedTurnsLimit"] = s.Options.MissedTurnsLimit,
        });
        BeginTurn();
    }

    private void TurnTimedOut(bool byServer)
    {
        if (Phase is not (MatchPhase.AwaitRoll or MatchPhase.AwaitMove))
        {
            return;
        }
        var seat = state.CurrentPlayer;
        var p = Seats[seat];
        s.Logger.LogInformation("Match {Match}: {Player}'s turn timed out", Id, p.PlayerId);
        if (!p.IsBot && ++p.MissedTurns >= s.Options.MissedTurnsLimit)
        {
            PutOut(seat, "timeout");
            return;
        }
        if (byServer && !p.IsBot)
        {
            // The client's ring ran out first, so its own SWITCH_PLAYER for this turn is on the way; it must not
            // end the player's next turn should it arrive only when the turn has come round again.
            p.SwitchExpected = true;
        }
        PassTurn();
    }

    /// <summary>
    /// SWITCH_PLAYER from a client: one owed for a turn already passed (a roll that moved nothing, or a time-out the
    /// server's timer got to first) is only accepted; from the player whose ring ran out it passes the turn early.
    /// </summary>
    public void SwitchRequested(int seat)
    {
        Changed();
        if (Seats[seat].SwitchExpected)
        {
            Seats[seat].SwitchExpected = false;
            return;
        }
        if (seat == state.CurrentPlayer && Phase is MatchPhase.AwaitRoll or MatchPhase.AwaitMove)
        {
            turnTimer.Cancel();
            TurnTimedOut(byServer: false);
        }
    }

    /// <summary>A player leaves for good: left, timed out or dropped. Their pawns leave the board; the last player in wins.</summary>
    public void PutOut(int seat, string reason)
    {
        var p = Seats[seat];
        if (p.Out || Winner is not null || calledOff)
        {
            return;
        }
        if (!started && (EndsUnplayed(seat) || (!p.Started && FromQueue)))
        {
            // Nobody has played, so nobody wins and nobody pays: the leave would end the match before its first
            // throw (a result without a game), or a queued player's client never said it was in (it may have given
            // up searching just as the group formed; the queue finds the others someone else).
            CallOff(seat, reason);
            return;
        }
        s.Logger.LogInformation("Match {Match}: {Player} is out ({Reason})", Id, p.PlayerId, reason);
        ToAll(Events.PlayerOut, new JsonObject { ["playerId"] = p.PlayerId, ["reason"] = reason });
        Chat.Left(seat);
        var acting = Current;
        p.Out = true;
        p.OutReason = reason;
        p.DropTimer.Cancel();
        state = state.Remove(seat);
        moves.Add("x" + seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.Released(this, p);
        if (state.IsOver)
        {
            Win(state.Winner);
            return;
        }
        if (Seats.All(x => x.IsBot || x.Out))
        {
            // Only bots are left: nobody is watching, so the match ends with the bot best placed now.
            Win(Enumerable.Range(0, Seats.Count).Where(i => !Seats[i].Out).OrderByDescending(Progress).First());
            return;
        }
        if (!started)
        {
            if (Seats.All(x => x.Started || x.Out))
            {
                BeginPlay();
            }
            return;
        }
        if (seat == acting)
        {
            // Whatever the leaver was doing (throwing, choosing, walking) ends; the clients hear who throws now.
            walking = null;
            ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = p.PlayerId, ["passedTo"] = Seats[state.CurrentPlayer].PlayerId });
            BeginTurn();
        }
    }

    /// <summary>Whether putting the seat out leaves no one to play against: one player, or only bots.</summary>
    private bool EndsUnplayed(int seat) =>
        state.Remove(seat).IsOver || Seats.Where((x, i) => i != seat && !x.Out).All(x => x.IsBot);

    /// <summary>
    /// Ends a match before its first turn: every stake goes back in one transaction, and once that is
    /// committed the others hear that the player is out and the hub lets the match go (and queues the others
    /// of a queued match again; a private room's go back to the lobby, since its room is gone).
    /// </summary>
    private void CallOff(int seat, string reason)
    {
        var p = Seats[seat];
        calledOff = true;
        p.OutReason = reason;
        StopTimers();
        s.Logger.LogInformation("Match {Match}: {Player} is out ({Reason}) before play began; the match is called off", Id, p.PlayerId, reason);
        p.Out = true;
        s.Released(this, p);
        s.Clock.AfterWrite(s.Records.Cancel(Id, Epoch, MatchRecorder.Cancelled(this)), () =>
        {
            closed = true;
            s.Logger.LogInformation("Match {Match} called off; every stake refunded", Id);
            // Told once the refund is committed, so a wallet read on hearing it shows the stake back;
            // calledOff says that no match is left to wait in: they are searching again.
            ToOthers(seat, Events.PlayerOut, new JsonObject
            {
                ["playerId"] = p.PlayerId, ["reason"] = reason, ["calledOff"] = true, ["searchingAgain"] = FromQueue,
            });
            s.Ended(this);
        });
    }

    private void Win(int seat)
    {
        var winner = Seats[seat];
        Winner = winner;
        walking = null;
        StopTimers();
        var humans = Seats.Where(x => !x.IsBot).Select(x => x.Member!.RecordId).ToList();
        var placings = MatchResult.Placings(state, seat, Seats);
        // The result is announced once the transaction that records it (and pays the prize) is committed.
        s.Clock.AfterWrite(s.Records.Finish(Id, Kind, winner.Member?.RecordId, PrizePaise, humans, Epoch, MatchRecorder.Won(this), placings), () =>
        {
            closed = true;
            s.Logger.LogInformation("Match {Match} won by {Player}", Id, winner.PlayerId);
            ToAll(Events.OnPlayerWin, new JsonObject
            {
                ["playerId"] = winner.PlayerId,
                ["prize"] = winner.IsBot ? 0m : Amounts.Rupees(PrizePaise),
                ["diceSeed"] = Seeds.Revealed,
                ["clientSeeds"] = new JsonArray(Seeds.ClientSeeds.Select(c => (JsonNode)c).ToArray()),
                ["placings"] = MatchResult.Shown(placings, Kind == MatchRecords.Tournament),
            });
            s.Ended(this);
        });
    }

    /// <summary>ON_PLAYER_WIN from a client: only the board decides, so a claim is true only after this player has won.</summary>
    public bool ClaimIsTrue(int seat) => Winner == Seats[seat];

    /// <summary>The player's connection is gone: the seat is kept until the grace ends (at <paramref name="due"/> when it was set elsewhere).</summary>
    public void Dropped(int seat, Action onGraceEnded, DateTimeOffset? due = null)
    {
        Seats[seat].DropTimer.Set(due is { } d ? d - s.Clock.Time.GetUtcNow() : s.Options.DropGrace, onGraceEnded);
        Changed();
    }

    public void Resumed(int seat)
    {
        Seats[seat].DropTimer.Cancel();
        // What the old connection still owed is lost with it.
        Seats[seat].SwitchExpected = false;
        var message = StateMessage();
        // A program that starts again knows nothing of the match: it opens the board from this alone.
        message["chat"] = Chat.History();
        Seats[seat].Emit(Events.MatchState, message);
        Changed();
    }

    /// <summary>The whole match as MATCH_STATE carries it (also the <c>state</c> of a refused move).</summary>
    public JsonObject StateMessage() => new()
    {
        ["matchId"] = Id,
        ["players"] = new JsonArray(Seats.Select((x, i) => (JsonNode)new JsonObject
        {
            ["playerId"] = x.PlayerId,
            ["playerName"] = x.Name,
            ["profileImageIndex"] = x.Profile,
            ["seat"] = x.BoardSeat,
            ["pawns"] = new JsonArray(Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => (JsonNode)StepShown(i, k)).ToArray()),
            ["out"] = x.Out,
            ["playerWallet"] = x.Wallet,
        }).ToArray()),
        ["currentPlayerId"] = Seats[Current].PlayerId,
        ["rolled"] = Phase == MatchPhase.AwaitMove ? new JsonObject { ["diceValue"] = state.Rolled } : null,
        ["dieIndex"] = DiceThrown,
        ["diceCommitment"] = Seeds.Commitment,
        ["nextPlayerId"] = Seats[state.Following(Current)].PlayerId,
        ["stake"] = Amounts.Rupees(StakePaise),
        ["prize"] = Amounts.Rupees(PrizePaise),
        ["turnTimeLeft"] = TurnTimeLeft(),
        ["kind"] = Kind,
    };

    /// <summary>Seconds the current player has left to act, as their clients count it (without the server's grace); null between turns.</summary>
    private double? TurnTimeLeft()
    {
        if (turnTimer.Due is not { } due || Phase is not (MatchPhase.AwaitRoll or MatchPhase.AwaitMove))
        {
            return null;
        }
        var left = due - s.Options.TurnGrace - s.Clock.Time.GetUtcNow();
        return Math.Round(Math.Clamp(left.TotalSeconds, 0, s.Options.TurnTime.TotalSeconds), 2);
    }

    /// <summary>An event to a player: sent at once, or, while the match is stored, once what the current work changed is written.</summary>
    private void Hold(Member member, string name, JsonNode?[] args)
    {
        if (Epoch is null)
        {
            member.Emit(name, args);
            return;
        }
        held.Add((member, name, args));
        Changed();
    }

    /// <summary>The match changed in the current work: its state is written once the work is done (when matches are stored).</summary>
    public void Changed()
    {
        if (Epoch is null || touched || lost)
        {
            return;
        }
        touched = true;
        s.Clock.OnSettled(Settle);
    }

    /// <summary>
    /// After the work: the changed state is written under this node's epoch, then the held events go out.
    /// If it cannot be written (another node holds the match now, or the store failed) none of them go out:
    /// what the players were told stays what the store holds, and the match leaves this node.
    /// </summary>
    private void Settle()
    {
        touched = false;
        if (lost)
        {
            held.Clear();
            return;
        }
        if (Phase == MatchPhase.Over)
        {
            // The transaction that closed the match (and removed its state) was this work's write: it either
            // committed, and its continuation ran, or it did not.
            if (closed)
            {
                Release();
            }
            else
            {
                Lose("its result could not be written");
            }
            return;
        }
        var text = Snapshot().ToJson();
        if (text == lastSaved)
        {
            Release();
            return;
        }
        s.Clock.AfterWrite(Save(text, Epoch!.Value), ok =>
        {
            if (ok)
            {
                lastSaved = text;
                Release();
            }
            else
            {
                Lose("its state could not be written under epoch " + Epoch);
            }
        });
    }

    private async Task<bool> Save(string text, long epoch)
    {
        try
        {
            return await s.Records.States.Save(Id, epoch, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s.Logger.LogError(e, "Match {Match}: writing its state failed", Id);
            return false;
        }
    }

    private void Release()
    {
        foreach (var (member, name, args) in held)
        {
            member.Emit(name, args);
        }
        held.Clear();
    }

    /// <summary>This node stops playing the match: no timer fires, no event goes out, the hub lets it go.</summary>
    private void Lose(string why)
    {
        lost = true;
        held.Clear();
        StopTimers();
        s.Logger.LogWarning("Match {Match} leaves this node: {Why}", Id, why);
        s.Lost?.Invoke(this);
    }

    private void StopTimers()
    {
        foreach (var t in new[] { startTimer, turnTimer, walkTimer, botTimer })
        {
            t.Cancel();
        }
        foreach (var x in Seats)
        {
            x.DropTimer.Cancel();
        }
    }

    /// <summary>Lets the match go without a word to anyone: this node is shutting down or another node holds it.</summary>
    public void Abandon()
    {
        lost = true;
        held.Clear();
        StopTimers();
    }

    /// <summary>The match as it is stored.</summary>
    public MatchSnapshot Snapshot() => new()
    {
        Id = Id,
        Kind = Kind,
        StakePaise = StakePaise,
        PrizePaise = PrizePaise,
        FromQueue = FromQueue,
        TournamentId = TournamentId.Length > 0 ? TournamentId : null,
        SealedSeed = sealedSeed ??= (s.Seal ?? throw new InvalidOperationException("Matches are not stored.")).Seal(Id, Seeds.ServerSeed),
        ClientSeeds = Seeds.ClientSeeds,
        First = first,
        Moves = [.. moves],
        DiceThrown = DiceThrown,
        Started = started,
        Walking = walking is not null,
        Seats = Seats.Select(x => new SeatSnapshot
        {
            PlayerId = x.PlayerId,
            Name = x.Name,
            Profile = x.Profile,
            RecordId = x.Member?.RecordId,
            BoardSeat = x.BoardSeat,
            Wallet = x.Wallet,
            Started = x.Started,
            Out = x.Out,
            OutReason = x.OutReason,
            ClientSeed = x.ClientSeed,
            MissedTurns = x.MissedTurns,
            SwitchExpected = x.SwitchExpected,
            DropDue = x.DropTimer.Due,
        }).ToList(),
        StartDue = startTimer.Due,
        TurnDue = turnTimer.Due,
        WalkDue = walkTimer.Due,
        BotDue = botTimer.Due,
        ChatNextId = Chat.NextId,
        Chat = Chat.History(),
    };

    /// <summary>
    /// Brings a match rebuilt from its snapshot (the seats and seeds already restored by the hub) to where the snapshot
    /// left it: the board replayed move by move, the chat tail, and every timer re-armed for the time it was due
    /// (a time already past fires at once). Throws <see cref="InvalidDataException"/> when the moves do not replay.
    /// </summary>
    public void Restore(MatchSnapshot snapshot)
    {
        state = Replay(snapshot, out var last);
        moves.AddRange(snapshot.Moves);
        DiceThrown = snapshot.DiceThrown;
        started = snapshot.Started;
        if (snapshot.Walking)
        {
            walking = last is { } m ? new Walk(m.Before.CurrentPlayer, m) : throw new InvalidDataException($"Match {Id}: a walk without a move");
        }
        RestoreRest(snapshot);
    }

    /// <summary>
    /// The board a snapshot's moves make from the start, and the last move's result; <see cref="InvalidDataException"/>
    /// when a move is not one the rules allow at that point (the snapshot is not this server's or was changed).
    /// </summary>
    public static GameState Replay(MatchSnapshot snapshot, out MoveResult? last)
    {
        var state = GameState.Start(RuleSet.Online, snapshot.Seats.Count, snapshot.First);
        last = null;
        foreach (var step in snapshot.Moves)
        {
            var value = step.Length > 1 && int.TryParse(step.AsSpan(1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;
            switch (step.Length > 0 ? step[0] : '\0')
            {
                case 'r' when state.TryRoll(value, out var roll):
                    state = roll.State;
                    break;
                case 'm' when state.TryApply(value, out var move):
                    state = move.State;
                    last = move;
                    break;
                case 'p' when step.Length == 1 && !state.IsOver:
                    state = state.Pass();
                    break;
                case 'x' when value >= 0 && value < snapshot.Seats.Count && !state.IsOver:
                    state = state.Remove(value);
                    break;
                default:
                    throw new InvalidDataException($"Match {snapshot.Id}: the stored move '{step}' does not replay");
            }
        }
        if (snapshot.Walking && last is null)
        {
            throw new InvalidDataException($"Match {snapshot.Id}: a walk without a move");
        }
        return state;
    }

    private void RestoreRest(MatchSnapshot snapshot)
    {
        sealedSeed = snapshot.SealedSeed;
        Chat.Restore(snapshot.Chat, snapshot.ChatNextId);
        var now = s.Clock.Time.GetUtcNow();
        if (snapshot.StartDue is { } sd)
        {
            startTimer.Set(sd - now, BeginPlay);
        }
        if (snapshot.TurnDue is { } td)
        {
            turnTimer.Set(td - now, () => TurnTimedOut(byServer: true));
        }
        if (snapshot.WalkDue is { } wd)
        {
            walkTimer.Set(wd - now, EndWalk);
        }
        if (snapshot.BotDue is { } bd)
        {
            // The bot's next step follows from where the match stands.
            var bot = Current;
            switch (Phase)
            {
                case MatchPhase.AwaitRoll when Seats[bot].IsBot:
                    botTimer.Set(bd - now, () => Roll(bot));
                    break;
                case MatchPhase.AwaitMove when Seats[bot].IsBot:
                    botTimer.Set(bd - now, () => Move(bot, state.Rolled, BotPolicy.ChoosePawn(state) + 1));
                    break;
                case MatchPhase.Walking when Seats[bot].IsBot:
                    botTimer.Set(bd - now, EndWalk);
                    break;
            }
        }
    }

    /// <summary>How far a player's pawns have come, all together.</summary>
    private int Progress(int player) =>
        Enumerable.Range(0, GameState.PawnsPerPlayer).Sum(k => state.StepOf(player, k) + 1);

    /// <summary>A pawn's path index; a player who is out shows every pawn at home.</summary>
    private int StepShown(int player, int pawn) => state.StepOf(player, pawn);
}
