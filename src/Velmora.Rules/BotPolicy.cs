namespace Velmora.Rules;

/// <summary>
/// The bot's choice of pawn for the pending throw: the only movable pawn; otherwise the first
/// movable pawn (by number) that captures, enters or ends on a safe cell; otherwise the pawn
/// furthest along, the lowest number among equals.
/// </summary>
public static class BotPolicy
{
    /// <summary>The pawn the bot moves in <paramref name="state"/>, or -1 when nothing can move.</summary>
    public static int ChoosePawn(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Phase != TurnPhase.AwaitingMove) return -1;
        return ChoosePawn(state, state.CurrentPlayer, state.Rolled);
    }

    /// <summary>The pawn the bot would move for <paramref name="player"/> and <paramref name="die"/>, or -1.</summary>
    public static int ChoosePawn(GameState state, int player, int die)
    {
        ArgumentNullException.ThrowIfNull(state);
        var movable = state.Movable(player, die);
        if (movable.IsEmpty) return -1;
        if (movable.Count == 1) return movable.First.Pawn;
        foreach (var pawn in movable)
        {
            var move = state.Preview(pawn, die);
            if (!move.Captures.IsEmpty || move.Enters || move.LandsOnSafeCell) return pawn.Pawn;
        }
        int best = -1, bestStep = int.MinValue;
        foreach (var pawn in movable)
        {
            int step = state.StepOf(pawn);
            if (step > bestStep) (best, bestStep) = (pawn.Pawn, step);
        }
        return best;
    }
}
