namespace Velmora.Client.Online;

/// <summary>
/// The match events the realtime connection hands to the board, on the main thread, in the order
/// they arrived. Keys are as the server sends them; pawn numbers are 1-4.
/// </summary>
public interface IOnlineBoard
{
    void DiceRolled(string playerId, int diceValue, string nextPlayerId, int dieIndex);
    /// <summary><c>PLAYER_MOVED</c>; <paramref name="capturedPlayerId"/> is null when the move captures nothing.</summary>
    void PlayerMoved(string playerId, int pawnNo, int diceValue, string? capturedPlayerId, int capturedPawnNo);
    void PlayerFinishedMoving(int diceValue, string nextPlayerId);
    void SwitchPlayer(string passedBy, string passedTo);
    void AvoidSwitchPlayer(string currentPlayerId, int diceValue);
    /// <summary><c>ON_PLAYER_WIN</c>, or <c>YOU_WIN</c> naming a player: the result, with the revealed seeds when the server sends them.</summary>
    void PlayerWon(string playerId, decimal? prize, string? diceSeed, IReadOnlyList<string>? clientSeeds);
    void PlayerOut(string playerId, string reason);
    void MatchState(MatchSnapshot state);
    /// <summary><c>REQUEST_REFUSED</c> for a move, with the board as the server has it.</summary>
    void MoveRefused(MatchSnapshot state, string message);
    void ConnectionChanged(bool connected);
}
