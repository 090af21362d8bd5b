namespace Velmora.Rules;

public sealed partial class GameState
{
    /// <summary>Whether the current player may throw now (any value 1-6 is taken as given).</summary>
    public bool CanRoll(int die) => Phase == TurnPhase.AwaitingRoll && die is >= 1 and <= 6;

    /// <summary>Whether the pending throw can move the current player's <paramref name="pawn"/>.</summary>
    public bool CanApply(int pawn) =>
        Phase == TurnPhase.AwaitingMove && pawn is >= 0 and < PawnsPerPlayer && CanMove(CurrentPlayer, pawn, Rolled);

    /// <summary>The current player throws <paramref name="die"/>.</summary>
    /// <exception cref="InvalidOperationException">No throw is expected or the value is not 1-6 (see <see cref="CanRoll"/>).</exception>
    public RollResult Roll(int die) => TryRoll(die, out var result)
        ? result
        : throw new InvalidOperationException($"a throw of {die} is not expected now ({Phase})");

    public bool TryRoll(int die, out RollResult result)
    {
        result = default;
        if (!CanRoll(die)) return false;
        int player = CurrentPlayer;
        int run = die == 6 ? SixRun + 1 : Rules.SixRunEndsOnOtherValue ? 0 : SixRun;
        bool sixExtra = die == 6 && (Rules.SixLimit <= 0 || run < Rules.SixLimit);
        var movable = Movable(player, die);
        int nextIfNoMove = sixExtra ? player : Following(player);

        var next = Copy();
        next.SixRun = run;
        if (movable.IsEmpty)
        {
            next.GiveTurnTo(nextIfNoMove);
        }
        else
        {
            next.Phase = TurnPhase.AwaitingMove;
            next.Rolled = die;
            next.RollGivesExtraThrow = sixExtra;
        }
        result = new RollResult(next, player, die, movable, AutomaticPawn(player, die), sixExtra, nextIfNoMove);
        return true;
    }

    /// <summary>The current player moves <paramref name="pawn"/> by the pending throw.</summary>
    /// <exception cref="InvalidOperationException">The pawn cannot move now (see <see cref="CanApply"/>).</exception>
    public MoveResult Apply(int pawn) => TryApply(pawn, out var result)
        ? result
        : throw new InvalidOperationException($"pawn {pawn} of player {CurrentPlayer} cannot move now ({Phase}, rolled {Rolled})");

    public bool TryApply(int pawn, out MoveResult result)
    {
        result = default;
        if (!CanApply(pawn)) return false;
        int player = CurrentPlayer;
        var move = Preview(player, pawn, Rolled);

        var next = Copy();
        next._steps[Slot(player, pawn)] = (sbyte)move.To;
        foreach (var victim in move.Captures) next._steps[Slot(victim.Player, victim.Pawn)] = Board.Home;
        bool finished = move.Arrives && next.AllArrived(player);
        if (finished) next.Finishers = next.Finishers.Add(player);

        var reasons = ExtraThrowReason.None;
        if (RollGivesExtraThrow) reasons |= ExtraThrowReason.Six;
        if (!move.Captures.IsEmpty) reasons |= ExtraThrowReason.Capture;
        if (move.Arrives && Rules.ArrivalGivesExtraThrow) reasons |= ExtraThrowReason.Arrival;

        bool over = next.ShouldEnd();
        bool extra = reasons != ExtraThrowReason.None && !finished && !over;
        int nextPlayer = -1;
        if (over) next.End();
        else next.GiveTurnTo(nextPlayer = extra ? player : next.Following(player));
        result = new MoveResult(this, next, move, reasons, extra, finished, nextPlayer);
        return true;
    }

    /// <summary>The turn goes to the following player, with any pending throw dropped (a throw
    /// that moves nothing already passes by itself; this is for a time-out or a player who gives up the turn).</summary>
    /// <exception cref="InvalidOperationException">The game is over.</exception>
    public GameState Pass()
    {
        if (IsOver) throw new InvalidOperationException("the game is over");
        var next = Copy();
        next.GiveTurnTo(Following(CurrentPlayer));
        return next;
    }

    /// <summary>Takes <paramref name="player"/> out of the game (left, timed out, dropped): their pawns
    /// leave the board and turns skip them; the game ends when one player is left in. A player who
    /// is no longer in, or a game that is over, is returned unchanged.</summary>
    public GameState Remove(int player)
    {
        if (IsOver || !IsIn(player)) return this;
        var next = Copy();
        for (int k = 0; k < PawnsPerPlayer; k++) next._steps[Slot(player, k)] = Board.Home;
        next.Removed = next.Removed.Add(player);
        if (next.ShouldEnd()) next.End();
        else if (player == CurrentPlayer) next.GiveTurnTo(next.Following(player));
        return next;
    }

    /// <summary>The same game with one pawn put on <paramref name="step"/>, for setting up a position;
    /// finishers and the end follow from the new position.</summary>
    public GameState WithStep(int player, int pawn, int step)
    {
        int slot = Slot(player, pawn);
        if (step is < Board.Home or > Board.FinalStep) throw new ArgumentOutOfRangeException(nameof(step), step, "a step is -1 to 56");
        if (IsRemoved(player)) throw new InvalidOperationException($"player {player} has left the game");
        var next = Copy();
        next._steps[slot] = (sbyte)step;
        next.Finishers = next.AllArrived(player) ? next.Finishers.Add(player) : next.Finishers.Remove(player);
        if (next.ShouldEnd()) next.End();
        else if (!next.IsIn(next.CurrentPlayer)) next.GiveTurnTo(next.Following(next.CurrentPlayer));
        else if (next.IsOver) next.GiveTurnTo(next.CurrentPlayer);
        return next;
    }

    /// <summary>The same game with <paramref name="player"/> to throw and no throw pending, for setting up a position.</summary>
    public GameState WithCurrentPlayer(int player)
    {
        if (!IsIn(player)) throw new InvalidOperationException($"player {player} is not in the game");
        if (IsOver) throw new InvalidOperationException("the game is over");
        var next = Copy();
        next.GiveTurnTo(player);
        next.SixRun = 0;
        return next;
    }

    private bool ShouldEnd() => (Rules.EndsAtFirstFinisher && Finishers.Count > 0) || PlayersIn <= 1;

    private void End()
    {
        Phase = TurnPhase.Over;
        Rolled = 0;
        RollGivesExtraThrow = false;
    }

    private void GiveTurnTo(int player)
    {
        if (player != CurrentPlayer) SixRun = 0;
        CurrentPlayer = player;
        Phase = TurnPhase.AwaitingRoll;
        Rolled = 0;
        RollGivesExtraThrow = false;
    }
}
