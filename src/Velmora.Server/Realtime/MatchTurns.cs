using System.Text.Json.Nodes;
using Velmora.Rules;

namespace Velmora.Server.Realtime;

/// <summary>
/// The turn flow of one match: throws, moves, walks, passes and time-outs, each checked against the rules model and
/// announced to the seats. A throw that wins hands over to <paramref name="win"/>; a player who misses too many
/// turns is put out by the match.
/// </summary>
public sealed class MatchTurns(Match match, MatchServices s, TurnMachine turn, MatchTimers timers, MatchOutbox outbox, Action<int> win)
{
    /// <summary>The model's current player throws: a new turn or an extra throw.</summary>
    public void BeginTurn()
    {
        turn.Walking = null;
        timers.Walk.Cancel();
        timers.Bot.Cancel();
        StartTurnTimer();
        if (match.Seats[turn.State.CurrentPlayer].IsBot)
        {
            var bot = turn.State.CurrentPlayer;
            timers.Bot.Set(s.Options.BotRollDelay, () => Roll(bot));
        }
    }

    private void StartTurnTimer() => timers.Turn.Set(s.Options.TurnTime + s.Options.TurnGrace, () => TimedOut(byServer: true));

    public string? Roll(int seat)
    {
        if (match.Phase != MatchPhase.AwaitRoll || seat != turn.State.CurrentPlayer)
        {
            return Refusals.NotYourTurn;
        }
        var p = match.Seats[seat];
        p.SwitchExpected = false;
        p.MissedTurns = 0;
        var index = turn.NextDieIndex();
        var die = s.Dice.Die(match.Seeds, index);
        var roll = turn.Roll(die);
        outbox.ToAll(Events.DiceRolled, new JsonObject
        {
            ["diceValue"] = die,
            ["playerId"] = p.PlayerId,
            ["nextPlayerId"] = match.Seats[roll.NextIfNoMove].PlayerId,
            ["dieIndex"] = index,
        });
        if (roll.NoMove)
        {
            // Its client answers a roll that moves nothing with SWITCH_PLAYER (perhaps only after others
            // have played); that one is not a time-out.
            p.SwitchExpected = !p.IsBot;
            outbox.ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = p.PlayerId, ["passedTo"] = match.Seats[roll.NextIfNoMove].PlayerId });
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
            timers.Bot.Set(s.Options.BotMoveDelay, () => Move(seat, die, BotPolicy.ChoosePawn(turn.State) + 1));
        }
        return null;
    }

    /// <summary>MOVE_PLAYER: pawn 1-4 by the last roll, checked against the model.</summary>
    public string? Move(int seat, int die, int pawnNo)
    {
        if (match.Phase != MatchPhase.AwaitMove || seat != turn.State.CurrentPlayer)
        {
            return Refusals.NotYourTurn;
        }
        if (!turn.TryMove(die, pawnNo, out var move))
        {
            return Refusals.IllegalMove;
        }
        var p = match.Seats[seat];
        p.MissedTurns = 0;
        timers.Turn.Cancel();
        timers.Bot.Cancel();
        var moved = new JsonObject { ["diceValue"] = die, ["pawnNo"] = pawnNo, ["playerId"] = p.PlayerId };
        if (!move.Captured.IsEmpty)
        {
            var victim = move.Captured.First;
            moved["captured"] = new JsonObject { ["playerId"] = match.Seats[victim.Player].PlayerId, ["pawnNo"] = victim.Pawn + 1 };
        }
        outbox.ToOthers(seat, Events.PlayerMoved, moved);
        s.Logger.LogInformation("Match {Match}: {Player} moved pawn {Pawn} by {Die} from {From} to {To}", match.Id, p.PlayerId, pawnNo, die,
            move.From, move.To);
        if (move.IsOver)
        {
            win(turn.State.Winner);
            return null;
        }
        if (!move.Captured.IsEmpty && move.ExtraThrow)
        {
            // The capturing client sends nothing more for this move and throws again.
            BeginTurn();
            return null;
        }
        turn.Walking = new Walk(seat, move);
        var walk = s.Options.WalkStepTime * move.Move.StepsWalked;
        timers.Walk.Set(walk + s.Options.WalkGrace, EndWalk);
        if (p.IsBot)
        {
            timers.Bot.Set(walk, EndWalk);
        }
        return null;
    }

    public string? FinishedMoving(int seat, int die)
    {
        if (turn.Walking is not { } w || w.Mover != seat)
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
    public void EndWalk()
    {
        if (turn.Walking is not { } w || match.Winner is not null)
        {
            return;
        }
        var mover = match.Seats[w.Mover].PlayerId;
        var next = match.Seats[turn.State.CurrentPlayer].PlayerId;
        if (w.Result.Die == 6 && w.Result.TurnPasses)
        {
            // The third 6: a PLAYER_FINISHED_MOVING carrying 6 would leave the clients' turn rings running.
            outbox.ToAll(Events.SwitchPlayer, new JsonObject { ["passedBy"] = mover, ["passedTo"] = next });
        }
        else
        {
            outbox.ToAll(Events.PlayerFinishedMoving, new JsonObject { ["diceValue"] = w.Result.Die, ["nextPlayerId"] = next });
        }
        BeginTurn();
    }

    /// <summary>
    /// Hands the turn to the following player with SWITCH_PLAYER (a time-out, or a ring run out). It says how many
    /// turns in a row the passer has missed and how many put a player out, so that his client can warn him in time.
    /// </summary>
    private void PassTurn()
    {
        var from = turn.State.CurrentPlayer;
        turn.Pass();
        outbox.ToAll(Events.SwitchPlayer, new JsonObject
        {
            ["passedBy"] = match.Seats[from].PlayerId,
            ["passedTo"] = match.Seats[turn.State.CurrentPlayer].PlayerId,
            ["missedTurns"] = match.Seats[from].MissedTurns,
            ["missedTurnsLimit"] = s.Options.MissedTurnsLimit,
        });
        BeginTurn();
    }

    /// <summary>The current player's turn ran out: by the server's timer, or by the client's ring (its SWITCH_PLAYER).</summary>
    public void TimedOut(bool byServer)
    {
        if (match.Phase is not (MatchPhase.AwaitRoll or MatchPhase.AwaitMove))
        {
            return;
        }
        var seat = turn.State.CurrentPlayer;
        var p = match.Seats[seat];
        s.Logger.LogInformation("Match {Match}: {Player}'s turn timed out", match.Id, p.PlayerId);
        if (!p.IsBot && ++p.MissedTurns >= s.Options.MissedTurnsLimit)
        {
            match.PutOut(seat, "timeout");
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
        if (match.Seats[seat].SwitchExpected)
        {
            match.Seats[seat].SwitchExpected = false;
            return;
        }
        if (seat == turn.State.CurrentPlayer && match.Phase is MatchPhase.AwaitRoll or MatchPhase.AwaitMove)
        {
            timers.Turn.Cancel();
            TimedOut(byServer: false);
        }
    }
}
