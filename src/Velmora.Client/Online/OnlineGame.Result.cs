using Velmora.Engine;
namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    /// <summary>The winner's id once the server has announced the result.</summary>
    public string? Winner { get; private set; }
    public DiceCheck.Result? DiceResult { get; private set; }

    private void PlayerWon(string playerId, decimal? prize, string? diceSeed, IReadOnlyList<string>? clientSeeds, int? points = null)
    {
        Winner = playerId;
        bool won = playerId == _setup.LocalPlayerId;
        // The match is over: the local ring must not hand a turn over any more.
        StopTimer = true;
        ShowMyChance(false);
        EndLocalTurn();
        CanRollDice = false;
        PlayerCanMove = false;
        RemoveAllHighlights();
        var check = DiceCheck.Check(diceSeed, clientSeeds, _setup.DiceCommitment, Events.SeenDice);
        DiceResult = check;
        if (_setup.IsTournament)
        {
            Result?.ShowTournament(won, points ?? 0, check);
            return;
        }
        Result?.Show(won, won ? prize ?? _setup.Prize : _setup.Stake, check, _setup.Friendly);
    }

    private void LocalPlayerOut(string reason)
    {
        StopTimer = true;
        ShowMyChance(false);
        EndLocalTurn();
        CanRollDice = false;
        PlayerCanMove = false;
        RemoveAllHighlights();
        // With the local player out, a match of two (or of two left) has ended: no one plays on without him.
        Result?.ShowOut(_setup.Stake, reason, matchOver: _state is null || _state.IsOver, _setup.Friendly || _setup.IsTournament);
    }

    /// <summary>Leaves the match: <c>LEAVE_MATCH</c> and back to the lobby, the connection kept.</summary>
    public void ExitGame()
    {
        LeaveDialog?.Close();
        Sender.LeaveMatch();
    }
}
