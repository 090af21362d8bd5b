using System.Text.Json.Nodes;
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Cluster;

/// <summary>The players searching for one shared table hear the same count of players waiting, whichever node holds their socket.</summary>
public sealed class SharedSearchProgressTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    private static Task Search(GameClient c) =>
        c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 4, roomAmount = 10 });

    private static Func<JsonObject, bool> Found(int found) => p => (int?)p["found"] == found && (int?)p["playersCount"] == 4;

    [Fact]
    public async Task A_count_changed_on_either_node_reaches_the_searchers_of_both()
    {
        var second = await server.StartSecondNode();
        try
        {
            await using var asha = await server.Player(recharge: 100);
            var session = await server.Register();
            server.Host.Admin.CreditWallet(session.Mobile, 100, 0);
            await using var bala = await GameClient.Connect(second.BaseUrl, session);
            await using var chitra = await server.Player(recharge: 100);

            await Search(asha);
            await asha.Next("SEARCH_PROGRESS", Found(1));
            await Search(bala);
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(2)), bala.Next("SEARCH_PROGRESS", Found(2)));
            await Search(chitra);
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(3)), bala.Next("SEARCH_PROGRESS", Found(3)), chitra.Next("SEARCH_PROGRESS", Found(3)));

            // The player on the other node gives up: the count falls on this one too.
            await bala.EmitNone("LEAVE_MATCH");
            await Task.WhenAll(asha.Next("SEARCH_PROGRESS", Found(2)), chitra.Next("SEARCH_PROGRESS", Found(2)));
            Assert.Equal(0, asha.Count("START_GAME"));
        }
        finally
        {
            await second.DisposeAsync();
        }
    }
}
