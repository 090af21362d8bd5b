namespace Velmora.Rules;

public sealed partial class GameState
{
    /// <summary>Whether a pawn may move by <paramref name="die"/>: out of home only with a 6, and
    /// otherwise exactly that many steps without passing the final home.</summary>
    public bool CanMove(int player, int pawn, int die)
    {
        int step = StepOf(player, pawn);
        if (die is < 1 or > 6 || !IsIn(player)) return false;
        if (step == Board.Home) return die == 6;
        return step < Board.FinalStep && step + die <= Board.FinalStep;
    }

    /// <summary>The pawns of <paramref name="player"/> that <paramref name="die"/> can move.</summary>
    public PawnSet Movable(int player, int die)
    {
        var set = PawnSet.Empty;
        for (int k = 0; k < PawnsPerPlayer; k++) if (CanMove(player, k, die)) set = set.With(player, k);
        return set;
    }

    /// <summary>Whether <paramref name="die"/> can move any pawn of <paramref name="player"/>.</summary>
    public bool HasMove(int player, int die) => !Movable(player, die).IsEmpty;

    /// <summary>The pawns the pending throw can move (empty when no throw is pending).</summary>
    public PawnSet MovableNow => Phase == TurnPhase.AwaitingMove ? Movable(CurrentPlayer, Rolled) : PawnSet.Empty;

    /// <summary>The pawn that moves without a choice for <paramref name="die"/>: the only movable
    /// one, or pawn 0 when all four are at home and the rules enter it by itself; -1 when the
    /// player must choose or nothing can move.</summary>
    public int AutomaticPawn(int player, int die)
    {
        var movable = Movable(player, die);
        if (movable.Count == 1) return movable.First.Pawn;
        if (movable.Count > 1 && Rules.AutoEnterWhenAllHome && AllAtHome(player)) return movable.First.Pawn;
        return -1;
    }

    /// <summary>What moving the pawn by <paramref name="die"/> would do; <see cref="MovePreview.IsLegal"/>
    /// is false when it cannot move.</summary>
    public MovePreview Preview(int player, int pawn, int die)
    {
        var who = new PawnRef(player, pawn);
        int from = StepOf(player, pawn);
        int seat = SeatOf(player);
        int fromCell = Board.CellOf(seat, from);
        if (!CanMove(player, pawn, die)) return new MovePreview(who, die, false, from, from, fromCell, fromCell, PawnSet.Empty);
        int to = from == Board.Home ? 0 : from + die;
        int toCell = Board.CellOf(seat, to);
        var captures = from == Board.Home ? PawnSet.Empty : CapturesAt(player, toCell);
        return new MovePreview(who, die, true, from, to, fromCell, toCell, captures);
    }

    public MovePreview Preview(PawnRef pawn, int die) => Preview(pawn.Player, pawn.Pawn, die);

    /// <summary>The opponents a pawn of <paramref name="mover"/> would capture by ending on <paramref name="cell"/>.</summary>
    private PawnSet CapturesAt(int mover, int cell)
    {
        var set = PawnSet.Empty;
        if (!Board.IsTrack(cell) || Board.IsSafe(cell)) return set;
        for (int p = 0; p < PlayerCount; p++)
        {
            if (p == mover || IsRemoved(p)) continue;
            int seat = SeatOf(p);
            for (int k = 0; k < PawnsPerPlayer; k++)
            {
                int step = StepOf(p, k);
                if (step is < 0 or > Board.LastTrackStep || Board.CellOf(seat, step) != cell) continue;
                set = set.With(p, k);
                if (Rules.Capture == CaptureRule.FirstOpponent) return set;
            }
        }
        return set;
    }
}
