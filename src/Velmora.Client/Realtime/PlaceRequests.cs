using System.Text.Json.Nodes;

namespace Velmora.Client.Realtime;

/// <summary>
/// The bodies of the requests that give the player a place on the game server: a private room created or joined, and
/// a search for a match at a table or in a tournament. Each names the player as the server keeps him.
/// </summary>
public static class PlaceRequests
{
    public static JsonObject CreateRoom(RealtimePlayer player, int playersCount)
    {
        var body = WithPlayer(new JsonObject(), player);
        body["roomAmount"] = 99;
        body["roomLimit"] = 4;
        // The room's seats: those of the private table tapped (2 or 4).
        body["playersCount"] = Math.Clamp(playersCount, 2, Payload.MaxPlayers);
        return body;
    }

    public static JsonObject JoinRoom(string roomId, RealtimePlayer player) =>
        WithPlayer(new JsonObject { ["roomId"] = roomId }, player);

    /// <summary>A search at <paramref name="roomAmount"/>; a tournament's search (no stake: the entry fee covered it)
    /// names its tournament.</summary>
    public static JsonObject Matchmaking(RealtimePlayer player, int playersCount, int roomAmount, string? tournamentId = null)
    {
        var body = WithPlayer(new JsonObject(), player);
        body["playersCount"] = playersCount;
        body["roomAmount"] = roomAmount;
        if (tournamentId is not null) body["tournamentId"] = tournamentId;
        return body;
    }

    private static JsonObject WithPlayer(JsonObject body, RealtimePlayer player)
    {
        body["playerId"] = player.PlayerId;
        body["profile"] = player.ProfileImageIndex;
        body["playerWallet"] = player.Wallet;
        body["playerName"] = player.PlayerName;
        return body;
    }
}
