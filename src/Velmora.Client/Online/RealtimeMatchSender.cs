using Velmora.Client.Realtime;

namespace Velmora.Client.Online;

/// <summary>The board's messages on the realtime connection; leaving sends <c>LEAVE_MATCH</c>,
/// keeps the connection and goes back to the lobby.</summary>
public sealed class RealtimeMatchSender(ServerRequest request, SocketManager socket, Action backToLobby) : IMatchSender
{
    private int _dieValue;

    /// <summary>The die value the last move used; the connection reads it for the messages that carry it.</summary>
    public int DieValue => _dieValue;

    public void Attach() => request.CurrentDiceValue = () => _dieValue;

    public void RollDice() => request.RollDice_Request();

    public void MovePlayer(int diceValue, int pawnNo)
    {
        _dieValue = diceValue;
        request.MovePlayer(diceValue, pawnNo, default);
    }

    public void PlayerFinishedMoving(int diceValue, bool reachedDestination)
    {
        _dieValue = diceValue;
        request.PlayerFinishedMoving(reachedDestination);
    }

    public void SwitchPlayers() => request.SwitchPlayers();

    public void AvoidSwitchingPlayer(int diceValue)
    {
        _dieValue = diceValue;
        request.AvoidSwitchingPlayer();
    }

    public void ThisPlayerWins() => request.ThisPlayerWins();

    public void LeaveMatch()
    {
        socket.LeaveGame();
        backToLobby();
    }
}
