namespace Velmora.Client.Realtime;

/// <summary>The room messages that the lobby sends through the match sender.</summary>
public interface IServerRequest
{
    void StartGameInRoom(string roomId);
    /// <summary>Leaves the private room whose code the lobby's room label shows.</summary>
    void ExitRoom();
    void QuitGame();
}
