namespace Velmora.Server.Tests.Realtime;

/// <summary>Whole matches at a stake, played by scripted clients to the result, with the money checked.</summary>
public sealed class StakedMatchTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task A_whole_match_pays_the_prize_to_the_winner_and_counts_for_everyone(int players)
    {
        // Each has 30 to recharge and 40 won: the stake of 50 takes the 30 first, then 20 of the winnings.
        var clients = new List<GameClient>();
        for (var i = 0; i < players; i++)
        {
            clients.Add(await server.Player(recharge: 30, win: 40));
        }
        try
        {
            var table = await Table.Queue(server, clients, 50);
            Assert.Equal(50m, (decimal)table.Start["stake"]!);
            var prize = Math.Floor(players * 50m * 0.9m * 100m) / 100m;
            Assert.Equal(prize, (decimal)table.Start["prize"]!);
            foreach (var c in clients)
            {
                Assert.Equal((0m, 20m), await server.Wallet(c.Session!));
            }
            var winner = table.Current;
            await table.PlayToWin();
            foreach (var c in clients)
            {
                var win = await c.NextPayload("ON_PLAYER_WIN");
                Assert.Equal(winner.PlayerId, (string)win["playerId"]!);
                Assert.Equal(prize, (decimal)win["prize"]!);
            }
            Assert.Equal((0m, 20m + prize), await server.Wallet(winner.Session!));
            foreach (var c in clients.Where(c => c != winner))
            {
                Assert.Equal((0m, 20m), await server.Wallet(c.Session!));
            }
            Assert.Empty(server.Host.Admin.CheckLedger());
            // Matches played and won come from the match records.
            foreach (var c in clients)
            {
                var player = await TestServer.Json(await server.Login(c.Session!.Mobile));
                Assert.Equal((1, c == winner ? 1 : 0), ((int)player["matchesPlayed"]!, (int)player["matchesWon"]!));
            }
            // The winner's late claim (its client sends one at its last arrival) is not taken for a false one.
            await winner.Emit("ON_PLAYER_WIN", new { playerId = winner.PlayerId });
            await winner.Sync();
            Assert.DoesNotContain(winner.Pending("REQUEST_REFUSED"), r => (string?)r.Payload["event"] == "ON_PLAYER_WIN");
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }
}
