namespace Velmora.Client.Realtime;

/// <summary>What the room events and the connection ask of the lobby while it shows.</summary>
public interface ILobbyRoomView
{
    void OnRoomCreated(string roomId);
    /// <summary><paramref name="profiles"/> maps every present player's id to an avatar index.</summary>
    void RoomJoined(string roomId, IEnumerable<KeyValuePair<string, int>> profiles);
    /// <summary>Redraws the room's players from the roster.</summary>
    void UpdatePlayers();
    /// <summary>The room's creator (the roster's <c>RoomCreatorId</c>) changed: the Start button follows.</summary>
    void RoomCreatorChanged();
    /// <summary>Shows a message where the player waits: the matchmaking panel, the room panel, or the lobby.</summary>
    void ShowWaitingNotice(string message);
    /// <summary>The game server counts <paramref name="found"/> players (this one included) waiting for a table of <paramref name="playersCount"/>.</summary>
    void SearchProgress(int found, int playersCount);
}
