using System.Text.Json.Nodes;
using Velmora.Rules;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Realtime;

/// <summary>Where a finished match placed each player, as stored and as ON_PLAYER_WIN carries it.</summary>
public static class MatchResult
{
    /// <summary>Every seat, best first (<see cref="Velmora.Rules.Placings"/>), with whether it was put out.</summary>
    public static List<MatchPlacing> Placings(GameState state, int winner, IReadOnlyList<Seat> seats) =>
        [.. Velmora.Rules.Placings.Of(state, winner).ToArray().Select(i => new MatchPlacing(seats[i].PlayerId, seats[i].Member?.RecordId, seats[i].Out))];

    /// <summary>
    /// The placings as sent: place (1 best), player and whether he was put out; in a tournament match also the points
    /// it earned him.
    /// </summary>
    public static JsonArray Shown(IReadOnlyList<MatchPlacing> placings, bool tournament) => new([.. placings.Select((p, i) =>
    {
        var row = new JsonObject { ["place"] = i + 1, ["playerId"] = p.PlayerId, ["out"] = p.PutOut };
        if (tournament)
        {
            row["points"] = TournamentPoints.For(placings.Count, i + 1, p.PutOut);
        }
        return (JsonNode)row;
    })]);
}
