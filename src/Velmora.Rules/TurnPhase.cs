namespace Velmora.Rules;

/// <summary>What a game waits for.</summary>
public enum TurnPhase
{
    /// <summary>The current player's throw.</summary>
    AwaitingRoll = 0,
    /// <summary>The current player's choice of pawn for the thrown value.</summary>
    AwaitingMove = 1,
    /// <summary>Nothing: the game has ended.</summary>
    Over = 2,
}
