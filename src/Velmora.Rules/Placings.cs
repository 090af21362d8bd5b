namespace Velmora.Rules;

/// <summary>
/// The order in which a finished game places its players, best first. A game ends with its first winner, so
/// the others are placed by how far they came: pawns at the end, then steps travelled by all four pawns, then
/// turn order. Players taken out of the game come after everyone still on the board, the last to leave first.
/// </summary>
public static class Placings
{
    /// <summary>
    /// Every player, best first, with <paramref name="winner"/> at the top (the game's own winner, or the one
    /// named when a game is ended early).
    /// </summary>
    public static PlayerList Of(GameState state, int winner)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (winner < 0 || winner >= state.PlayerCount)
            throw new ArgumentOutOfRangeException(nameof(winner), winner, "no such player");
        var placed = default(PlayerList).Add(winner);
        var onBoard = new List<int>(state.PlayerCount);
        for (int p = 0; p < state.PlayerCount; p++)
        {
            if (p != winner && !state.IsRemoved(p)) onBoard.Add(p);
        }
        // Sorted by the rules' measures alone; turn order breaks what they leave tied.
        onBoard.Sort((a, b) =>
        {
            int byArrived = Arrived(state, b).CompareTo(Arrived(state, a));
            if (byArrived != 0) return byArrived;
            int bySteps = Travelled(state, b).CompareTo(Travelled(state, a));
            return bySteps != 0 ? bySteps : a.CompareTo(b);
        });
        foreach (var p in onBoard) placed = placed.Add(p);
        for (int i = state.Removed.Count - 1; i >= 0; i--) placed = placed.Add(state.Removed[i]);
        return placed;
    }

    /// <summary>Pawns of the player that have reached the end of the route.</summary>
    public static int Arrived(GameState state, int player)
    {
        int n = 0;
        for (int k = 0; k < GameState.PawnsPerPlayer; k++) if (state.StepOf(player, k) == Board.FinalStep) n++;
        return n;
    }

    /// <summary>Steps the player's pawns have travelled, all together (a pawn at home has travelled none).</summary>
    public static int Travelled(GameState state, int player)
    {
        int n = 0;
        for (int k = 0; k < GameState.PawnsPerPlayer; k++) n += state.StepOf(player, k) + 1;
        return n;
    }
}
