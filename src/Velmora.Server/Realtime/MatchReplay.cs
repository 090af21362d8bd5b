using Velmora.Rules;

namespace Velmora.Server.Realtime;

/// <summary>A stored match's moves played again from the start, over the rules model alone.</summary>
public static class MatchReplay
{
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
}
