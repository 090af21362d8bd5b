using Velmora.Client.Session;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Realtime;

/// <summary>
/// Gives every player of a match a colour on this client's board. The server seats the players
/// in the order of its id list (two players at seats 0 and 2, three at 0, 1, 2, four at 0-3);
/// each client turns the board so that it sits at the bottom left, which puts every player at
/// seat (their seat - own seat) mod 4, and seat k has colour next^k of the chosen colour. Every
/// client therefore agrees on where each pawn stands, for any number of players.
/// </summary>
public static class OnlinePlayers
{
    public const string LogLabel = "AnalyseAndRegisterOnlinePlayers";

    /// <summary>The seat on this client's board of the player at <paramref name="position"/> in the id list.</summary>
    public static int SeatOnBoard(int playerCount, int position, int ownPosition) =>
        ((Seating.SeatOf(playerCount, position) - Seating.SeatOf(playerCount, ownPosition)) % 4 + 4) % 4;

    /// <summary>The colour at a seat of the board of a player who chose <paramref name="own"/>.</summary>
    public static PawnType ColourAt(PawnType own, int seat)
    {
        var c = own;
        for (int i = 0; i < seat; i++) c = c.Next();
        return c;
    }

    /// <summary>
    /// Fills the roster's colour map for the match. When the own id is not in the list nobody gets
    /// a colour (logged); a list of another size than 2 to 4 gives none either. An id missing from
    /// the names or profiles throws, so the match start stops there.
    /// </summary>
    public static void AnaliysisAndRegistration(GameLiveData roster, IReadOnlyList<string> playersId,
        IReadOnlyDictionary<string, int> playerProfilesIndex, IReadOnlyDictionary<string, string> playerNames,
        RealtimePlayer self, PawnType own, DeviceLog log)
    {
        int ownPosition = IndexOf(playersId, self.PlayerId);
        if (ownPosition < 0)
        {
            log.Info(LogLabel, "player id not in the list");
            log.Info(LogLabel, "something went wrong try again");
            return;
        }
        int count = playersId.Count;
        if (count is < 2 or > 4) return;
        roster.AddPlayerPawnType(self.PlayerId, new UserSocketDetails(own, self.PlayerName, self.ProfileImageIndex));
        for (int i = 1; i < count; i++)
        {
            int position = (ownPosition + i) % count;
            string id = playersId[position];
            if (id == self.PlayerId) continue;
            var colour = ColourAt(own, SeatOnBoard(count, position, ownPosition));
            if (!playerNames.TryGetValue(id, out var name)) throw new KeyNotFoundException("no name for player " + id);
            if (!playerProfilesIndex.TryGetValue(id, out var profile)) throw new KeyNotFoundException("no profile for player " + id);
            roster.AddPlayerPawnType(id, new UserSocketDetails(colour, name, profile));
        }
    }

    /// <summary>
    /// Throws when the colour assignment would fail at some id (no name or profile for another
    /// player of a list that holds the own id), so a broken match start changes nothing at all.
    /// </summary>
    public static void CheckComplete(IReadOnlyList<string> playersId, IReadOnlyDictionary<string, int> playerProfilesIndex,
        IReadOnlyDictionary<string, string> playerNames, string ownId)
    {
        if (IndexOf(playersId, ownId) < 0 || playersId.Count is < 2 or > 4) return;
        foreach (var id in playersId)
        {
            if (id == ownId) continue;
            if (!playerNames.ContainsKey(id)) throw new KeyNotFoundException("no name for player " + id);
            if (!playerProfilesIndex.ContainsKey(id)) throw new KeyNotFoundException("no profile for player " + id);
        }
    }

    private static int IndexOf(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
