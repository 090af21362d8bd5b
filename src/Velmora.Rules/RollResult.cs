namespace Velmora.Rules;

/// <summary>The outcome of a throw.</summary>
/// <param name="State">The game after the throw: waiting for a move, or, when nothing can move,
/// already handed to <paramref name="NextIfNoMove"/>.</param>
/// <param name="Player">Who threw.</param>
/// <param name="Die">The value thrown, as given.</param>
/// <param name="Movable">The thrower's pawns that can move by it.</param>
/// <param name="AutomaticPawn">The pawn that moves without a choice, or -1 (see <see cref="GameState.AutomaticPawn"/>).</param>
/// <param name="SixGivesExtraThrow">The value is a 6 that gives another throw.</param>
/// <param name="NextIfNoMove">Who throws next if this throw moves nothing: the thrower after a
/// counting 6, else the following player.</param>
public readonly record struct RollResult(
    GameState State,
    int Player,
    int Die,
    PawnSet Movable,
    int AutomaticPawn,
    bool SixGivesExtraThrow,
    int NextIfNoMove)
{
    /// <summary>Nothing can move: the turn has gone to <see cref="NextIfNoMove"/>.</summary>
    public bool NoMove => Movable.IsEmpty;
}
