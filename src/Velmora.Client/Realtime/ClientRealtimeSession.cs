/*
 * Forwards the realtime connection's reads and roster renewal to the one ClientSession it wraps,
 * keeping no state itself.
 */
using Velmora.Client.Session;

namespace Velmora.Client.Realtime;

/// <summary>The client's session as the realtime connection sees it.</summary>
public sealed class ClientRealtimeSession(ClientSession session) : IRealtimeSession
{
    /// <summary>
    /// Built anew on each read, so a kept instance still holds the old token after the session's
    /// changes.
    /// </summary>
    public RealtimePlayer Player => new(session.PlayerId, session.PlayerName, session.ProfileImageIndex,
        session.Wallet.Rupees, session.SessionToken);

    public PawnType ChosenPawnType => session.ChosenPawnType;

    public GameLiveData Roster => session.Roster;

    public GameLiveData NewRoster() => session.NewRoster();

    public string TournamentName => session.TournamentName;
}
