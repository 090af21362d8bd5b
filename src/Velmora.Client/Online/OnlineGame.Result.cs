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
        var proof = new DiceProof(_setup.DiceCommitment, diceSeed, clientSeeds, Events.SeenDice.Count);
        if (_setup.IsTournament)
        {
            Result?.ShowTournament(won, points ?? 0, check, proof, Placed(_setup.IndexOf(playerId)));
            return;
        }
        Result?.Show(won, won ? prize ?? _setup.Prize : _setup.Stake, check, _setup.Friendly, proof, Placed(_setup.IndexOf(playerId)));
    }

    /// <summary>The players in the order of their places, the winner first.</summary>
    private List<PlacedPlayer>? Placed(int winner)
    {
        if (_state is null || winner < 0) return null;
        var placed = new List<PlacedPlayer>(PlayerCount);
        foreach (var p in MatchPlacings.Of(_state, winner))
            placed.Add(new PlacedPlayer(NameOf(p.Player), ProfileOf(p.Player), p.PawnsHome, p.Player == LocalPlayer, p.Removed));
        return placed;
    }

    /// <summary>
    /// What the result's "Play again" does: leave this match and search at the same table once more, from the lobby.
    /// A private room's match, a replay and a stake no table has are not played again from here.
    /// </summary>
    public Action? PlayAgainAction()
    {
        if (_setup is null || _setup.Friendly || _setup.IsTournament || _setup.Watching || PlayerCount == 0 || Rematch.TableStake(_setup.Stake) is not { } stake) return null;
        int players = PlayerCount;
        return () =>
        {
            // A board shown on its own has no lobby to start the search again from.
            _parts?.Rematch.Ask(stake, players);
            Game.Log.Info(LogLabel, "play again at " + stake.ToString(System.Globalization.CultureInfo.InvariantCulture) + " for " + players.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ExitGame();
        };
    }

    /// <summary>
    /// What the result's "Next tournament match" does once the tournament's detail says the player has matches left:
    /// leave this match and search for the next one of the tournament at once, from the lobby.
    /// </summary>
    public Action? NextTournamentAction(Backend.TournamentView tournament)
    {
        if (_setup is null || !_setup.IsTournament || _setup.Watching || tournament._id.Length == 0) return null;
        return () =>
        {
            _parts?.Rematch.AskTournament(tournament._id, tournament.Name, tournament.TableSize);
            // The lobby searches at once; the tournament's screen opens again after that match, not over the search.
            if (_parts?.Session is { } session) session.ReopenTournament = "";
            Game.Log.Info(LogLabel, "next match of tournament " + tournament._id);
            ExitGame();
        };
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
