namespace Velmora.Client.Online;

/// <summary>The match messages the board sends to the game server.</summary>
public interface IMatchSender
{
    /// <summary><c>ROLL_DICE_REQUEST</c>.</summary>
    void RollDice();
    /// <summary><c>MOVE_PLAYER</c> with the die value and the pawn number (1-4).</summary>
    void MovePlayer(int diceValue, int pawnNo);
    /// <summary><c>PLAYER_FINISHED_MOVING</c> for a move by <paramref name="diceValue"/>.</summary>
    void PlayerFinishedMoving(int diceValue, bool reachedDestination);
    /// <summary><c>SWITCH_PLAYER</c>.</summary>
    void SwitchPlayers();
    /// <summary><c>AVOID_SWITCHING_PLAYER</c>: a pawn reached its destination in a move by <paramref name="diceValue"/>.</summary>
    void AvoidSwitchingPlayer(int diceValue);
    /// <summary><c>ON_PLAYER_WIN</c>: the local player claims the win.</summary>
    void ThisPlayerWins();
    /// <summary><c>LEAVE_MATCH</c> and back to the lobby, keeping the connection.</summary>
    void LeaveMatch();
}
