using Velmora.Client.Session;
using Velmora.Client.Lobby;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>The search's seats fill as the game server counts the players waiting for the table.</summary>
public class MatchmakingSeatsTests
{
    [Theory]
    // room size, the counts (found/playersCount) in the order they come, the opponents' seats filled after them
    [InlineData(3, "2/3", 1)]
    [InlineData(4, "2/4 3/4", 2)]
    [InlineData(4, "3/4 2/4", 1)]
    [InlineData(2, "2/2 1/2", 0)]
    // Counts that are not for this search's seats change nothing.
    [InlineData(3, "2/3 4/3", 1)]
    [InlineData(3, "2/3 0/3", 1)]
    [InlineData(3, "2/3 3/4", 1)]
    [InlineData(4, "2/4 -1/4 9/9", 1)]
    public void Each_player_found_takes_an_open_seat_with_a_placeholder(int room, string counts, int filled)
    {
        MatchMakingPanel? panel = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => (panel, _) = MatchmakingScreen.Build(root, context.Services, []));
        h.Host.Step();
        h.Session.Roster.RoomLength = room;
        var p = panel!;
        p.Describe(10);
        p.Node.SetVisible(true);
        h.Host.Step();
        foreach (var count in counts.Split(' '))
        {
            var parts = count.Split('/').Select(int.Parse).ToArray();
            p.Found(parts[0], parts[1]);
        }
        h.Host.Step();
        Assert.Equal(filled, p.SeatsFound);
        Assert.Equal(filled > 0, h.Host.ShowsText("Player found"));
        Assert.Equal(filled < room - 1, h.Host.ShowsText("Waiting…"));
        // Filled from the seat next to the player's own, in order.
        for (int i = 1; i < room; i++)
            Assert.Equal(i <= filled, p.Seats[i].FindDeep("Face/Found")!.ActiveSelf);

        // A new search starts with its seats open.
        p.Describe(10);
        h.Host.Step();
        Assert.Equal(0, p.SeatsFound);
        Assert.False(h.Host.ShowsText("Player found"));
    }
}
