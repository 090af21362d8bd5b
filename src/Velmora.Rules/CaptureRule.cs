namespace Velmora.Rules;

/// <summary>What a pawn takes when it ends its move on an ordinary cell held by opponents.</summary>
public enum CaptureRule
{
    /// <summary>Every opponent pawn on the cell goes home.</summary>
    AllOpponents = 0,
    /// <summary>One pawn goes home: the first by player order, then pawn number.</summary>
    FirstOpponent = 1,
}
