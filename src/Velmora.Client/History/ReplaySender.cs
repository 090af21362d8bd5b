using Velmora.Client.Online;

namespace Velmora.Client.History;

/// <summary>What the board of a replay sends: nothing, since no player of it acts; leaving goes back.</summary>
public sealed class ReplaySender(Action leave) : IMatchSender
{
    public void RollDice() { }
    public void MovePlayer(int diceValue, int pawnNo) { }
    public void PlayerFinishedMoving(int diceValue, bool reachedDestination) { }
    public void SwitchPlayers() { }
    public void AvoidSwitchingPlayer(int diceValue) { }
    public void ThisPlayerWins() { }
    public void LeaveMatch() => leave();
}
