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
            // The winner's late claim (its client sends one at its last arrival) is not taken for a false one.
            await winner.Emit("ON_PLAYER_WIN", new { playerId = winner.PlayerId });
            await winner.Sync();
            Assert.DoesNotContain(winner.Pending("REQUEST_REFUSED"), r => (string?)r.Payload["event"] == "ON_PLAYER_WIN");
            // Matches played and won come from the match records (a login ends each game connection's session, so it comes last).
            foreach (var c in clients)
            {
                var player = await TestServer.Json(await server.Login(c.Session!.Mobile));
                Assert.Equal((1, c == winner ? 1 : 0), ((int)player["matchesPlayed"]!, (int)player["matchesWon"]!));
            }
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }
    [Theory]
    [InlineData("left")]
    [InlineData("dropped")]
    public async Task A_player_gone_before_play_began_calls_the_match_off_and_everyone_gets_the_stake_back(string reason)
    {
        // a gives up searching (or loses the connection) just as the group forms: it has had START_GAME but has not
        // said it is in, and b has. Nobody has played, so nobody wins and nobody pays.
        var a = await server.Player(recharge: 50);
        await using var b = await server.Player(recharge: 30, win: 40);
        await using var c = await server.Player(recharge: 50);
        var aClosed = false;
        try
        {
            var table = await Table.Queue(server, [a, b], 50, sendStarted: false);
            Assert.Equal((0m, 0m), await server.Wallet(a.Session!));
            Assert.Equal((0m, 20m), await server.Wallet(b.Session!));
            await b.Emit("ON_GAME_STARTED", new { playerId = b.PlayerId, clientSeed = "seed-b" });
            await b.Sync();
            if (reason == "left")
            {
                await a.EmitNone("LEAVE_MATCH");
            }
            else
            {
                aClosed = true;
                await a.DisposeAsync();
            }
            var outEvent = await b.NextPayload("PLAYER_OUT");
            Assert.Equal((a.PlayerId, reason), ((string)outEvent["playerId"]!, (string)outEvent["reason"]!));
            Assert.True((bool)outEvent["calledOff"]!);
            await server.WaitForLog($"Match {table.MatchId}: {b.PlayerId} queued again");
            Assert.Equal((50m, 0m), await server.Wallet(a.Session!));
            Assert.Equal((30m, 40m), await server.Wallet(b.Session!));
            Assert.Empty(server.Host.Admin.CheckLedger());
            Assert.Empty(b.Pending("ON_PLAYER_WIN"));
            // b waits at the front of the queue: the next player at this stake makes the group with it at once.
            await c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 50 });
            var next = await Table.Started(server, [b, c]);
            Assert.NotEqual(table.MatchId, next.MatchId);
            Assert.Equal((0m, 20m), await server.Wallet(b.Session!));
            Assert.Equal((0m, 0m), await server.Wallet(c.Session!));
            Assert.Empty(server.Host.Admin.CheckLedger());
            // Once both are in, a leave is today's: the one who stays wins.
            await b.EmitNone("LEAVE_MATCH");
            Assert.Equal(c.PlayerId, (string)(await c.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
            Assert.Empty(server.Host.Admin.CheckLedger());
            // The match called off was not played: only the second one counts.
            foreach (var (x, played) in new[] { (a, 0), (b, 1) })
            {
                var player = await TestServer.Json(await server.Login(x.Session!.Mobile));
                Assert.Equal((played, 0), ((int)player["matchesPlayed"]!, (int)player["matchesWon"]!));
            }
        }
        finally
        {
            if (!aClosed)
            {
                await a.DisposeAsync();
            }
        }
    }
}
