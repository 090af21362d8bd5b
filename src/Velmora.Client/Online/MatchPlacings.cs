using Velmora.Rules;

namespace Velmora.Client.Online;

/// <summary>One line of a match's placings: who, with how many pawns home and how far the four went.</summary>
public readonly record struct Placing(int Player, int PawnsHome, int StepsTravelled, bool Removed);

/// <summary>
/// The order a finished match's players are placed in: the winner first, then the others by pawns home, then by
/// steps travelled (a pawn in its yard has travelled none); players put out of the match come after those who
/// played it to the end, by the same rule. Equal players keep their turn order.
/// </summary>
public static class MatchPlacings
{
    public static Placing[] Of(GameState state, int winner)
    {
        ArgumentNullException.ThrowIfNull(state);
        var placings = new Placing[state.PlayerCount];
        for (int p = 0; p < placings.Length; p++)
        {
            int home = 0, steps = 0;
            for (int k = 0; k < GameState.PawnsPerPlayer; k++)
            {
                int step = state.StepOf(p, k);
                if (step == Board.FinalStep) home++;
                if (step != Board.Home) steps += step + 1;
            }
            placings[p] = new Placing(p, home, steps, state.IsRemoved(p));
        }
        // A stable sort: equal players stay in turn order.
        return [.. placings.OrderBy(x => x.Player == winner ? 0 : 1).ThenBy(x => x.Removed ? 1 : 0)
            .ThenByDescending(x => x.PawnsHome).ThenByDescending(x => x.StepsTravelled)];
    }
}
