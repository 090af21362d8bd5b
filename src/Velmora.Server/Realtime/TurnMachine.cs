using System.Globalization;
using Velmora.Rules;

namespace Velmora.Server.Realtime;

/// <summary>
/// The board and turn of one match over the rules model, each change noted as <see cref="MatchSnapshot.Moves"/> keeps
/// it ("r" and the die, "m" and the pawn, "p" for a pass, "x" and the seat put out): what a replay plays again.
/// </summary>
public sealed class TurnMachine(int players, int first)
{
    private readonly List<string> moves = [];

    /// <summary>The board and turn as the rules model holds them.</summary>
    public GameState State { get; private set; } = GameState.Start(RuleSet.Online, players, first);

    public int First => first;

    /// <summary>The board's changes since the start.</summary>
    public IReadOnlyList<string> Moves => moves;

    public int DiceThrown { get; private set; }

    /// <summary>A move whose walk the clients are animating; the model has already gone on to <c>Result.State</c>.</summary>
    public Walk? Walking { get; set; }

    /// <summary>The index of the die thrown next; it counts as thrown from here.</summary>
    public int NextDieIndex() => DiceThrown++;

    public RollResult Roll(int die)
    {
        var roll = State.Roll(die);
        State = roll.State;
        moves.Add("r" + die.ToString(CultureInfo.InvariantCulture));
        return roll;
    }

    /// <summary>Moves pawn <paramref name="pawnNo"/> (1-4) by the last roll <paramref name="die"/>; false when the rules do not allow it.</summary>
    public bool TryMove(int die, int pawnNo, out MoveResult move)
    {
        move = default;
        if (die != State.Rolled || pawnNo is < 1 or > GameState.PawnsPerPlayer || !State.TryApply(pawnNo - 1, out move))
        {
            return false;
        }
        State = move.State;
        moves.Add("m" + (pawnNo - 1).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The current player's turn passes to the following player.</summary>
    public void Pass()
    {
        State = State.Pass();
        moves.Add("p");
    }

    /// <summary>The seat's pawns leave the board.</summary>
    public void Remove(int seat)
    {
        State = State.Remove(seat);
        moves.Add("x" + seat.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Where a snapshot left the board, replayed move by move; <see cref="InvalidDataException"/> when the moves do
    /// not replay or a walk has no move.
    /// </summary>
    public void Restore(MatchSnapshot snapshot, string matchId)
    {
        State = MatchReplay.Replay(snapshot, out var last);
        moves.AddRange(snapshot.Moves);
        DiceThrown = snapshot.DiceThrown;
        if (snapshot.Walking)
        {
            Walking = last is { } m ? new Walk(m.Before.CurrentPlayer, m) : throw new InvalidDataException($"Match {matchId}: a walk without a move");
        }
    }

    /// <summary>How far a player's pawns have come, all together.</summary>
    public int Progress(int player) =>
        Enumerable.Range(0, GameState.PawnsPerPlayer).Sum(k => State.StepOf(player, k) + 1);
}

/// <summary>A move whose walk the clients are animating, by the seat that made it.</summary>
public sealed record Walk(int Mover, MoveResult Result);
