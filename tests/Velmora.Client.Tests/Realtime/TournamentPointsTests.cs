using System.Text.Json;
using Velmora.Client.Realtime;

namespace Velmora.Client.Tests.Realtime;

/// <summary>The local player's points read from a tournament match's placings in ON_PLAYER_WIN.</summary>
public class TournamentPointsTests
{
    [Theory]
    [InlineData("""{"playerId":"a","placings":[{"place":1,"playerId":"a","out":false,"points":3},{"place":2,"playerId":"me","out":false,"points":0}]}""", 0)]
    [InlineData("""{"playerId":"me","placings":[{"place":1,"playerId":"me","out":false,"points":5}]}""", 5)]
    // Another match's placings carry no points; an old server sends none at all.
    [InlineData("""{"playerId":"me","placings":[{"place":1,"playerId":"me","out":false}]}""", null)]
    [InlineData("""{"playerId":"me"}""", null)]
    // Placings of the wrong shape are not read.
    [InlineData("""{"playerId":"me","placings":"many"}""", null)]
    [InlineData("""{"playerId":"me","placings":[7,{"playerId":3,"points":1},{"playerId":"me","points":"lots"},{"playerId":"me","points":-2}]}""", null)]
    public void Points_come_from_the_local_player_s_placing(string payload, int? expected) =>
        Assert.Equal(expected, MatchEventReader.PointsOf(JsonDocument.Parse(payload).RootElement, "me"));
}
