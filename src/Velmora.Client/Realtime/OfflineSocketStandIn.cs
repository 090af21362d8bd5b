using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The socket owner and match sender of a build without a realtime connection: every call
/// writes "not connected" to the device log and sends nothing. A connect continuation never
/// runs, exactly as with a server that cannot be reached.
/// </summary>
public sealed class OfflineSocketStandIn : ISocketManager, IServerRequest
{
    public const string LogLabel = "Socket";
    private readonly DeviceLog _log;

    public OfflineSocketStandIn(DeviceLog log) => _log = log;

    private void NotConnected(string operation) => _log.Info(LogLabel, $"not connected ({operation})");

    public void ConnectToServer(Action? onConnected) => NotConnected(nameof(ConnectToServer));
    public void CreateAndJoinRoom() => NotConnected(nameof(CreateAndJoinRoom));
    public void JoinRoom(string roomId) => NotConnected(nameof(JoinRoom));
    public void Start_Matchmaking(int roomAmount) => NotConnected(nameof(Start_Matchmaking));
    public void Start_TournamentMatch(string tournamentId, int tableSize) => NotConnected(nameof(Start_TournamentMatch));
    public void LeaveGame() => NotConnected(nameof(LeaveGame));
    public void Disconnect() => NotConnected(nameof(Disconnect));
    public void StartGameInRoom(string roomId) => NotConnected(nameof(StartGameInRoom));
    public void ExitRoom() => NotConnected(nameof(ExitRoom));
    public void QuitGame() => NotConnected(nameof(QuitGame));
}
