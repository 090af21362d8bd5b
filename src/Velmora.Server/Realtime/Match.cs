using System.Text.Json.Nodes;
using Velmora.Rules;
using Velmora.Server.Dice;

namespace Velmora.Server.Realtime;

/// <summary>
/// One match, decided entirely here: every die, move, capture, arrival, turn and result. The clients
/// animate what it announces. All members run as the game service's serialized work (see <see cref="GameClock"/>).
/// </summary>
public sealed class Match
{
    private readonly MatchServices s;

    // What the match is made of: the board and turn over the rules, the flow of the turns, the timers, the events
    // held while the state is written, the keeper that writes it, and the two ends (a result or a refund).
    private readonly TurnMachine turn;
    private readonly MatchTurns flow;
    private readonly MatchTimers timers;
    private readonly MatchOutbox outbox;
    private readonly MatchKeeper keeper;
    private readonly MatchEnding ending;

    private bool started;
    private bool calledOff;
    private string? sealedSeed;

    public Match(MatchServices services, string id, string kind, long stakePaise, long prizePaise, MatchSeeds seeds, List<Seat> seats, int first)
    {
        s = services;
        Id = id;
        Kind = kind;
        StakePaise = stakePaise;
        PrizePaise = prizePaise;
        Seeds = seeds;
        Seats = seats;
        turn = new TurnMachine(seats.Count, first);
        outbox = new MatchOutbox(seats, () => Epoch is not null, Changed);
        keeper = new MatchKeeper(this, services, outbox, StopTimers);
        ending = new MatchEnding(this, services, outbox, keeper);
        for (var i = 0; i < seats.Count; i++)
        {
            seats[i].BoardSeat = State.SeatOf(i);
            seats[i].Outlet = outbox.Hold;
        }
        timers = new MatchTimers(s.Clock);
        flow = new MatchTurns(this, services, turn, timers, outbox, Win);
        Chat = new MatchChat(this, s.Options, s.Clock.Time);
    }

    public string Id { get; }

    /// <summary>
    /// The epoch under which this node writes the match's stored state; null when matches are not stored.
    /// Another node that takes the match over raises it, and a write under the old one then changes nothing.
    /// </summary>
    public long? Epoch { get; init; }

    /// <summary>This node may no longer write the match (another took it over, or its state could not be written).</summary>
    public bool Lost => keeper.Lost;
    public string Kind { get; }
    public long StakePaise { get; }
    public long PrizePaise { get; }
    public MatchSeeds Seeds { get; }
    public IReadOnlyList<Seat> Seats { get; }
    public MatchChat Chat { get; }
    public int DiceThrown => turn.DiceThrown;

    /// <summary>The board's changes since the start (see <see cref="MatchSnapshot.Moves"/>) and who threw first: what the record replays.</summary>
    public IReadOnlyList<string> Moves => turn.Moves;
    public int First => turn.First;
    public Seat? Winner { get; private set; }

    /// <summary>The group was formed by a matchmaking queue (not started from a private room).</summary>
    public bool FromQueue { get; init; }

    /// <summary>The tournament the match counts for; empty for none.</summary>
    public string TournamentId { get; init; } = "";

    /// <summary>The match was called off before play began: stakes refunded, no result.</summary>
    public bool CalledOff => calledOff;

    /// <summary>The board and turn as the rules model holds them.</summary>
    public GameState State => turn.State;

    public MatchPhase Phase =>
        Winner is not null || calledOff ? MatchPhase.Over
        : !started ? MatchPhase.Starting
        : turn.Walking is not null ? MatchPhase.Walking
        : State.Phase == TurnPhase.AwaitingMove ? MatchPhase.AwaitMove
        : MatchPhase.AwaitRoll;

    /// <summary>Who acts now: the walking player until the walk ends, else the model's current player.</summary>
    public int Current => turn.Walking?.Mover ?? State.CurrentPlayer;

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

    /// <summary>Sends START_GAME to every player and waits for their ON_GAME_STARTED (or the start wait).</summary>
    public void Announce()
    {
        outbox.ToAll(Events.StartGame, MatchMessages.StartGame(this));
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
            timers.Start.Set(s.Options.StartWait, BeginPlay);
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
        timers.Start.Cancel();
        // The dice depend on the client seeds from here on; a seat that sent none contributes empty text.
        Seeds.ClientSeeds = Seats.Select(x => x.ClientSeed).ToArray();
        s.Logger.LogInformation("Match {Match} begins; {Player} throws first", Id, Seats[State.CurrentPlayer].PlayerId);
        flow.BeginTurn();
    }

    public string? Roll(int seat) => flow.Roll(seat);

    /// <summary>MOVE_PLAYER: pawn 1-4 by the last roll, checked against the model.</summary>
    public string? Move(int seat, int die, int pawnNo) => flow.Move(seat, die, pawnNo);

    public string? FinishedMoving(int seat, int die) => flow.FinishedMoving(seat, die);

    /// <summary>
    /// SWITCH_PLAYER from a client: one owed for a turn already passed (a roll that moved nothing, or a time-out the
    /// server's timer got to first) is only accepted; from the player whose ring ran out it passes the turn early.
    /// </summary>
    public void SwitchRequested(int seat)
    {
        Changed();
        flow.SwitchRequested(seat);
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
        outbox.ToAll(Events.PlayerOut, new JsonObject { ["playerId"] = p.PlayerId, ["reason"] = reason });
        Chat.Left(seat);
        var acting = Current;
        p.Out = true;
        p.OutReason = reason;
        p.DropTimer.Cancel();
        turn.Remove(seat);
        s.Released(this, p);
        if (State.IsOver)
        {
            Win(State.Winner);
            return;
        }
        if (Seats.All(x => x.IsBot || x.Out))
        {
            // Only bots are left: nobody is watching, so the match ends with the bot best placed now.
            Win(Enumerable.Range(0, Seats.Count).Where(i => !Seats[i].Out).OrderByDescending(turn.Progress).First());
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
            turn.Walking = null;
            outbox.ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = p.PlayerId, ["passedTo"] = Seats[State.CurrentPlayer].PlayerId });
            flow.BeginTurn();
        }
    }

    /// <summary>Whether putting the seat out leaves no one to play against: one player, or only bots.</summary>
    private bool EndsUnplayed(int seat) =>
        State.Remove(seat).IsOver || Seats.Where((x, i) => i != seat && !x.Out).All(x => x.IsBot);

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
        ending.Refund(seat, reason);
    }

    private void Win(int seat)
    {
        var winner = Seats[seat];
        Winner = winner;
        turn.Walking = null;
        StopTimers();
        ending.Record(seat);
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
    public JsonObject StateMessage() => MatchMessages.State(this, TurnTimeLeft());

    /// <summary>Seconds the current player has left to act, as their clients count it (without the server's grace); null between turns.</summary>
    private double? TurnTimeLeft()
    {
        if (timers.Turn.Due is not { } due || Phase is not (MatchPhase.AwaitRoll or MatchPhase.AwaitMove))
        {
            return null;
        }
        var left = due - s.Options.TurnGrace - s.Clock.Time.GetUtcNow();
        return Math.Round(Math.Clamp(left.TotalSeconds, 0, s.Options.TurnTime.TotalSeconds), 2);
    }

    /// <summary>The match changed in the current work: its state is written once the work is done (when matches are stored).</summary>
    public void Changed() => keeper.Changed();

    private void StopTimers() => timers.StopAll(Seats);

    /// <summary>Lets the match go without a word to anyone: this node is shutting down or another node holds it.</summary>
    public void Abandon() => keeper.Abandon();

    /// <summary>The match as it is stored.</summary>
    public MatchSnapshot Snapshot() => MatchSnapshots.Take(this, turn, timers, started,
        sealedSeed ??= (s.Seal ?? throw new InvalidOperationException("Matches are not stored.")).Seal(Id, Seeds.ServerSeed));

    /// <summary>
    /// Brings a match rebuilt from its snapshot (the seats and seeds already restored by the hub) to where the snapshot
    /// left it: the board replayed move by move, the chat tail, and every timer re-armed for the time it was due
    /// (a time already past fires at once). Throws <see cref="InvalidDataException"/> when the moves do not replay.
    /// </summary>
    public void Restore(MatchSnapshot snapshot)
    {
        turn.Restore(snapshot, Id);
        started = snapshot.Started;
        sealedSeed = snapshot.SealedSeed;
        Chat.Restore(snapshot.Chat, snapshot.ChatNextId);
        var now = s.Clock.Time.GetUtcNow();
        if (snapshot.StartDue is { } sd)
        {
            timers.Start.Set(sd - now, BeginPlay);
        }
        if (snapshot.TurnDue is { } td)
        {
            timers.Turn.Set(td - now, () => flow.TimedOut(byServer: true));
        }
        if (snapshot.WalkDue is { } wd)
        {
            timers.Walk.Set(wd - now, flow.EndWalk);
        }
        if (snapshot.BotDue is { } bd)
        {
            // The bot's next step follows from where the match stands.
            var bot = Current;
            switch (Phase)
            {
                case MatchPhase.AwaitRoll when Seats[bot].IsBot:
                    timers.Bot.Set(bd - now, () => Roll(bot));
                    break;
                case MatchPhase.AwaitMove when Seats[bot].IsBot:
                    timers.Bot.Set(bd - now, () => Move(bot, State.Rolled, BotPolicy.ChoosePawn(State) + 1));
                    break;
                case MatchPhase.Walking when Seats[bot].IsBot:
                    timers.Bot.Set(bd - now, flow.EndWalk);
                    break;
            }
        }
    }
}
