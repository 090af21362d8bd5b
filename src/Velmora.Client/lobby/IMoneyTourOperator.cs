namespace Velmora.Client.Lobby;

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
}
