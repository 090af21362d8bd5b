namespace Velmora.Client.Tour;

/// <summary>
/// What the guided tour asks of the backend's operator when the program runs the backend
/// itself: money for the tour's demo player and decisions on its withdrawal requests, so that
/// the withdrawal screens can be shown with real data.
/// </summary>
public interface IMoneyTourOperator
{
    /// <summary>Adds to the player's deposit and win balances.</summary>
    void Credit(string mobileNumber, decimal recharge, decimal win);

    /// <summary>Decides the player's pending requests, oldest first: the first is approved, the
    /// second rejected, any others stay pending.</summary>
    void DecideWithdrawals(string mobileNumber);

    /// <summary>Adds today's finished matches of the player to the match ledger.</summary>
    void RecordMatches(string playerId, int played, int won);

    /// <summary>Registers two players under the referral code (the second one referred by the
    /// first) and pays a recharge for each, so the code's owner earns from both levels.</summary>
    void AddReferredRecharges(string referralCode);

    /// <summary>Registers another player with this avatar, for the tour's private room and match.</summary>
    TourOpponent RegisterOpponent(int profileImageIndex);

    /// <summary>Adds to another player's deposit balance, so that he can stake at a table.</summary>
    void CreditPlayer(string playerId, decimal recharge);

    /// <summary>
    /// Makes a tournament being played now with a few other entrants who have played some matches (the demo player joins
    /// it himself); returns its id.
    /// </summary>
    string SeedTournament();

    /// <summary>Enters the player in the tournament (his fee paid by the operator).</summary>
    void JoinTournament(TourOpponent player, string tournamentId);

    /// <summary>Records a tournament match the first player won against the second.</summary>
    void RecordTournamentWin(string tournamentId, string winnerPlayerId, string loserPlayerId);

    /// <summary>Ends the tournament now: prizes paid by rank.</summary>
    void CloseTournament(string tournamentId);
}

/// <summary>A second player of the tour's match, logged in through the backend.</summary>
public sealed record TourOpponent(string PlayerId, string PlayerName, int ProfileImageIndex, string SessionToken);
