using Velmora.Client.Session;

namespace Velmora.Client.Realtime;

/// <summary>What the realtime connection reads of the logged-in player, taken fresh at each use.</summary>
/// <param name="Wallet">the stakeable balance in rupees (recharge plus winnings).</param>
public sealed record RealtimePlayer(string PlayerId, string PlayerName, int ProfileImageIndex, decimal Wallet, string SessionToken);

/// <summary>The part of the client's session that the realtime connection works with: who is
/// logged in, the colour they chose, and the roster of the room or match they are in.</summary>
public interface IRealtimeSession
{
    RealtimePlayer Player { get; }
    PawnType ChosenPawnType { get; }
    GameLiveData Roster { get; }
    /// <summary>Starts an empty roster (same room size) and returns it.</summary>
    GameLiveData NewRoster();
    /// <summary>The name of the tournament the player last played from its screen (a tournament match's banner).</summary>
    string TournamentName => "";
}
