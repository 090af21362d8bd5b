/*
 * Plays one match with the helpers of TournamentPlayTests, restarts the server, and checks that
 * the points are still there and that the schedule of the restarted server pays by them. Sessions
 * are kept from before the restart and must still work after it.
 */
using Velmora.Server.Tests.Realtime;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Tests.Tournaments;

/// <summary>A server restarted in the middle of a tournament keeps its entries and points, and closes it afterwards.</summary>
public sealed class TournamentRestartTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Fact]
    public async Task Entries_and_points_outlive_a_restart_and_the_close_after_it_pays_by_them()
    {
        var id = TournamentPlayTests.Ongoing(server, TournamentFormat.Default);
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        await TournamentPlayTests.Join(server, a, id);
        await TournamentPlayTests.Join(server, b, id);
        var table = await TournamentPlayTests.Queue(server, [a, b], id);
        // The sessions are picked out now because the clients are disposed before the restart,
        // while the HTTP calls after it still need them.
        var winner = table.Current == a ? a.Session! : b.Session!;
        var loser = winner == a.Session ? b.Session! : a.Session!;
        await table.PlayToWin();
        // Waits until the match is decided, so the restart can't cut it short.
        await a.NextPayload("ON_PLAYER_WIN");
        await a.DisposeAsync();
        await b.DisposeAsync();

        await server.Restart();
        var detail = await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/tournaments/{id}", session: winner));
        // One win at a table of two: 3 points, one match, rank 1.
        Assert.Equal((3, 1, 1), ((int)detail["points"]!, (int)detail["matchesPlayed"]!, (int)detail["rank"]!));
        // The restarted server's schedule closes it at the end: 18 of fees less commission, 50% and 30%.
        server.Advance(TimeSpan.FromHours(1) + TournamentSchedule.Period * 2);
        await TournamentPlayTests.WaitFor(async () => (await server.Wallet(winner)).WinWallet == 9m);
        Assert.Equal((0m, 5.4m), await server.Wallet(loser));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
