namespace Velmora.Client.Realtime;

/// <summary>
/// What the lobby asks of the long-lived socket owner: connect (with a continuation that runs
/// once connected), create or join a private room, ask for a random match, leave a match and
/// drop the connection.
/// </summary>
public interface ISocketManager
{
    /// <summary>Keeps <paramref name="onConnected"/>; runs it at once when already connected,
    /// otherwise starts connecting and runs it when the connection is up.</summary>
    void ConnectToServer(Action? onConnected);
    void CreateAndJoinRoom();
    void JoinRoom(string roomId);
    void Start_Matchmaking(int roomAmount);
    /// <summary>Asks for a match of the tournament the player has entered, at its table size (no stake).</summary>
    void Start_TournamentMatch(string tournamentId, int tableSize);
    void LeaveGame();
    void Disconnect();
}
