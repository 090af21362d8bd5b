using Velmora.Client.Session;

namespace Velmora.Client.Realtime;

/// <summary>The client's session record as the realtime connection sees it.</summary>
public sealed class ClientRealtimeSession : IRealtimeSession
{
    public RealtimePlayer Player => new(UserData.playerId, UserData.playerName, UserData.profileImageIndex,
        (decimal)UserData.wallet, UserData.sessionId);

    public PawnType ChosenPawnType => GameLocalData.pawnType;

    public GameLiveData Roster => GameLiveData.instance ?? new GameLiveData();

    public GameLiveData NewRoster()
    {
        int size = GameLiveData.instance?.roomLength ?? 2;
        return new GameLiveData { roomLength = size };
    }
}
