namespace Velmora.Rules;

/// <summary>The outcome of a move.</summary>
/// <param name="Before">The game before the move.</param>
/// <param name="State">The game after it, already handed to <paramref name="NextPlayer"/> (or over).</param>
/// <param name="Move">The pawn, the value, the steps from and to, and the pawns captured (sent home).</param>
/// <param name="Reasons">Every reason for another throw that held, even when <paramref name="ExtraThrow"/> is false
/// because the player finished or the game ended.</param>
/// <param name="ExtraThrow">The mover throws again.</param>
/// <param name="Finished">This move brought the mover's last pawn home.</param>
/// <param name="NextPlayer">Who throws next; -1 when the game is over.</param>
public readonly record struct MoveResult(
    GameState Before,
    GameState State,
    MovePreview Move,
    ExtraThrowReason Reasons,
    bool ExtraThrow,
    bool Finished,
    int NextPlayer)
{
    public int Player => Move.Pawn.Player;
    public int Pawn => Move.Pawn.Pawn;
    public int Die => Move.Die;
    public int From => Move.From;
    public int To => Move.To;
    public bool Entered => Move.Enters;
    public bool Arrived => Move.Arrives;
    public PawnSet Captured => Move.Captures;
    public bool IsOver => State.IsOver;

    /// <summary>The turn goes to another player.</summary>
    public bool TurnPasses => !ExtraThrow && !IsOver;
}
