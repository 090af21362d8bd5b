using System.Globalization;
using System.Text.Json.Nodes;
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

/// <summary>The services a match uses; owned by the hub.</summary>
public sealed record MatchServices(RealtimeOptions Options, MatchRecords Records, IDiceSource Dice, GameClock Clock, ILogger Logger,
    Action<Match> Ended, Action<Match, Seat> Released);

/// <summary>
/// One match, decided entirely here: every die, move, capture, arrival, turn and result. The clients
/// animate what it announces. All members run under the game service's lock.
/// </summary>
public sealed class Match
{
    private readonly MatchServices s;
    private readonly GameClock.GameTimer startTimer;
    private readonly GameClock.GameTimer turnTimer;
    private readonly GameClock.GameTimer walkTimer;
    private readonly GameClock.GameTimer botTimer;

    private int sixesInRow;
    private bool thirdSix;
    private int? rolled;
    private (int Die, bool Arrived)? walking;
    private int? switchExpectedFrom;

    public Match(MatchServices services, string id, string kind, long stakePaise, long prizePaise, MatchSeeds seeds, List<Seat> seats, int first)
    {
        s = services;
        Id = id;
        Kind = kind;
        StakePaise = stakePaise;
        PrizePaise = prizePaise;
        Seeds = seeds;
        Seats = seats;
        Current = first;
        Board = new MatchBoard(seats.Count);
        for (var i = 0; i < seats.Count; i++)
        {
            seats[i].BoardSeat = Board.Seats[i];
        }
        startTimer = s.Clock.NewTimer();
        turnTimer = s.Clock.NewTimer();
        walkTimer = s.Clock.NewTimer();
        botTimer = s.Clock.NewTimer();
        Chat = new MatchChat(this, s.Options, s.Clock.Time);
    }

    public string Id { get; }
    public string Kind { get; }
    public long StakePaise { get; }
    public long PrizePaise { get; }
    public MatchSeeds Seeds { get; }
    public IReadOnlyList<Seat> Seats { get; }
    public MatchBoard Board { get; }
    public MatchChat Chat { get; }
    public MatchPhase Phase { get; private set; } = MatchPhase.Starting;
    public int Current { get; private set; }
    public int DiceThrown { get; private set; }
    public Seat? Winner { get; private set; }

    public int SeatOf(Member member) => Seats.ToList().FindIndex(x => x.Member == member);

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

    private static string Rupees(long paise) => Amounts.Rupees(paise).ToString(CultureInfo.InvariantCulture);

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
        var payload = new JsonObject
        {
            ["currentPlayerId"] = Seats[Current].PlayerId,
            ["nextPlayerId"] = Seats[Following(Current)].PlayerId,
            ["allPlayersId"] = ids,
            ["allProfiles"] = profiles,
            ["playerNames"] = names,
            ["playerWallets"] = wallets,
            ["matchId"] = Id,
            ["stake"] = Amounts.Rupees(StakePaise),
            ["prize"] = Amounts.Rupees(PrizePaise),
            ["diceCommitment"] = Seeds.Commitment,
        };
        ToAll(Events.StartGame, payload);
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
        var who = Seats[seat];
        var first = !who.Started;
        if (Phase == MatchPhase.Starting && clientSeed is not null)
        {
            who.ClientSeed = clientSeed;
        }
        who.Started = true;
        if (first)
        {
            Chat.Joined(seat);
        }
        if (Phase == MatchPhase.Starting && Seats.All(x => x.Started || x.Out))
        {
            BeginPlay();
        }
    }

    private void BeginPlay()
    {
        if (Phase != MatchPhase.Starting)
        {
            return;
        }
        startTimer.Cancel();
        // The dice depend on the client seeds from here on; a seat that sent none contributes empty text.
        Seeds.ClientSeeds = Seats.Select(x => x.ClientSeed).ToArray();
        s.Logger.LogInformation("Match {Match} begins; {Player} throws first", Id, Seats[Current].PlayerId);
        if (Seats[Current].Out)
        {
            BeginTurn(Following(Current));
            return;
        }
        BeginTurn(Current);
    }

    /// <summary>The next player after <paramref name="i"/> in allPlayersId order who is still in.</summary>
    public int Following(int i)
    {
        for (var step = 1; step <= Seats.Count; step++)
        {
            var j = (i + step) % Seats.Count;
            if (!Seats[j].Out)
            {
                return j;
            }
        }
        return i;
    }

    private void BeginTurn(int i)
    {
        Current = i;
        sixesInRow = 0;
        ContinueTurn();
    }

    /// <summary>The current player throws (again): a new turn or an extra throw.</summary>
    private void ContinueTurn()
    {
        Phase = MatchPhase.AwaitRoll;
        rolled = null;
        walking = null;
        walkTimer.Cancel();
        StartTurnTimer();
        if (Seats[Current].IsBot)
        {
            botTimer.Set(s.Options.BotRollDelay, () => Roll(Current));
        }
    }

    private void StartTurnTimer() => turnTimer.Set(s.Options.TurnTime + s.Options.TurnGrace, TurnTimedOut);

    public string? Roll(int seat)
    {
        if (Phase != MatchPhase.AwaitRoll || seat != Current)
        {
            return Refusals.NotYourTurn;
        }
        if (switchExpectedFrom == seat)
        {
            switchExpectedFrom = null;
        }
        var p = Seats[seat];
        p.MissedTurns = 0;
        var index = DiceThrown++;
        var die = s.Dice.Die(Seeds, index);
        if (die is < 1 or > 6)
        {
            throw new InvalidOperationException("The dice source gave " + die);
        }
        sixesInRow = die == 6 ? sixesInRow + 1 : 0;
        thirdSix = die == 6 && sixesInRow >= 3;
        var next = die == 6 && !thirdSix ? seat : Following(seat);
        ToAll(Events.DiceRolled, new JsonObject
        {
            ["diceValue"] = die,
            ["playerId"] = p.PlayerId,
            ["nextPlayerId"] = Seats[next].PlayerId,
            ["dieIndex"] = index,
        });
        if (!Board.CanMoveAny(seat, die))
        {
            if (!p.IsBot)
            {
                // Its client answers a roll that moves nothing with SWITCH_PLAYER; that one is not a time-out.
                switchExpectedFrom = seat;
            }
            ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = p.PlayerId, ["passedTo"] = Seats[next].PlayerId });
            if (next == seat)
            {
                ContinueTurn();
            }
            else
            {
                BeginTurn(next);
            }
            return null;
        }
        rolled = die;
        Phase = MatchPhase.AwaitMove;
        if (die == 6)
        {
            StartTurnTimer();
        }
        if (p.IsBot)
        {
            botTimer.Set(s.Options.BotMoveDelay, () => Move(seat, die, BotPlayer.Choose(Board, seat, die)));
        }
        return null;
    }

    public string? Move(int seat, int die, int pawn)
    {
        if (Phase != MatchPhase.AwaitMove || seat != Current)
        {
            return Refusals.NotYourTurn;
        }
        if (die != rolled || !Board.CanMove(seat, pawn, die))
        {
            return Refusals.IllegalMove;
        }
        var p = Seats[seat];
        p.MissedTurns = 0;
        turnTimer.Cancel();
        var outcome = Board.Move(seat, pawn, die);
        var moved = new JsonObject { ["diceValue"] = die, ["pawnNo"] = pawn, ["playerId"] = p.PlayerId };
        if (outcome.Captured is var (victim, victimPawn))
        {
            moved["captured"] = new JsonObject { ["playerId"] = Seats[victim].PlayerId, ["pawnNo"] = victimPawn };
        }
        ToOthers(seat, Events.PlayerMoved, moved);
        s.Logger.LogInformation("Match {Match}: {Player} moved pawn {Pawn} by {Die} from {From} to {To}", Id, p.PlayerId, pawn, die,
            outcome.From, outcome.To);
        if (outcome.Won)
        {
            Win(seat);
            return null;
        }
        if (outcome.Captured is not null)
        {
            // The capturing client sends nothing more for this move: it throws again, unless this was the third 6.
            if (thirdSix)
            {
                PassTurn(seat);
            }
            else
            {
                ContinueTurn();
            }
            return null;
        }
        Phase = MatchPhase.Walking;
        walking = (die, outcome.Arrived);
        var steps = outcome.From == MatchBoard.AtHome ? 1 : outcome.To - outcome.From;
        var walk = s.Options.WalkStepTime * steps;
        walkTimer.Set(walk + s.Options.WalkGrace, EndMove);
        if (p.IsBot)
        {
            botTimer.Set(walk, EndMove);
        }
        return null;
    }

    public string? FinishedMoving(int seat, int die)
    {
        if (Phase != MatchPhase.Walking || seat != Current)
        {
            return Refusals.NotYourTurn;
        }
        if (walking is not { } w || w.Die != die)
        {
            return Refusals.IllegalMove;
        }
        EndMove();
        return null;
    }

    private void EndMove()
    {
        if (Phase != MatchPhase.Walking || walking is not { } w)
        {
            return;
        }
        walkTimer.Cancel();
        botTimer.Cancel();
        walking = null;
        if (thirdSix)
        {
            // A PLAYER_FINISHED_MOVING carrying 6 would leave the clients' turn rings running.
            PassTurn(Current);
            return;
        }
        var next = w.Die == 6 || w.Arrived ? Current : Following(Current);
        ToAll(Events.PlayerFinishedMoving, new JsonObject { ["diceValue"] = w.Die, ["nextPlayerId"] = Seats[next].PlayerId });
        if (next == Current)
        {
            if (w.Die != 6)
            {
                sixesInRow = 0;
            }
            ContinueTurn();
        }
        else
        {
            BeginTurn(next);
        }
    }

    /// <summary>Hands the turn to the following player with SWITCH_PLAYER.</summary>
    private void PassTurn(int from)
    {
        botTimer.Cancel();
        var next = Following(from);
        ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = Seats[from].PlayerId, ["passedTo"] = Seats[next].PlayerId });
        BeginTurn(next);
    }

    private void TurnTimedOut()
    {
        if (Phase is not (MatchPhase.AwaitRoll or MatchPhase.AwaitMove))
        {
            return;
        }
        var seat = Current;
        var p = Seats[seat];
        s.Logger.LogInformation("Match {Match}: {Player}'s turn timed out", Id, p.PlayerId);
        if (!p.IsBot && ++p.MissedTurns >= s.Options.MissedTurnsLimit)
        {
            PutOut(seat, "timeout");
            return;
        }
        PassTurn(seat);
    }

    /// <summary>SWITCH_PLAYER from a client: after its roll that moved nothing it is expected; from the player whose ring ran out it passes the turn early.</summary>
    public void SwitchRequested(int seat)
    {
        if (switchExpectedFrom == seat)
        {
            switchExpectedFrom = null;
            return;
        }
        if (seat == Current && Phase is MatchPhase.AwaitRoll or MatchPhase.AwaitMove)
        {
            turnTimer.Cancel();
            TurnTimedOut();
        }
    }

    /// <summary>A player leaves for good: left, timed out or dropped. The last player in wins.</summary>
    public void PutOut(int seat, string reason)
    {
        var p = Seats[seat];
        if (p.Out || Phase == MatchPhase.Over)
        {
            return;
        }
        s.Logger.LogInformation("Match {Match}: {Player} is out ({Reason})", Id, p.PlayerId, reason);
        ToAll(Events.PlayerOut, new JsonObject { ["playerId"] = p.PlayerId, ["reason"] = reason });
        Chat.Left(seat);
        p.Out = true;
        p.DropTimer.Cancel();
        Board.SetOut(seat);
        s.Released(this, p);
        if (switchExpectedFrom == seat)
        {
            switchExpectedFrom = null;
        }
        var stillIn = Enumerable.Range(0, Seats.Count).Where(i => !Seats[i].Out).ToList();
        if (stillIn.Count == 1)
        {
            Win(stillIn[0]);
            return;
        }
        if (Phase == MatchPhase.Starting)
        {
            if (Seats.All(x => x.Started || x.Out))
            {
                BeginPlay();
            }
            return;
        }
        if (seat == Current)
        {
            PassTurn(seat);
        }
    }

    private void Win(int seat)
    {
        Phase = MatchPhase.Over;
        Winner = Seats[seat];
        foreach (var t in new[] { startTimer, turnTimer, walkTimer, botTimer })
        {
            t.Cancel();
        }
        foreach (var x in Seats)
        {
            x.DropTimer.Cancel();
        }
        var humans = Seats.Where(x => !x.IsBot).Select(x => x.Member!.RecordId).ToList();
        s.Records.Finish(Id, Kind, Winner.Member?.RecordId, PrizePaise, humans);
        s.Logger.LogInformation("Match {Match} won by {Player}", Id, Winner.PlayerId);
        ToAll(Events.OnPlayerWin, new JsonObject
        {
            ["playerId"] = Winner.PlayerId,
            ["prize"] = Winner.IsBot ? 0m : Amounts.Rupees(PrizePaise),
            ["diceSeed"] = Seeds.Revealed,
            ["clientSeeds"] = new JsonArray(Seeds.ClientSeeds.Select(c => (JsonNode)c).ToArray()),
        });
        s.Ended(this);
    }

    /// <summary>ON_PLAYER_WIN from a client: only the board decides, so a claim is true only after this player has won.</summary>
    public bool ClaimIsTrue(int seat) => Phase == MatchPhase.Over && Winner == Seats[seat];

    public void Dropped(int seat, Action onGraceEnded)
    {
        Seats[seat].DropTimer.Set(s.Options.DropGrace, onGraceEnded);
    }

    public void Resumed(int seat)
    {
        Seats[seat].DropTimer.Cancel();
        Seats[seat].Emit(Events.MatchState, State());
    }

    /// <summary>The whole match as MATCH_STATE carries it (also the <c>state</c> of a refused move).</summary>
    public JsonObject State() => new()
    {
        ["matchId"] = Id,
        ["players"] = new JsonArray(Seats.Select((x, i) => (JsonNode)new JsonObject
        {
            ["playerId"] = x.PlayerId,
            ["playerName"] = x.Name,
            ["profileImageIndex"] = x.Profile,
            ["seat"] = x.BoardSeat,
            ["pawns"] = new JsonArray(Board.PawnsOf(i).Select(v => (JsonNode)v).ToArray()),
            ["out"] = x.Out,
        }).ToArray()),
        ["currentPlayerId"] = Seats[Current].PlayerId,
        ["rolled"] = Phase == MatchPhase.AwaitMove && rolled is { } v ? new JsonObject { ["diceValue"] = v } : null,
        ["dieIndex"] = DiceThrown,
        ["diceCommitment"] = Seeds.Commitment,
    };
}
