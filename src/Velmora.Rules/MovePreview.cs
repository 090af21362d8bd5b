namespace Velmora.Rules;

/// <summary>What moving one pawn by one value would do, worked out without changing the game.</summary>
public readonly record struct MovePreview(
    PawnRef Pawn,
    int Die,
    bool IsLegal,
    int From,
    int To,
    int FromCell,
    int ToCell,
    PawnSet Captures)
{
    /// <summary>The pawn leaves home onto step 0 (one step, never a capture).</summary>
    public bool Enters => IsLegal && From == Board.Home;

    /// <summary>The pawn reaches the final home.</summary>
    public bool Arrives => IsLegal && To == Board.FinalStep;

    /// <summary>The pawn ends on a safe track cell.</summary>
    public bool LandsOnSafeCell => IsLegal && Board.IsSafe(ToCell);

    /// <summary>Cells walked: 1 to enter, the die value otherwise, 0 for an illegal move.</summary>
    public int StepsWalked => IsLegal ? To - From : 0;
}
