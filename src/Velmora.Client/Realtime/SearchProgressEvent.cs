using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// "SEARCH_PROGRESS": how many players (this one included) the game server has waiting for the table searched for.
/// A count outside the table's seats is logged and dropped.
/// </summary>
public static class SearchProgressEvent
{
    public const string Name = "SEARCH_PROGRESS";

    public static void Read(string text, ILobbyRoomView? lobby, DeviceLog log)
    {
        var o = Payload.First(text);
        int players = Payload.Int(o, "playersCount");
        int found = Payload.Int(o, "found");
        if (players is < 2 or > Payload.MaxPlayers) throw new PayloadException("'playersCount' is not 2 to " + Payload.MaxPlayers);
        if (found < 1 || found > players) throw new PayloadException("'found' is not 1 to " + players);
        if (lobby is null)
        {
            log.Info(ServerResponse.LogLabel, "a search count came with no lobby showing; ignored");
            return;
        }
        lobby.SearchProgress(found, players);
    }
}
