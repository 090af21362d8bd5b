using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// The table list counts the players of every node: a player queued on the other node is counted by this one, and
/// drops out of the count once that node has stopped (its count expires with its mark that it is running).
/// </summary>
public sealed class SharedTableCountTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    private async Task<int> Online(double fee)
    {
        var tables = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData")))["tables"]!.AsArray();
        return (int)tables.Single(t => (double)t!["entryFee"]! == fee)!["onlinePlayers"]!;
    }

    private async Task WaitForOnline(double fee, int expected, string why)
    {
        var deadline = DateTime.UtcNow + GameClient.Cap;
        int seen;
        while ((seen = await Online(fee)) != expected)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{why}: the table list says {seen}, not {expected}");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task Players_queued_on_the_other_node_are_counted_here_until_that_node_stops()
    {
        var second = await server.StartSecondNode();
        try
        {
            await using var here = await server.Player(recharge: 100);
            var session = await server.Register();
            server.Host.Admin.CreditWallet(session.Mobile, 100, 0);
            await using var there = await GameClient.Connect(second.BaseUrl, session);
            foreach (var c in new[] { here, there })
            {
                await c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 4, roomAmount = 25 });
                await c.Sync();
            }
            await WaitForOnline(25, 2, "one player queued on each node");
            Assert.Equal(0, await Online(10));

            await second.StopAsync();
            await WaitForOnline(25, 1, "the other node stopped");
        }
        finally
        {
            await second.DisposeAsync();
        }
    }
}
