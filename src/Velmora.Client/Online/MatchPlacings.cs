using Velmora.Rules;

namespace Velmora.Client.Online;

/// <summary>One line of a match's placings: who, with how many pawns home and how far the four went.</summary>
public readonly record struct Placing(int Player, int PawnsHome, int StepsTravelled, bool Removed);

/// <summary>
/// The order a finished match's players are placed in, as the server places them (<see cref="Placings"/>): the
/// winner first, then the others by pawns home and steps travelled, players put out of the match last; with the
/// figures the result shows beside each.
/// </summary>
public static class MatchPlacings
{
    public static Placing[] Of(GameState state, int winner)
    {
        ArgumentNullException.ThrowIfNull(state);
        var order = Placings.Of(state, winner);
        var placings = new Placing[order.Count];
        for (int i = 0; i < placings.Length; i++)
        {
            int p = order[i];
            placings[i] = new Placing(p, Placings.Arrived(state, p), Placings.Travelled(state, p), state.IsRemoved(p));
        }
        return placings;
    }
}
